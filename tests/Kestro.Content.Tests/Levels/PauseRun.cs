using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>A headless level (or the garage) on the shared test host, with a keyboard and gamepad the test presses;
/// it fails on an unexpected logged error.</summary>
internal sealed class PauseRun : IDisposable
{
    public const float Step = 0.02f;

    public PauseRun(string scene, string? dataDir = null, Action<EngineHost>? beforeLoad = null)
    {
        _test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step, DataDirectory = dataDir });
        Host = _test.Host;
        LevelHost.Register(_test);
        Host.Input.Device = Device;
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadNow(scene);
        Run(0.5f);
    }

    private readonly TestHost _test;

    public TestHost Test => _test;
    public EngineHost Host { get; }
    /// <summary>A keyboard and one gamepad; the mouse is outside the window.</summary>
    public FakeInputDevice Device { get; } = new() { PadConnected = true, IsMouseInWindow = false };
    public Pause_Menu Pause => Host.ActiveScene.FindComponent<Pause_Menu>()!;
    public CarController Car => GameController.Instance!.PlayerCar1!;

    public void Run(float seconds)
    {
        _test.RunSeconds(seconds);
    }

    public void Press(Key key)
    {
        Device.Keys.Add(key);
        _test.Run();
        Device.Keys.Remove(key);
        _test.Run();
    }

    public void PressPad(GamepadButton button)
    {
        Device.PadButtons.Add(button);
        _test.Run();
        Device.PadButtons.Remove(button);
        _test.Run();
    }

    public List<RunEvent> Events(string name)
    {
        var found = new List<RunEvent>();
        foreach (var e in Host.Events.Events)
            if (e.Name == name) found.Add(e);
        return found;
    }

    public void Dispose()
    {
        if (Host.ActiveScene is not null) LevelHost.TearDown(_test);
        _test.Dispose();
    }
}
