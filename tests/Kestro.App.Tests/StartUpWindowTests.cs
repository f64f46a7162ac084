using System.Text.Json;

namespace Kestro.App.Tests;

/// <summary>What the window shows first: the garage itself, or for a level its loading screen and then the level; the
/// report times both first frames.</summary>
public sealed class StartUpWindowTests
{
    /// <summary>Frames the start scene runs before the game is stopped: enough for its first frame to be timed.</summary>
    private const int ShownFrames = 3;

    [SkippableTheory]
    [InlineData("0", "main-menu", false)]
    [InlineData("7", "level-07", true)]
    public void TheFirstFrameShowsTheSceneOrTheLevelsLoadingScreen(string scene, string sceneName, bool loadingFirst)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, "Xvfb is not installed (apt-get install xvfb xauth); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("startup");
        var report = Path.Combine(dir, "report.json");
        // Paced on the game's own word: the start scene has loaded and run frames of its own, however long a level's
        // loading takes on a busy machine (a fixed second of game time can end while the loading screen is still up).
        using var game = GameSession.Start(new[] { "--scene", scene, "--data-dir", Path.Combine(dir, "data"), "--report", report }, display.Name);
        game.WaitForLine($"Scene loaded: {sceneName}");
        game.WaitFrames(ShownFrames);
        var result = game.Stop();
        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        Assert.Empty(result.LoggedErrors);

        var run = GameProcess.ReadReport(report);
        var loads = run.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("name").GetString() == "scene_loaded").ToList();
        var names = loads.Select(e => e.GetProperty("sceneName").GetString()).ToList();
        Assert.Equal(loadingFirst ? new[] { "level-loading", sceneName } : new[] { sceneName }, names);
        var first = run.GetProperty("firstFrameMs").GetDouble();
        var shown = run.GetProperty("startSceneFrameMs").GetDouble();
        Assert.True(first > 0, "no first frame was timed");
        Assert.True(shown >= first, $"the start scene was shown ({shown} ms) before the first frame ended ({first} ms)");
        if (!loadingFirst) return;
        // The loading screen was drawn in a frame of its own before the level took its place (the level is built on
        // a worker while the window opens, so it may be ready by the end of that first frame).
        Assert.True(loads[0].GetProperty("frame").GetInt64() == 0, "the loading screen was not up for the first frame");
        Assert.True(loads[1].GetProperty("frame").GetInt64() >= 1, "the level replaced its loading screen before the first frame was drawn");
        Assert.True(shown > first, "the level's first frame was timed as the loading screen's");
        Assert.Equal(7, run.GetProperty("scene").GetInt32());
    }
}
