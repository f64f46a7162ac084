using System.Diagnostics;
using System.Globalization;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Ui.Pause;
using Kestro.Content.Ui.Settings;

namespace Kestro.App.Tests;

/// <summary>The pause and settings screens in the real window, driven by a scripted keyboard and mouse. Every step
/// waits for the line the game writes to its log when it has done what the step asked.</summary>
public sealed class PauseWindowTests
{
    private const string LongRun = "60";
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);
    /// <summary>How long the game stays paused: the stillness is checked over this much wall-clock time.</summary>
    private static readonly TimeSpan PausedFor = TimeSpan.FromSeconds(2);

    [SkippableFact]
    public void Escape_pauses_and_resumes_and_home_from_the_pause_loads_the_garage()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("pause");
        var report = Path.Combine(dir, "report.json");
        var log = new GameLog(dir);
        var args = new[] { "--scene", "1", "--seconds", LongRun, "--data-dir", dir, "--report", report };

        var result = GameProcess.Run(args, display.Name, whileRunning: game =>
        {
            var window = display.WaitForWindow(game);
            display.XDoTool("mousemove", "--window", window, "900", "500");
            log.WaitFor("Player for ", 1, game);
            display.XDoTool("keydown", "Up");
            log.WaitFor("Scene loaded", 1, game);
            Press(display, log, game, "Escape", "Game paused", 1);
            var still = Stopwatch.StartNew();
            while (still.Elapsed < PausedFor && !game.WaitForExit(50)) { }
            Press(display, log, game, "Escape", "Game resumed", 1);
            display.XDoTool("keyup", "Up");
            Press(display, log, game, "Escape", "Game paused", 2);
            Click(display, window, PauseScreenBuilder.ButtonCentreAtReference(3), log, game, "Scene loaded: " + MainMenuScene.Name);
            Click(display, window, GarageScreen.QuitCentreAtReference, log, game, line: null);
        });

        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        var run = GameProcess.ReadReport(report);
        Assert.Equal(0, run.GetProperty("scene").GetInt32());
        Assert.Equal(0, run.GetProperty("errors").GetInt32());
        var paused = Events(run, "paused");
        var resumed = Events(run, "resumed");
        Assert.Equal(2, paused.Count);
        Assert.Single(resumed);
        Assert.Equal(paused[0].GetProperty("gameSeconds").GetDouble(), resumed[0].GetProperty("gameSeconds").GetDouble());
        Assert.Equal(paused[0].GetProperty("position").ToString(), resumed[0].GetProperty("position").ToString());
        Assert.True(resumed[0].GetProperty("realSeconds").GetDouble() - paused[0].GetProperty("realSeconds").GetDouble() >= PausedFor.TotalSeconds);
        Assert.True(resumed[0].GetProperty("frame").GetInt32() - paused[0].GetProperty("frame").GetInt32() >= 10, "the game stopped presenting frames while paused");
        // Driving on between the two pauses: game time and the car moved again.
        Assert.True(paused[1].GetProperty("gameSeconds").GetDouble() > resumed[0].GetProperty("gameSeconds").GetDouble());
        Assert.NotEqual(resumed[0].GetProperty("position").ToString(), paused[1].GetProperty("position").ToString());
    }

    [SkippableFact]
    public void A_setting_and_a_key_changed_in_the_garage_survive_a_restart_and_the_new_key_drives()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("settings");
        var log = new GameLog(dir);
        var shot = Path.Combine(dir, "settings.png");

        var first = GameProcess.Run(new[] { "--scene", "0", "--seconds", LongRun, "--data-dir", dir }, display.Name, whileRunning: game =>
        {
            var window = display.WaitForWindow(game);
            log.WaitFor("Scene loaded", 1, game);
            Click(display, window, MainMenuScene.SettingsButtonCentreAtReference, log, game, "Settings opened");
            Click(display, window, SettingsScreenBuilder.SpeedUnitCentreAtReference, log, game, "Speed unit set to mph");
            Click(display, window, SettingsScreenBuilder.KeyCentreAtReference(AccelerateRow), log, game, "Listening for a key for Vertical");
            display.XDoTool("mousemove", "--window", window, "900", "660");
            Press(display, log, game, "u", "Key U now drives Vertical", 1);
            Press(display, log, game, "Escape", "Settings closed", 1);
            Click(display, window, GarageScreen.QuitCentreAtReference, log, game, line: null);
        });
        Assert.True(first.ExitCode == 0, $"the garage run failed ({first.ExitCode}):\n{first.Output}");

        var report = Path.Combine(dir, "report.json");
        var second = GameProcess.Run(new[] { "--scene", "1", "--seconds", "8", "--data-dir", dir, "--report", report, "--screenshot", shot }, display.Name, whileRunning: game =>
        {
            var window = display.WaitForWindow(game);
            display.XDoTool("mousemove", "--window", window, "900", "500");
            log.WaitFor("Player for ", 1, game);
            display.XDoTool("keydown", "u");
            game.WaitForExit();
            display.XDoTool("keyup", "u");
        });
        Assert.True(second.ExitCode == 0, $"the level run failed ({second.ExitCode}):\n{second.Output}");
        var run = GameProcess.ReadReport(report);
        var settings = run.GetProperty("settings");
        Assert.Equal("mph", settings.GetProperty("speedUnit").GetString());
        Assert.Equal("U", settings.GetProperty("keys").GetProperty("Vertical").GetString());
        var speed = run.GetProperty("player").GetProperty("speedKmh").GetDouble();
        Assert.True(speed > 10, $"the rebound key should drive the car; it ends at {speed} km/h");
        Assert.True(File.Exists(shot));
    }

    /// <summary>The accelerate row: the horizontal axis' two rows come first.</summary>
    private const int AccelerateRow = 2;

    private static void Press(VirtualDisplay display, GameLog log, Process game, string key, string line, int count)
    {
        display.XDoTool("keydown", key);
        try { log.WaitFor(line, count, game); }
        finally { display.XDoTool("keyup", key); }
    }

    /// <summary>Clicks at a reference point until the game logs <paramref name="line"/> (or exits, for a quit), so a
    /// click that lands before the screen takes pointers is simply made again.</summary>
    private static void Click(VirtualDisplay display, string window, System.Numerics.Vector2 at, GameLog log, Process game, string? line, int count = 1)
    {
        for (var attempt = 0; attempt < ClickAttempts; attempt++)
        {
            display.XDoTool("mousemove", "--window", window, VirtualDisplay.Px(at.X), VirtualDisplay.Px(at.Y));
            // The button is held over a few frames: a press and release within one frame is never seen.
            display.XDoTool("mousedown", "1", "sleep", "0.1", "mouseup", "1");
            if (line is null ? game.WaitForExit((int)ClickAnswer.TotalMilliseconds) : log.TryWaitFor(line, count, game, ClickAnswer)) return;
        }
        throw new TimeoutException($"no answer to clicks at {at}: expected '{line ?? "exit"}'");
    }

    private const int ClickAttempts = 8;
    private static readonly TimeSpan ClickAnswer = TimeSpan.FromSeconds(3);

    private static List<System.Text.Json.JsonElement> Events(System.Text.Json.JsonElement report, string name)
    {
        var found = new List<System.Text.Json.JsonElement>();
        foreach (var e in report.GetProperty("events").EnumerateArray())
            if (e.GetProperty("name").GetString() == name) found.Add(e);
        return found;
    }

    /// <summary>The game's log file, read as it grows.</summary>
    private sealed class GameLog(string dataDir)
    {
        private readonly string _path = Path.Combine(dataDir, "kestro.log");
        private string _text = "";

        public void Refresh()
        {
            if (!File.Exists(_path)) return;
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            _text = reader.ReadToEnd();
        }

        /// <summary>Until <paramref name="line"/> has been written <paramref name="count"/> times in all.</summary>
        public void WaitFor(string line, int count, Process game)
        {
            if (!TryWaitFor(line, count, game, StepTimeout))
                throw new TimeoutException($"the game did not log '{line}' {count.ToString(CultureInfo.InvariantCulture)} times; the log:\n{_text}");
        }

        public bool TryWaitFor(string line, int count, Process game, TimeSpan timeout)
        {
            var deadline = Stopwatch.StartNew();
            while (Count(line) < count)
            {
                if (game.HasExited) throw new InvalidOperationException($"the game exited before logging '{line}'; the log:\n{_text}");
                if (deadline.Elapsed > timeout) return false;
                game.WaitForExit(20);
                Refresh();
            }
            return true;
        }

        private int Count(string line)
        {
            var n = 0;
            for (var i = _text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = _text.IndexOf(line, i + line.Length, StringComparison.Ordinal)) n++;
            return n;
        }
    }
}
