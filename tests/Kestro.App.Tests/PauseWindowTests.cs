/*
 * Drives the real game through pausing, resuming, leaving for the garage and rebinding a key, then
 * checks the run report. Press and Click send input and let frames pass so the game can read it,
 * and the tests wait for log lines before taking the next step, so slow machines only take longer.
 * The settings test runs two games one after the other on the same data directory, which is how
 * the second can show what the first one saved.
 */
using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Ui.Pause;
using Kestro.Content.Ui.Settings;

namespace Kestro.App.Tests;

/// <summary>The pause and settings screens in the real window, driven by a scripted keyboard and mouse; every step
/// waits on what the game prints (its frame lines and its log).</summary>
public sealed class PauseWindowTests
{
    /// <summary>Frames after which the game has surely read input sent now.</summary>
    private const int KeyFrames = 4;
    /// <summary>How long the game stays paused, on its unscaled clock, which runs on while the game time stands.</summary>
    private const double PausedForSeconds = 2;

    [SkippableFact]
    public void EscapePausesAndResumesAndHomeFromThePauseLoadsTheGarage()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("pause");
        var report = Path.Combine(dir, "report.json");
        using var game = GameSession.Start(new[] { "--scene", "1", "--data-dir", dir, "--report", report }, display.Name);

        var window = display.WaitForWindow(game);
        display.XDoTool("mousemove", "--window", window, "900", "500");
        // Keys are sent only once the log tells of a player, so the drive does not start before
        // there is a car.
        game.WaitForLine("Player for ");
        // Up stays down through the whole first pause, so the car would move on if the pause did
        // not hold it.
        display.XDoTool("keydown", "Up");
        game.WaitGameSeconds(1);
        Press(display, game, "Escape", "Game paused", 1);
        // Both values are taken after Press has let its extra frames pass, so the game has settled
        // into the pause.
        var frameAtPause = game.Frame;
        var timeAtPause = game.GameSeconds;
        game.WaitUnscaledSeconds(PausedForSeconds);
        // Exact equality is meant: game time may not advance at all during the pause.
        Assert.Equal(timeAtPause, game.GameSeconds);
        // Frames must go on while time stands; more than 10 in two seconds is a low bar that slow
        // machines can still clear.
        Assert.True(game.Frame > frameAtPause + 10, "the game stopped presenting frames while paused");
        Press(display, game, "Escape", "Game resumed", 1);
        game.WaitGameSeconds(0.5);
        display.XDoTool("keyup", "Up");
        // The count is 2 because the first pause's line is still in the log and would satisfy a
        // wait for 1 at once.
        Press(display, game, "Escape", "Game paused", 2);
        Click(display, window, game, PauseScreenBuilder.ButtonCentreAtReference(3));
        // Waits for the garage by name, since the level's own load has already logged a line with
        // the same start.
        game.WaitForLine("Scene loaded: " + MainMenuScene.Name);
        game.WaitFrames(KeyFrames);
        var result = game.Stop();

        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        var run = GameProcess.ReadReport(report);
        Assert.Equal(0, run.GetProperty("scene").GetInt32());
        var paused = Events(run, "paused");
        var resumed = Events(run, "resumed");
        Assert.Equal(2, paused.Count);
        Assert.Single(resumed);
        // The same game time and position at pause and resume show that the world stood still
        // although Up was held.
        Assert.Equal(paused[0].GetProperty("gameSeconds").GetDouble(), resumed[0].GetProperty("gameSeconds").GetDouble());
        Assert.Equal(paused[0].GetProperty("position").ToString(), resumed[0].GetProperty("position").ToString());
        // Real time has to pass between the two events, or the equal game times above would prove
        // nothing.
        Assert.True(resumed[0].GetProperty("realSeconds").GetDouble() - paused[0].GetProperty("realSeconds").GetDouble() >= PausedForSeconds);
        // Driving on between the two pauses: game time ran and the car moved again.
        Assert.True(paused[1].GetProperty("gameSeconds").GetDouble() > resumed[0].GetProperty("gameSeconds").GetDouble());
        Assert.NotEqual(resumed[0].GetProperty("position").ToString(), paused[1].GetProperty("position").ToString());
    }

    [SkippableFact]
    public void ASettingAndAKeyChangedInTheGarageSurviveARestartAndTheNewKeyDrives()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        // Both games get this directory, so the setting and the key can only reach the second one
        // through what is saved here.
        var dir = GameProcess.TempDir("settings");
        var shot = Path.Combine(dir, "garage-settings.png");

        // The block ends the garage game before the level game starts, so the second start reads
        // finished files and has the display to itself.
        using (var garage = GameSession.Start(new[] { "--scene", "0", "--data-dir", dir, "--screenshot", shot }, display.Name))
        {
            var window = display.WaitForWindow(garage);
            garage.WaitForLine("Scene loaded");
            Click(display, window, garage, MainMenuScene.SettingsButtonCentreAtReference);
            garage.WaitForLine("Settings opened");
            Click(display, window, garage, SettingsScreenBuilder.SpeedUnitCentreAtReference);
            garage.WaitForLine("Speed unit set to mph");
            // The click puts the row into listening mode; the key may be sent only after the log
            // confirms it, or it would not be taken as the new binding.
            Click(display, window, garage, SettingsScreenBuilder.KeyCentreAtReference(AccelerateRow));
            garage.WaitForLine("Listening for a key for Vertical");
            display.XDoTool("mousemove", "--window", window, "900", "660");
            Press(display, garage, "u", "Key U now drives Vertical", 1);
            var first = garage.Stop();
            Assert.True(first.ExitCode == 0, $"the garage run failed ({first.ExitCode}):\n{first.Output}");
        }

        var report = Path.Combine(dir, "report.json");
        using var level = GameSession.Start(new[] { "--scene", "1", "--data-dir", dir, "--report", report }, display.Name);
        var levelWindow = display.WaitForWindow(level);
        display.XDoTool("mousemove", "--window", levelWindow, "900", "500");
        level.WaitForLine("Player for ");
        display.XDoTool("keydown", "u");
        level.WaitGameSeconds(4);
        // The game is stopped while the key is still down, so the report's speed is that of a car
        // being driven, not one rolling out.
        var second = level.Stop();
        display.XDoTool("keyup", "u");

        Assert.True(second.ExitCode == 0, $"the level run failed ({second.ExitCode}):\n{second.Output}");
        var run = GameProcess.ReadReport(report);
        var settings = run.GetProperty("settings");
        Assert.Equal("mph", settings.GetProperty("speedUnit").GetString());
        Assert.Equal("U", settings.GetProperty("keys").GetProperty("Vertical").GetString());
        var speed = run.GetProperty("player").GetProperty("speedKmh").GetDouble();
        // The speed shows that the key works in play, beyond being listed in the settings.
        Assert.True(speed > 10, $"the rebound key should drive the car; it ends at {speed} km/h");
        Assert.True(File.Exists(shot), "no screenshot of the garage's settings screen");
    }

    /// <summary>The accelerate row: the horizontal axis' two rows come first.</summary>
    private const int AccelerateRow = 2;

    /// <summary>Holds <paramref name="key"/> until the game has logged <paramref name="line"/> <paramref name="count"/> times.</summary>
    private static void Press(VirtualDisplay display, GameSession game, string key, string line, int count)
    {
        display.XDoTool("keydown", key);
        // The key is released even when the wait throws, so it does not stay pressed on the
        // display.
        try { game.WaitForLine(line, count); }
        finally { display.XDoTool("keyup", key); }
        game.WaitFrames(KeyFrames);
    }

    /// <summary>A click held over a few frames, since a press and release within one frame is never seen.</summary>
    private static void Click(VirtualDisplay display, string window, GameSession game, System.Numerics.Vector2 at)
    {
        display.XDoTool("mousemove", "--window", window, VirtualDisplay.Px(at.X), VirtualDisplay.Px(at.Y));
        game.WaitFrames(KeyFrames);
        display.XDoTool("mousedown", "1");
        game.WaitFrames(KeyFrames);
        display.XDoTool("mouseup", "1");
        game.WaitFrames(KeyFrames);
    }

    /// <summary>
    /// Returns the events of one name in report order, so index 0 is the first pause and index 1
    /// the second. The list is empty when there are none.
    /// </summary>
    private static List<System.Text.Json.JsonElement> Events(System.Text.Json.JsonElement report, string name)
    {
        var found = new List<System.Text.Json.JsonElement>();
        foreach (var e in report.GetProperty("events").EnumerateArray())
            if (e.GetProperty("name").GetString() == name) found.Add(e);
        return found;
    }
}
