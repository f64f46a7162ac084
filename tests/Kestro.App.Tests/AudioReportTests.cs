using Kestro.Content.Scenes.AudioTone;
using Xunit.Abstractions;

namespace Kestro.App.Tests;

/// <summary>What the game says about its sound without recording any: the run report's voice count, and a game with
/// no sound server that runs silent. Nothing here is timed by a device, so these run beside the other game runs.</summary>
public class AudioReportTests(ITestOutputHelper output)
{
    [Fact]
    public void TheRunReportCountsAnAutopilotCarsEngineAndTyresOverTheMusic()
    {
        var dir = GameProcess.TempDir("voices");
        var report = Path.Combine(dir, "r.json");
        var run = GameProcess.Run(new[] { "--headless", "--scene", "1", "--autopilot", "--seconds", "4", "--fixed-dt", "0.02", "--data-dir", dir, "--report", report });
        Assert.True(run.ExitCode == 0, run.Output);
        var json = GameProcess.ReadReport(report);
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
        Assert.True(json.GetProperty("player").GetProperty("speedKmh").GetDouble() > 20, "the autopilot did not drive");
        // The music, the engine and at least one surface's tyre sound played at once.
        var peak = json.GetProperty("audio").GetProperty("peakVoices").GetInt32();
        output.WriteLine($"peak voices {peak}");
        Assert.True(peak >= 3, $"peak voices {peak}");
    }

    [SkippableFact]
    public void WithoutASoundServerTheGameRunsSilentAndUnchanged()
    {
        var dir = GameProcess.TempDir("silent");
        var report = Path.Combine(dir, "r.json");
        var clientConfig = Path.Combine(dir, "client.conf");
        File.WriteAllText(clientConfig, "autospawn = no\n");
        var run = GameProcess.Run(
            new[] { "--headless", "--audio", "--scene", AudioToneScene.Name, "--seconds", "1", "--data-dir", dir, "--report", report },
            env: new Dictionary<string, string?> { ["PULSE_SERVER"] = $"unix:{Path.Combine(dir, "no-server")}", ["PULSE_CLIENTCONFIG"] = clientConfig });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.LoggedErrors);
        Skip.If(run.Output.Contains("Audio: device ready"), "this machine has a sound device that is not behind PulseAudio");
        Assert.Contains("running silent", run.Output);
        // The sound library's search for a card stays out of the terminal.
        Assert.DoesNotContain("ALSA lib", run.Stderr);
        var json = GameProcess.ReadReport(report);
        Assert.False(json.GetProperty("audio").GetProperty("device").GetBoolean());
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
    }
}
