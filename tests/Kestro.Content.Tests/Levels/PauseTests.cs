/*
 * Drives the pause of a headless level from outside: a test presses fake keys or pad buttons, lets
 * frames run, then checks the clocks, the car, the audio and the logged events. Each test builds
 * its own PauseRun, which loads the scene and runs it for half a second before the test goes on,
 * and `using` tears it down again. A press takes two frames, one down and one up, so the same key
 * can be pressed again as a new press. During a pause frames go on while game time and physics
 * steps stand still.
 */
using Kestro.Content.Ui.Pause;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The pause screen of a real level: what it stops, what it gives back, and when it must not open.</summary>
public class PauseTests
{
    [Fact]
    public void EscapeStopsTheCarTimeAndSoundsAndEscapeAgainGoesOnFromThere()
    {
        using var run = new PauseRun("1");
        run.Device.Keys.Add(Key.W);
        run.Run(1.5f);
        run.Device.Keys.Remove(Key.W);
        var car = run.Car;
        Assert.True(car.CurrentSpeed > 1f, "the car should be rolling before the pause");

        run.Press(Key.Escape);
        Assert.True(run.Pause.IsPaused);
        // Taken after the press has run both its frames, so the values belong to a game that is
        // already stopped and can be compared exactly.
        var position = car.Object.Position;
        var velocity = car.RB.Velocity;
        var gameTime = run.Host.Time.GameSeconds;
        var steps = run.Host.Time.PhysicsStepCount;
        var frames = run.Host.Time.FrameCount;
        // The player holds the throttle and presses the car's keys behind the pause: nothing reaches the car.
        run.Device.Keys.Add(Key.W);
        run.Press(Key.R);
        run.Run(2f);
        Assert.Equal(position, car.Object.Position);
        Assert.Equal(velocity, car.RB.Velocity);
        Assert.Equal(gameTime, run.Host.Time.GameSeconds);
        Assert.Equal(steps, run.Host.Time.PhysicsStepCount);
        // Two seconds at 0.02 s a frame are 100 frames and the R press adds two, so the count must
        // pass 100 even though the game clock has not moved.
        Assert.True(run.Host.Time.FrameCount > frames + 100, "frames stopped while paused");
        // W is still held here, so a zero shows that the pause blocks the throttle and not that
        // the key is up.
        Assert.Equal(0f, UserInput.Inputs[^1].Acceleration);
        Assert.True(run.Host.Audio.Pause, "the scene's sounds play on behind the pause");
        var music = run.Host.ActiveScene.FindWithTag(Sound_handler.MusicTag)!.GetComponent<AudioSource>()!;
        Assert.True(music.IgnoreListenerPause, "the music should play on, quietly");
        // Let go before resuming, so that the speed checked next is what the car kept and not
        // fresh throttle.
        run.Device.Keys.Remove(Key.W);

        run.Press(Key.Escape);
        Assert.False(run.Pause.IsPaused);
        Assert.False(run.Host.Audio.Pause);
        Assert.False(music.IgnoreListenerPause);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        // Exactly where it stopped: the car rolls on at the speed it had, not from rest.
        Assert.True(car.CurrentSpeed > 0.8f * velocity.Length(), $"the car lost its speed over the pause: {car.CurrentSpeed} m/s");
        run.Run(0.5f);
        Assert.NotEqual(position, car.Object.Position);

        var paused = Assert.Single(run.Events(Pause_Menu.PausedEvent));
        var resumed = Assert.Single(run.Events(Pause_Menu.ResumedEvent));
        // Equal game seconds with frames more than 100 apart show that the pause cost the game no
        // time.
        Assert.Equal(paused.GameSeconds, resumed.GameSeconds);
        Assert.True(resumed.Frame > paused.Frame + 100);
        Assert.Equal(paused.Data["position"], resumed.Data["position"]);
    }

    [Fact]
    public void TheGamepadStartButtonPausesAndResumes()
    {
        using var run = new PauseRun("2");
        run.PressPad(GamepadButton.Start);
        Assert.True(run.Pause.IsPaused);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        run.PressPad(GamepadButton.Start);
        Assert.False(run.Pause.IsPaused);
        Assert.Equal(1f, run.Host.Time.TimeScale);
    }

    [Fact]
    public void ThePauseNeverOpensOverTheFailureOrAnAdvert()
    {
        using var run = new PauseRun("3");
        // The failure is set off through this static value, without having to crash the car.
        Skip_Retry_script.gameover_panel_var = 1;
        var ads = run.Host.Ads;
        run.Test.RunUntil(() => ads.IsShowingAdvert, 4f, "the failure showing an advert");
        // First attempt with the advert up; the second, further down, comes once it is closed and
        // the failure remains.
        run.Press(Key.Escape);
        Assert.False(run.Pause.IsPaused);
        run.Test.CloseAdverts();
        run.Run(0.5f);
        run.Press(Key.Escape);
        run.PressPad(GamepadButton.Start);
        Assert.False(run.Pause.IsPaused);
        Assert.False(run.Pause.Menu!.MainPanelShown);
        // The event log also catches a pause that opened and closed again between the checks.
        Assert.Empty(run.Events(Pause_Menu.PausedEvent));
    }

    [Fact]
    public void SpeedKeysDoNotStartAPausedGame()
    {
        using var run = new PauseRun("1");
        run.Press(Key.Escape);
        run.Press(Key.KeypadPlus);
        run.Press(Key.F2);
        // A key that set the time scale would run the game behind an open pause screen, so both
        // the scale and the pause state are checked.
        Assert.Equal(0f, run.Host.Time.TimeScale);
        Assert.True(run.Pause.IsPaused);
    }

    [Theory]
    [InlineData(PauseScreenButtons.Home, 0)]
    [InlineData(PauseScreenButtons.Restart, 4)]
    public void HomeAndRestartLoadTheirSceneRunning(string button, int expectedScene)
    {
        using var run = new PauseRun("4");
        run.Press(Key.Escape);
        var node = run.Host.ActiveScene.FindByPath($"{PauseScreenBuilder.CanvasName}/{PauseScreenBuilder.PanelName}/Card/{button}")!;
        // The click is invoked directly because the fake mouse is outside the window.
        node.GetComponent<UiButton>()!.OnClick.Invoke();
        // Ten frames for the scene change; the active scene is read afresh afterwards, as the old
        // one may be gone.
        run.Run(0.2f);
        Assert.Equal(expectedScene, run.Host.ActiveScene.BuildIndex);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.False(run.Host.Audio.Pause);
    }

    [Fact]
    public void SettingsFromThePauseGoBackToThePauseAndEscapeThereDoesNotResume()
    {
        using var run = new PauseRun("1");
        run.Press(Key.Escape);
        run.Pause.Open_Settings();
        run.Run(0.1f);
        Assert.True(run.Pause.Settings!.IsOpen);
        Assert.True(run.Pause.IsPaused);
        // This Escape closes the settings alone. If the pause screen took the same press too, the
        // game would resume here instead of at the next one.
        run.Press(Key.Escape);
        Assert.False(run.Pause.Settings.IsOpen);
        Assert.True(run.Pause.IsPaused, "Escape in the settings should go back to the pause screen");
        Assert.True(run.Pause.Menu!.MainPanelShown);
        run.Press(Key.Escape);
        Assert.False(run.Pause.IsPaused);
    }

    /// <summary>
    /// Short names for the builder's constants; they must stay `const` because attribute arguments
    /// have to be compile-time values.
    /// </summary>
    private static class PauseScreenButtons
    {
        public const string Home = PauseScreenBuilder.HomeButton;
        public const string Restart = PauseScreenBuilder.RestartButton;
    }
}
