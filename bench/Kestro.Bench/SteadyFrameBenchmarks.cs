using BenchmarkDotNet.Attributes;
using Kestro.Content;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One steady headless frame (50 Hz, engine and game work, no drawing) of the sandbox and of a level with its
/// eight cars, after the warm-up. The allocated column must read zero: steady frames allocate nothing.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SteadyFrameBenchmarks
{
    private const float Step = 0.02f;
    private const int WarmUpFrames = 300;

    private EngineHost _host = null!;

    /// <summary>The sandbox or a level's build index.</summary>
    [Params("sandbox", "1")]
    public string Scene { get; set; } = "sandbox";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        AIPath.AIPaths.Clear();
        GameContent.Register(_host);
        B.ResetCache();
        _host.Platform.Network.Override = true;
        _host.Scenes.LoadNow(Scene);
        for (var i = 0; i < WarmUpFrames; i++) _host.RunFrame(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "One steady headless frame")]
    public void Frame() => _host.RunFrame(Step);
}
