/*
 * Starts the built game as a child process and checks its command line through the exit code,
 * stderr and the JSON report. The tests expect 2 for refused options, 3 when no display can be
 * used and 0 for a finished run. GameProcess.Run drops the machine's own display variables, so a
 * windowed run finds a display only when the test names one. The signal test uses GameSession
 * instead, because it must see frames go by before it stops the game.
 */
namespace Kestro.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// 1e308 and 1e-50 parse as doubles but lie outside what a float can hold (about 1.4e-45 to
    /// 3.4e38), so the rows cover range as well as syntax.
    /// </summary>
    [Theory]
    [InlineData("--scene", "99")]
    [InlineData("--bogus")]
    [InlineData("--seconds", "-1")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--fixed-dt", "1e308")]
    [InlineData("--fixed-dt", "1e-50")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seconds", "1e308")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--report")]
    public void WrongOptionsExitWithUsage(params string[] args)
    {
        // Added last, so in the lone --report row the next argument is --headless; exit code 2
        // then requires that an option name is not taken for the report's path.
        var all = new List<string>(args) { "--headless" };
        var r = GameProcess.Run(all);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("error:", r.Stderr);
    }

    [Fact]
    public void UnknownSceneListsTheValidScenes()
    {
        var r = GameProcess.Run(new[] { "--headless", "--scene", "99" });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Valid scenes:", r.Stderr);
        Assert.Contains("sandbox", r.Stderr);
    }

    [Fact]
    public void WithoutDisplayTheWindowedGameExplainsAndExits3()
    {
        var r = GameProcess.Run(new[] { "--scene", "sandbox", "--seconds", "1" });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("No display found", r.Stderr);
    }

    [Fact]
    public void ADisplayVariableWithNoServerBehindItExplainsAndExits3()
    {
        // A display number nothing listens on: the game must ask the server, not trust the variable.
        var r = GameProcess.Run(new[] { "--scene", "sandbox", "--seconds", "1" }, display: ":917");
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no X server answers on DISPLAY=:917", r.Stderr);
    }

    [Theory]
    // arguments, what the message names; checked before any display is looked for
    [InlineData("--scene sandbox --headless --screenshot /tmp/never.png", "--screenshot")]
    [InlineData("--scene 99 --seconds 1", "unknown scene '99'")]
    public void OptionsAreRefusedBeforeTheDisplayIsChecked(string args, string named)
    {
        // A row holds a whole command line cut at the spaces, so no argument in it may contain
        // one.
        var r = GameProcess.Run(args.Split(' '));
        // The second row is windowed and has no display, so a 3 here would mean the display was
        // checked first.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Stderr);
        Assert.DoesNotContain("No display found", r.Stderr);
        Assert.False(File.Exists("/tmp/never.png"));
    }

    [Fact]
    public void HeadlessSandboxRunWritesTheReport()
    {
        var dir = GameProcess.TempDir("report");
        var report = Path.Combine(dir, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--scene", "sandbox", "--seconds", "5", "--fixed-dt", "0.02", "--report", report, "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Output);
        var json = GameProcess.ReadReport(report);
        Assert.Equal("sandbox", json.GetProperty("scene").GetString());
        // 5 s / 0.02 s = 250 frames; the equal physics count below means one step per frame at
        // this step length.
        Assert.Equal(250, json.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, json.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal(250, json.GetProperty("physicsSteps").GetInt64());
        foreach (var field in new[] { "wallSeconds", "allocatedBytesPerFrame", "errors", "warnings" })
            Assert.True(json.TryGetProperty(field, out _), field);
        foreach (var p in new[] { "p50", "p95", "max" }) Assert.True(json.GetProperty("frameMs").TryGetProperty(p, out _));
        foreach (var p in new[] { "p50", "p95", "max" }) Assert.True(json.GetProperty("presentMs").TryGetProperty(p, out _));
        // From process start to the end of the first frame.
        var firstFrameMs = json.GetProperty("firstFrameMs").GetDouble();
        Assert.True(firstFrameMs > 0, $"firstFrameMs {firstFrameMs}");
        foreach (var p in new[] { "p50", "p95" }) Assert.True(json.GetProperty("physicsStepMs").TryGetProperty(p, out _));
        foreach (var g in new[] { "gen0", "gen1", "gen2" }) Assert.True(json.GetProperty("gc").TryGetProperty(g, out _));
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
        Assert.True(json.GetProperty("events").GetArrayLength() >= 1);
        Assert.True(File.Exists(Path.Combine(dir, "kestro.log")));
    }

    [Fact]
    public void AStopSignalEndsTheRunAfterAFrameAndTheReportIsStillWritten()
    {
        var dir = GameProcess.TempDir("signal");
        var report = Path.Combine(dir, "r.json");
        // Without --seconds, the run lasts until Stop sends the signal.
        using var game = GameSession.Start(new[] { "--headless", "--scene", "sandbox", "--fixed-dt", "0.02", "--report", report, "--data-dir", dir });
        game.WaitForFrame(10);
        var r = game.Stop();
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("Stopped by a signal", r.Stdout);
        var frames = GameProcess.ReadReport(report).GetProperty("frames").GetInt64();
        Assert.True(frames >= 10, $"the report counts {frames} frames");
        // Stop has drained the output by now, so Frame is the last traced frame and must agree
        // with the report's count.
        Assert.Equal(frames, game.Frame);
    }
}
