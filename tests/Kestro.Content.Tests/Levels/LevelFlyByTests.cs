using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The fly-by at a level's start: the level waits while its camera flies, then hands over, after its time or at
/// once when a key is pressed.</summary>
[Collection(ClassWideState.Name)]
public class LevelFlyByTests
{
    private const float Step = 0.02f;
    private const int Level = 7; // the harbour bridges open with a fly-by

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLevelWaitsForTheFlyByThenStarts(bool skip)
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var keys = new Keyboard();
        var errors = new List<string>();
        host.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        try
        {
            AIPath.AIPaths.Clear();
            GameContent.Register(host);
            B.ResetCache();
            host.Platform.Network.Override = true;
            host.Input.Device = keys;
            host.Scenes.LoadNow(Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var seconds = host.ActiveScene.FindComponent<LevelInfo>()!.Level!.CameraPath!.Seconds;
            var flyBy = host.ActiveScene.FindComponent<LevelFlyBy>()!;
            for (var i = 0; i < 5; i++) host.RunFrame(Step);
            var car = GameController.Instance!.PlayerCar1!;
            var parked = car.Object.Position;
            var camera = host.ActiveScene.FindByName("FlyByCamera")!;
            var from = camera.Position;
            for (var i = 0; i < (int)(1f / Step); i++) host.RunFrame(Step);
            Assert.True(flyBy.Flying);
            Assert.Equal(0f, host.Time.TimeScale);
            Assert.Equal(parked, car.Object.Position);
            Assert.True(Vector3.Distance(from, camera.Position) > 1f, "the fly-by camera did not move");

            var frames = 0;
            if (skip) keys.Held = Key.Space;
            while (flyBy.Flying && frames++ < (int)(2f * seconds / Step)) host.RunFrame(Step);
            keys.Held = Key.None;
            Assert.False(flyBy.Flying);
            // A key ends it in the frame it is pressed; otherwise it runs its whole time.
            if (skip) Assert.Equal(1, frames);
            else Assert.InRange(frames * Step, seconds - 1.5f, seconds);
            host.RunFrame(Step);
            Assert.Equal(1f, host.Time.TimeScale);
            Assert.Null(host.ActiveScene.FindByName("FlyByCamera"));
            Assert.False(flyBy.Hint!.ActiveSelf);
            Assert.Empty(errors);
        }
        finally { LevelHost.TearDown(host); }
    }

    /// <summary>A keyboard holding at most one key.</summary>
    private sealed class Keyboard : IInputDevice
    {
        public Key Held;
        public bool IsAvailable => true;
        public bool IsKeyDown(Key key) => key == Held && key != Key.None;
        public Vector2 MousePosition => Vector2.Zero;
        public bool IsMouseInWindow => false;
        public bool IsMouseButtonDown(MouseButton button) => false;
        public float MouseWheel => 0f;
        public void ReadTouches(List<RawTouch> touches) => touches.Clear();
        public bool IsGamepadAvailable(int gamepad) => false;
        public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => false;
        public float GetGamepadAxis(int gamepad, GamepadAxis axis) => 0f;
    }
}
