/*
 * Steps every test at a fixed 0.02 s a frame on top of a TestHost, so results do not depend on
 * real time. Callers write saved values or add scenes first, then call LoadMenu and Run.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.Garage;

/// <summary>A headless host whose build list holds a garage scene at index 0 and plain level scenes after it.</summary>
internal sealed class MenuTestHost : IDisposable
{
    public const float Step = 0.02f;

    public MenuTestHost(Action<SceneBuildContext, MenuTestHost> buildMenu, int levels = 0, FakeInputDevice? device = null)
    {
        // Must come first, because Host reads through Test.
        Test = new TestHost(new EngineOptions { FixedFrameTime = Step });
        if (device is not null) Host.AddSystem(new InputSystem(Host, device));
        Host.Scenes.AddToBuildList(new SceneDefinition("menu", ctx => buildMenu(ctx, this)));
        // Counting starts at 1 because the menu holds index 0, so "level7" gets build index 7.
        for (var i = 1; i <= levels; i++) Host.Scenes.AddToBuildList(new SceneDefinition("level" + i, _ => { }));
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public SavedProgress Progress => new(Host.Progress);

    public void LoadMenu() => Host.Scenes.LoadNow("0");

    public void Run(int frames = 1)
    {
        Test.Run(frames);
    }

    public void Dispose() => Test.Dispose();
}
