using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

/// <summary>Pointers set by a test, one frame at a time.</summary>
internal sealed class FakePointers : IUiPointerSource
{
    public readonly List<UiPointer> Current = new();

    public void Set(Vector2 position, bool down, int id = PointerEventData.MouseId)
    {
        Current.RemoveAll(p => p.Id == id);
        Current.Add(new UiPointer(id, position, down));
    }

    public void Remove(int id) => Current.RemoveAll(p => p.Id == id);

    public void ReadPointers(List<UiPointer> pointers)
    {
        pointers.Clear();
        pointers.AddRange(Current);
    }
}

/// <summary>A headless engine with a UI system fed by <see cref="FakePointers"/>, and helpers to build UI trees.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public UiFixture()
    {
        Test = new TestHost(new EngineOptions { FixedFrameTime = FrameTime });
        Ui = Host.AddSystem(new UiSystem(Host, Pointers));
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public UiSystem Ui { get; }
    public FakePointers Pointers { get; } = new();

    public Canvas AddCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent(new Canvas { SortOrder = sortOrder });
        Host.ActiveScene.Add(obj);
        return canvas;
    }

    /// <summary>An image node with its top-left corner at <paramref name="position"/> (canvas units) under <paramref name="parent"/>.</summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, position, size);
        return obj.AddComponent(new UiImage());
    }

    /// <summary>Moves the pointer and runs one frame.</summary>
    public void Pointer(Vector2 position, bool down, int id = PointerEventData.MouseId)
    {
        Pointers.Set(position, down, id);
        Frame();
    }

    public void Frame() => Test.Run();

    public void Dispose() => Test.Dispose();
}
