using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One 50 Hz physics step of a box stack kept awake, and a batch of 1,000 ray casts against a small scene.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int StackHeight = 10;
    private const int StackColumns = 4;
    private const int RayCount = 1000;
    private const float Step = 0.02f;

    private EngineHost _stackHost = null!;
    private EngineHost _rayHost = null!;
    private Vector3[] _rayOrigins = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stackHost = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        _stackHost.Physics.AllowSleep = false;
        var scene = _stackHost.ActiveScene;
        AddGround(scene);
        for (var c = 0; c < StackColumns; c++)
            for (var i = 0; i < StackHeight; i++)
                AddBox(scene, new Vector3(c * 2f, 0.5f + i * 1.01f, 0f));
        // Let the stacks settle so the step measures resting contact, not the first fall.
        for (var i = 0; i < 100; i++) _stackHost.Physics.Step(Step);

        _rayHost = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var rayScene = _rayHost.ActiveScene;
        AddGround(rayScene);
        var random = new RandomSource(7);
        for (var i = 0; i < 50; i++) AddBox(rayScene, new Vector3(random.Range(-20f, 20f), 0.5f, random.Range(-20f, 20f)));
        _rayHost.Physics.Step(Step);
        _rayOrigins = new Vector3[RayCount];
        for (var i = 0; i < RayCount; i++) _rayOrigins[i] = new Vector3(random.Range(-25f, 25f), 5f, random.Range(-25f, 25f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stackHost.Dispose();
        _rayHost.Dispose();
    }

    [Benchmark(Description = "Physics step, 4 stacks of 10 boxes")]
    public void StepBoxStacks() => _stackHost.Physics.Step(Step);

    [Benchmark(Description = "1000 ray casts")]
    public int Raycasts1000()
    {
        var hits = 0;
        var physics = _rayHost.Physics;
        for (var i = 0; i < _rayOrigins.Length; i++)
            if (physics.Raycast(_rayOrigins[i], -Vector3.UnitY, 10f, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "1000 sphere casts")]
    public int SphereCasts1000()
    {
        var hits = 0;
        var physics = _rayHost.Physics;
        for (var i = 0; i < _rayOrigins.Length; i++)
            if (physics.SphereCast(_rayOrigins[i], 0.3f, -Vector3.UnitY, 10f, out _)) hits++;
        return hits;
    }

    private static void AddGround(Scene scene)
    {
        var ground = new SceneObject("Ground");
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        scene.Add(ground);
    }

    private static void AddBox(Scene scene, Vector3 position)
    {
        var box = new SceneObject("Box");
        box.LocalPosition = position;
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>().Mass = 10f;
        scene.Add(box);
    }
}
