using BenchmarkDotNet.Attributes;
using Kestro.Content;
using Kestro.Content.Cars;
using Kestro.Content.Scenes.EffectsDemo;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>The vehicle effects. Skid marks: one section added to a full ring of 1,024 and the scene's mesh rebuilt.
/// Twenty cars: one frame of twenty roster cars' effects in the middle of a hand-brake slide on asphalt, all in view
/// (surface particles and trails of every wheel, exhaust, and every particle system of the scene advanced).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EffectsBenchmarks
{
    private const int CarCount = 20;
    private const float Step = 1f / 60f;
    /// <summary>Into the slide: the scripted drivers pull the hand brake at 3.2 s.</summary>
    private const float WarmUpSeconds = 4.2f;
    private const float CarSpacing = 9f;

    private EngineHost _host = null!;
    private Skidmarks _ring = null!;
    private int _last = -1, _n;
    private readonly List<CarVFX> _effects = new();
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<TrailRenderer> _trails = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        GameContent.Register(_host);
        B.ResetCache();
        _host.Scenes.LoadNow(EffectsDemoScene.AsphaltName);
        for (var i = 1; i < CarCount; i++)
        {
            var car = CarCatalog.Build(i % CarCatalog.Count);
            car.Object.Name = $"Car {i}";
            car.Object.Position = new Vector3((i % 5 - 2) * CarSpacing, 0.3f, -(i / 5) * CarSpacing * 2f);
            car.Object.AddComponent(EffectsDemoDriver.Slide());
            _host.ActiveScene.Add(car.Object);
        }
        // A camera high above that sees every car, so none skips its effects.
        var eye = _host.ActiveScene.Create("Overview");
        eye.AddComponent(new Camera { Depth = 10f, Far = 2000f });
        while (_host.Time.Time < WarmUpSeconds)
        {
            eye.SetPositionAndRotation(new Vector3(0f, 120f, -60f), Rotations.Euler(60f, 0f, 0f));
            _host.RunFrame(Step);
        }
        _effects.AddRange(_host.ActiveScene.FindComponents<CarVFX>());
        _systems.AddRange(_host.ActiveScene.FindComponents<ParticleSystem>());
        _trails.AddRange(_host.ActiveScene.FindComponents<TrailRenderer>());
        if (_effects.Count != CarCount) throw new InvalidOperationException($"{_effects.Count} cars with effects, expected {CarCount}");
        var sliding = 0;
        foreach (var fx in _effects)
        {
            if (!fx.Vehicle.VehicleIsVisible) throw new InvalidOperationException($"{fx.Vehicle.Name} is out of view");
            foreach (var w in fx.Vehicle.Wheels) if (w.HasForwardSlip || w.HasSideSlip) sliding++;
        }
        // Wheels slide on every car, on average: the frame measured is a busy one.
        if (sliding < CarCount) throw new InvalidOperationException($"only {sliding} wheels slide");
        Console.WriteLine($"// {sliding} of {CarCount * 4} wheels slide; {_systems.Count} particle systems, {_trails.Count} trails");

        _ring = new SceneObject("Ring").AddComponent(new Skidmarks());
        _host.ActiveScene.Add(_ring.Object);
        _host.RunFrame(Step);
        for (var i = 0; i < 1100; i++) AddSection();
        _ring.RebuildNow();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void AddSection()
    {
        _n++;
        var along = _n * 0.3f;
        _last = _ring.AddSkidMark(new Vector3(MathF.Sin(along * 0.05f) * 20f, 0f, along), Vector3.UnitY, 0.8f, _last);
    }

    [Benchmark(Description = "Skid marks: a section added to a full ring of 1,024 and the mesh rebuilt")]
    public void RebuildFullRing()
    {
        AddSection();
        _ring.RebuildNow();
    }

    [Benchmark(Description = "Effects of 20 cars in a hand-brake slide, one frame")]
    public void TwentyCarsOneFrame()
    {
        for (var i = 0; i < _effects.Count; i++) _effects[i].UpdateEffects();
        var now = _host.Time.FrameSeconds;
        for (var i = 0; i < _trails.Count; i++)
            if (_trails[i].IsActiveAndEnabled) _trails[i].Advance(_trails[i].Object.Position, now);
        for (var i = 0; i < _systems.Count; i++)
            if (_systems[i].IsActiveAndEnabled) _systems[i].Simulate(Step);
    }
}
