using System.Text.Json;

namespace Kestro.App.Tests;

/// <summary>The sandbox saves a running total every game second; killing the game at random moments must
/// never leave a damaged progress file or lose a total that was already saved.</summary>
public class ProgressCrashTests
{
    private const string BeatsKey = "Sandbox_Heartbeats";

    [Fact]
    public void KilledWhileSavingAlwaysLeavesAReadableFileWithASavedValue()
    {
        var dir = GameProcess.TempDir("crash");
        var file = Path.Combine(dir, "progress.json");
        var random = new Random(1234);
        var last = 0;
        for (var run = 0; run < 8; run++)
        {
            // Unpaced fixed-step frames: the sandbox saves thousands of times per wall-clock second.
            using var game = GameSession.Start(new[] { "--headless", "--scene", "sandbox", "--fixed-dt", "0.02", "--data-dir", dir });
            // The first heartbeat of this run is saved before it is logged; then the kill lands at a random frame.
            game.WaitForLine("Sandbox heartbeat 1 ");
            game.WaitFrames(random.Next(0, 300));
            Assert.False(game.Process.HasExited, $"run {run}: the game exited on its own");
            game.Process.Kill();
            game.Process.WaitForExit();

            var beats = ReadBeats(file);
            Assert.True(beats > last, $"run {run}: the saved total went from {last} to {beats}");
            last = beats;
        }
        Assert.Empty(Directory.GetFiles(dir, "progress.json.damaged*"));

        // The next start reads the last save as it is, without a warning, clears what a kill left and counts on.
        var report = Path.Combine(dir, "r.json");
        var after = GameProcess.Run(new[] { "--headless", "--scene", "sandbox", "--seconds", "1.5", "--fixed-dt", "0.02", "--data-dir", dir, "--report", report });
        Assert.True(after.ExitCode == 0, after.Output);
        Assert.Equal(0, GameProcess.ReadReport(report).GetProperty("warnings").GetInt32());
        Assert.Equal(last + 1, ReadBeats(file));
        Assert.False(File.Exists(file + ".tmp"));
    }

    /// <summary>The saved total, or 0 while there is no file yet; a file that does not parse fails the test.</summary>
    private static int ReadBeats(string file)
    {
        if (!File.Exists(file)) return 0;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (FileNotFoundException) { return 0; }
        using var doc = JsonDocument.Parse(bytes);
        return doc.RootElement.TryGetProperty(BeatsKey, out var v) ? v.GetInt32() : 0;
    }
}
