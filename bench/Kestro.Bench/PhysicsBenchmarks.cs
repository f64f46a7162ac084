/*
 * Times the physics world directly through Physics.Step and its cast queries, leaving out the rest
 * of the frame loop. Setup builds three independent hosts: box stacks for stepping, scattered
 * boxes for ray and sphere casts, and a triangle mesh for ray casts. The cast benchmarks share one
 * array of origins, so their results differ by query and scene, not by where the casts start.
 * Cleanup disposes the three hosts.
 */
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
    private EngineHost _trackHost = null!;
    private Vector3[] _rayOrigins = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stackHost = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        // Settled boxes could otherwise fall asleep, and the step would no longer measure their
        // contacts.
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
        // The fixed seed repeats the same layout in each run. Boxes and ray origins draw from one
        // sequence, so changing the number of boxes also moves the rays.
        var random = new RandomSource(7);
        for (var i = 0; i < 50; i++) AddBox(rayScene, new Vector3(random.Range(-20f, 20f), 0.5f, random.Range(-20f, 20f)));
        _rayHost.Physics.Step(Step);
        _rayOrigins = new Vector3[RayCount];
        // Origins stay within 25 m of the centre at a height of 5 m. A 10 m cast straight down
        // therefore reaches past the ground at y = 0, and past the track, whose surface stays
        // within 0.15 m of 0.
        for (var i = 0; i < RayCount; i++) _rayOrigins[i] = new Vector3(random.Range(-25f, 25f), 5f, random.Range(-25f, 25f));

        _trackHost = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        AddTrack(_trackHost.ActiveScene);
        // One step is taken before measuring, so the casts do not run against a world that has
        // never been stepped.
        _trackHost.Physics.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stackHost.Dispose();
        _rayHost.Dispose();
        _trackHost.Dispose();
    }

    [Benchmark(Description = "Physics step, 4 stacks of 10 boxes")]
    public void StepBoxStacks() => _stackHost.Physics.Step(Step);

    [Benchmark(Description = "1000 ray casts")]
    public int Raycasts1000()
    {
        // Returning the count gives the benchmark runner a result to consume, which keeps the
        // casts from being optimised away.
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
        // Same origins, direction and length as the ray casts, so the difference in time comes
        // from the 0.3 m radius.
        for (var i = 0; i < _rayOrigins.Length; i++)
            if (physics.SphereCast(_rayOrigins[i], 0.3f, -Vector3.UnitY, 10f, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "1000 ray casts on a 2048-triangle track")]
    public int Raycasts1000OnTrack()
    {
        var hits = 0;
        var physics = _trackHost.Physics;
        for (var i = 0; i < _rayOrigins.Length; i++)
            if (physics.Raycast(_rayOrigins[i], -Vector3.UnitY, 10f, out _)) hits++;
        return hits;
    }

    // 64 × 16 quads over 100 m × 50 m with gentle bumps.
    private static void AddTrack(Scene scene)
    {
        const int quadsX = 64, quadsZ = 16;
        const float sizeX = 100f, sizeZ = 50f;
        // A grid has one more vertex than quads in each direction: 65 × 17 = 1,105, stored row by
        // row along x.
        var vertices = new Vector3[(quadsX + 1) * (quadsZ + 1)];
        for (var z = 0; z <= quadsZ; z++)
            for (var x = 0; x <= quadsX; x++)
            {
                var px = x * sizeX / quadsX - sizeX / 2f;
                var pz = z * sizeZ / quadsZ - sizeZ / 2f;
                vertices[z * (quadsX + 1) + x] = new Vector3(px, 0.15f * MathF.Sin(px * 0.3f) * MathF.Cos(pz * 0.2f), pz);
            }
        // Two triangles of three indices per quad: 64 × 16 × 6 = 6,144 indices, or 2,048
        // triangles.
        var indices = new int[quadsX * quadsZ * 6];
        var k = 0;
        for (var z = 0; z < quadsZ; z++)
            for (var x = 0; x < quadsX; x++)
            {
                // The quad's corner at the lowest x and z; adding quadsX + 1 moves one row along
                // z. The first quad gives the triangles 0, 65, 66 and 0, 66, 1. Both are wound the
                // same way, with the cross product of their edges pointing up, so keep the order
                // if you edit them.
                var a = z * (quadsX + 1) + x;
                indices[k++] = a; indices[k++] = a + quadsX + 1; indices[k++] = a + quadsX + 2;
                indices[k++] = a; indices[k++] = a + quadsX + 2; indices[k++] = a + 1;
            }
        var track = new SceneObject("Track");
        track.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        scene.Add(track);
    }

    private static void AddGround(Scene scene)
    {
        var ground = new SceneObject("Ground");
        // Half the slab's 1 m thickness below zero, so its top lies at y = 0 and boxes can be
        // placed by half their height.
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        scene.Add(ground);
    }

    private static void AddBox(Scene scene, Vector3 position)
    {
        var box = new SceneObject("Box");
        box.LocalPosition = position;
        // The collider keeps its default size, and the heights chosen in Setup count on a box 1 m
        // high.
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>().Mass = 10f;
        scene.Add(box);
    }
}
