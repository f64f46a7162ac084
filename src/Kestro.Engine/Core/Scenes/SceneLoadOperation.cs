namespace Kestro.Engine;

/// <summary>An asynchronous scene load. Progress climbs to 0.9 while the scene is built and reaches 1 when it is active.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    internal SceneDefinition Definition { get; }
    internal int BuildIndex { get; }
    internal SceneBuildContext? Context;
    internal IEnumerator<float>? Builder;
    /// <summary>The share the builder last yielded.</summary>
    internal float BuiltShare;
    /// <summary>The worker building the scene ahead, when one did.</summary>
    internal Task? Worker;

    public string SceneName => Definition.Name;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, a built scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
