using BenchmarkDotNet.Attributes;
using Kestro.Content;
using Kestro.Content.Ai;
using Kestro.Content.Cars;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One 50 Hz step of ten race drivers in roster cars lapping the test track (its 1.66 km loop with the full
/// road, verges and patches), single thread.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class AiTestTrackBenchmarks
{
    private const int CarCount = 10;
    private const float Step = 0.02f;
    private const int WarmUpSteps = 500;

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        AIPath.AIPaths.Clear();
        GameContent.Register(_host);
        B.ResetCache();
        _host.Scenes.LoadNow(Content.Scenes.TestTrack.TestTrackScene.Name);
        // Ten drivers of our own instead of the one player the controller would pick.
        var controller = _host.ActiveScene.FindComponent<GameController>()!;
        controller.Enabled = false; // before its first frame, so it never starts
        controller.Object.Destroy();
        foreach (var parked in _host.ActiveScene.FindComponents<CarController>()) parked.Object.Destroy();
        var route = _host.ActiveScene.FindComponent<PlayerRoute>()!.Route!;
        var gap = route.Length / CarCount;
        for (var i = 0; i < CarCount; i++)
        {
            var car = CarCatalog.Build(i % CarCatalog.Count);
            var p = route.GetRoutePoint(i * gap);
            car.Object.SetPositionAndRotation(p.Position + Vector3.UnitY * 0.4f, Rotations.LookRotation(p.Direction.ZeroHeight()));
            _host.ActiveScene.Add(car.Object);
            AiAutopilot.Attach(car, route);
        }
        for (var i = 0; i < WarmUpSteps; i++) _host.RunFrame(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "10 race drivers on the test track, one step")]
    public void Step10() => _host.RunFrame(Step);
}
