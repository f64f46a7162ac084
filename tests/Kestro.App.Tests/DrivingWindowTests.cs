/*
 * Drives the game in a virtual X display with xdotool and judges the run by its report, save and
 * screenshot. Play does the shared work: it starts the display and the game, lets the car settle,
 * hands control to the test's callback, then stops the game and loads what it wrote. Callbacks
 * pace themselves by the game's frames and clock, so a slow machine does not change how long a key
 * is held. Without xdotool the tests are skipped.
 */
using System.Text.Json;

namespace Kestro.App.Tests;

/// <summary>Driving the player's car on the test track in the real window, with a scripted keyboard and mouse.</summary>
public sealed class DrivingWindowTests
{
    /// <summary>Game seconds for the scene to build and the car to settle on its wheels.</summary>
    private const double SettleSeconds = 2.5;
    /// <summary>Frames after which the game has surely read input sent now.</summary>
    internal const int KeyFrames = 4;

    internal sealed record Run(JsonElement Report, PngImage Shot, string DataDir, string Output);

    internal static Run Play(Action<VirtualDisplay, GameSession, string> drive, bool mobile = false)
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        // Declared before the game, so it is disposed after it and the window keeps its server
        // until the game is gone.
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("drive");
        var report = Path.Combine(dir, "report.json");
        var shot = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--scene", "test-track", "--data-dir", dir, "--report", report, "--screenshot", shot };
        if (mobile) args.Add("--mobile");
        using var game = GameSession.Start(args, display.Name);
        var window = display.WaitForWindow(game);
        // Without a window manager the keyboard follows the pointer: keep it over the window.
        display.XDoTool("mousemove", "--window", window, "640", "300");
        game.WaitForGameSeconds(SettleSeconds);
        drive(display, game, window);
        // The report and screenshot are written as the game ends, so they can be read only after
        // this. Stop also fails the test on any logged error that was not expected.
        var result = game.Stop();
        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        return new Run(GameProcess.ReadReport(report), PngImage.Load(shot), dir, result.Output);
    }

    /// <summary>Presses and releases <paramref name="key"/>, held for a few frames so the game sees it.</summary>
    private static void Tap(VirtualDisplay display, GameSession game, string key)
    {
        display.XDoTool("keydown", key);
        // The waits on both sides keep the press and the release in different frames, and one tap
        // apart from the next: four frames down, four up.
        game.WaitFrames(KeyFrames);
        display.XDoTool("keyup", key);
        game.WaitFrames(KeyFrames);
    }

    private static IEnumerable<JsonElement> Events(JsonElement report, string name) =>
        report.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("name").GetString() == name);

    [SkippableFact]
    public void HoldingAccelerateDrivesTheCarAndTheShortcutsAct()
    {
        // A run without input gives the default view to compare with.
        var quiet = Play((_, _, _) => { });
        var run = Play((display, game, _) =>
        {
            display.XDoTool("keydown", "Up");
            game.WaitGameSeconds(3);
            display.XDoTool("keyup", "Up");
            Tap(display, game, "c");
            Tap(display, game, "KP_Subtract");
            Tap(display, game, "F2");
        });

        var player = run.Report.GetProperty("player");
        var events = run.Report.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
        // Single demands one event per tap, so a key held over several frames must not act again.
        var reset = Events(run.Report, "car_reset").Single();
        Assert.True(reset.GetProperty("toY").GetDouble() > reset.GetProperty("fromY").GetDouble() + 1.9, $"reset {reset}");
        var scale = Events(run.Report, "time_scale").Single();
        Assert.Equal("Time scale: 0.9", scale.GetProperty("label").GetString());
        // The new camera has to show both in the live report and in the save checked below.
        Assert.Equal(1, player.GetProperty("cameraPreset").GetProperty("index").GetInt32());
        Assert.Contains("\"CameraIndex0\": 1", File.ReadAllText(Path.Combine(run.DataDir, "progress.json")));
        Assert.Contains("car_reset", events);
        Assert.True(DifferentPictures(quiet.Shot, run.Shot), "the new view looks the same as the default one");
    }

    [SkippableFact]
    public void ThreeSecondsOfThrottlePassThirtyKilometresAnHour()
    {
        var run = Play((display, game, _) =>
        {
            // Never released, so the report gives the speed under throttle, not while coasting.
            // From rest, 30 km/h (8.3 m/s) in 3 s needs about 2.8 m/s² on average.
            display.XDoTool("keydown", "Up");
            game.WaitGameSeconds(3);
        });
        var speed = run.Report.GetProperty("player").GetProperty("speedKmh").GetDouble();
        Assert.True(speed > 30, $"the car reached only {speed} km/h");
    }

    private static bool DifferentPictures(PngImage a, PngImage b)
    {
        long diff = 0, n = 0;
        // Every fourth pixel in both directions is enough, one in sixteen. The bounds come from
        // the first picture, so the second must be at least as large.
        for (var y = 0; y < a.Height; y += 4)
            for (var x = 0; x < a.Width; x += 4)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                diff += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                n++;
            }
        // The mean is per sampled pixel over three channels: a shift of 4 in each gives 12 and
        // still counts as the same, 5 gives 15 and differs.
        return diff / (double)n > 12;
    }
}
