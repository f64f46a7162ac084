using BenchmarkDotNet.Attributes;
using Kestro.Content;
using Kestro.Content.Ai;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One steady headless frame (50 Hz, engine and game work, no drawing) of the sandbox and of levels with their
/// cars, the player's driven by the autopilot, after the level has been driven for a while (pools, tables and the
/// physics broad phase have met the road and the first contacts). The allocated column must read zero: steady frames
/// allocate nothing. The run report's <c>allocatedBytesPerFrame</c> is the same figure for a whole run.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SteadyFrameBenchmarks
{
    private const float Step = 0.02f;
    private const float WarmUpSeconds = 25f;
    /// <summary>Long enough for the autopilot to cross level 1's finish (about 41 s in) and for the result screen's
    /// timetable to have run: the measured frames are the finished level waiting on its coin panel.</summary>
    private const float ThroughFinishSeconds = 70f;
    private const string FinishSuffix = " finished";

    private EngineHost _host = null!;

    /// <summary>The sandbox or a level's build index: an open road (1), rivals (5), the dirt short cut (9), the drifter
    /// on ice (10), a town with police (11), the police level that catches (15), swinging blocks over coins (17), the
    /// crusher (19) and swinging blocks (20); "1 finished" is level 1 driven through its finish. Rivals, coins and the drifter's slides bring the first crashes, pick-ups
    /// and surfaces of a drive, which is where steady frames allocated.</summary>
    [Params("sandbox", "1", "1" + FinishSuffix, "5", "9", "10", "11", "15", "17", "19", "20")]
    public string Scene { get; set; } = "sandbox";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        AIPath.AIPaths.Clear();
        GameContent.Register(_host);
        B.ResetCache();
        _host.Platform.Network.Override = true;
        _host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
        var throughFinish = Scene.EndsWith(FinishSuffix, StringComparison.Ordinal);
        _host.Scenes.LoadNow(throughFinish ? Scene[..^FinishSuffix.Length] : Scene);
        var warmUp = throughFinish ? ThroughFinishSeconds : WarmUpSeconds;
        for (var i = 0; i < (int)(warmUp / Step); i++) _host.RunFrame(Step);
        if (throughFinish && !_host.Events.Events.Any(e => e.Name == On_Trigger_Cube.CompleteEvent))
            throw new InvalidOperationException($"{Scene}: the autopilot did not reach the finish in {ThroughFinishSeconds} s");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "One steady headless frame")]
    public void Frame() => _host.RunFrame(Step);
}
