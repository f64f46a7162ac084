using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One head-on hit on a car of about 20,000 body vertices with its parts: dents written back with normals and
/// bounds, the 96-point hull handed to the physics, part damage, shoves and loosening force. The dents are kept
/// tiny so that every hit visits the same vertices.</summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private const int BodyDivisions = 57; // 6 faces of 58 × 58 vertices: 20,184
    private const int HullPoints = 96;
    private static readonly Vector3 BodySize = new(1.8f, 1.3f, 4.3f);

    private EngineHost _host = null!;
    private VehicleDamageController _damage = null!;
    private readonly ContactPoint[] _contacts = new ContactPoint[2];
    private readonly Vector3 _relative = new(0f, 0f, -14f);

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { FixedFrameTime = 0.02f });
        _host.Physics.Gravity = Vector3.Zero;
        var car = new SceneObject("BenchCar") { Layer = 8 };
        var bodyMesh = MeshShapes.Box(BodySize, BodyDivisions);
        Part(car, "Body", Vector3.Zero, bodyMesh);
        var hull = car.AddComponent<MeshCollider>();
        hull.Convex = true;
        var points = new Vector3[HullPoints];
        var step = bodyMesh.VertexCount / HullPoints;
        for (var i = 0; i < HullPoints; i++) points[i] = bodyMesh.Vertices[i * step];
        hull.SetMesh(points, Array.Empty<int>());
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.UseGravity = false;

        var front = BodySize.Z * 0.5f;
        // Lamps and glass that never break, so every hit weighs them.
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Part(car, "Lamp", new Vector3(x, 0.2f, front), MeshShapes.Box(new Vector3(0.3f, 0.12f, 0.05f), 4)).AddComponent(new GlassDO { Health = 1e9f });
            Part(car, "Tail", new Vector3(x, 0.2f, -front), MeshShapes.Box(new Vector3(0.3f, 0.12f, 0.05f), 4)).AddComponent(new GlassDO { Health = 1e9f });
        }
        Part(car, "Glass", new Vector3(0f, 0.5f, 0.3f), MeshShapes.Box(new Vector3(1.6f, 0.4f, 1.8f), 12)).AddComponent(new GlassDO { Health = 1e9f });
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
            new SceneObject("Wheel", car) { LocalPosition = new Vector3(x, -0.4f, z) }.AddComponent(new MoveableDO { Health = 1e9f });
        new SceneObject("Engine", car) { LocalPosition = new Vector3(0f, 0f, front - 0.6f) }.AddComponent(new DamageableObject { Health = 1e9f });
        // Panels that never come loose.
        Panel(car, "BumperFront", new Vector3(0f, -0.3f, front), new Vector3(1.8f, 0.25f, 0.15f));
        Panel(car, "BumperRear", new Vector3(0f, -0.3f, -front), new Vector3(1.8f, 0.25f, 0.15f));
        Panel(car, "Bonnet", new Vector3(0f, 0.62f, front - 0.6f), new Vector3(1.6f, 0.05f, 1.1f));
        Panel(car, "DoorLeft", new Vector3(-0.9f, 0.1f, 0.3f), new Vector3(0.05f, 0.8f, 1.1f));
        Panel(car, "DoorRight", new Vector3(0.9f, 0.1f, 0.3f), new Vector3(0.05f, 0.8f, 1.1f));

        // Every hit moves a vertex by about a micrometre: the same vertices stay inside the radius. The hull is
        // rebuilt after every hit, so that the second benchmark weighs the rebuild.
        _damage = car.AddComponent(new VehicleDamageController { DeformMultiplier = 1e-4f, MinTimeBetweenCollisions = 0f, ColliderRebuildDelay = 0f, ColliderRebuildDepth = 0f });
        _host.ActiveScene.Add(car);
        _host.RunFrame(0.02f);
        _contacts[0] = new ContactPoint(new Vector3(-0.4f, 0f, front), -Vector3.UnitZ, 0f);
        _contacts[1] = new ContactPoint(new Vector3(0.4f, 0f, front), -Vector3.UnitZ, 0f);
        // The first hit sizes what the later ones reuse.
        Hit();
        _host.RunFrame(0.02f);
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 position, Mesh mesh)
    {
        var part = new SceneObject(name, parent) { LocalPosition = position };
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = new Material(name);
        return part;
    }

    private static void Panel(SceneObject car, string name, Vector3 position, Vector3 size) =>
        Part(car, name, position, MeshShapes.Box(size, 8)).AddComponent(new DetachableObject
        {
            LooseForce = float.MaxValue,
            DamageCheckPoints = new[] { Vector3.Zero, new Vector3(size.X * 0.4f, 0f, 0f), new Vector3(-size.X * 0.4f, 0f, 0f) },
        });

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "One hit on a 20k-vertex body with its parts")]
    public int Hit()
    {
        _damage.OnCollision(_contacts, _relative, Vector3.Zero, null, false);
        return _damage.HitCount;
    }

    [Benchmark(Description = "One hit, then the physics step that rebuilds the hull")]
    public void HitAndStep()
    {
        Hit();
        _host.RunFrame(0.02f);
    }

    private GlassDO _lamp = null!;

    // A fresh lamp for every breaking: its glass hidden with its shards, as a car's lamp waits for its first crash.
    [IterationSetup(Target = nameof(LampBreaks))]
    public void MakeLamp()
    {
        var lamp = Part(_damage.Object, "BreakingLamp", new Vector3(0.6f, 0.2f, BodySize.Z * 0.5f), MeshShapes.Box(new Vector3(0.3f, 0.12f, 0.05f), 4));
        var shards = new SceneObject("Shards", lamp).AddComponent(new ParticleSystem { MaxParticles = 12, EmissionRate = 0f, PlayOnStart = false });
        _lamp = lamp.AddComponent(new GlassDO { Health = 1f, ShardsParticles = shards, ShardsBurst = 12 });
        _host.RunFrame(0.02f);
    }

    [IterationCleanup(Target = nameof(LampBreaks))]
    public void RemoveLamp()
    {
        _host.Destroy(_lamp.Object);
        _host.RunFrame(0.02f);
    }

    [Benchmark(Description = "A lamp breaks: its glass shards wake and burst")]
    public bool LampBreaks()
    {
        _lamp.Kill();
        return _lamp.IsBroken;
    }

    [Benchmark(Baseline = true, Description = "A frame without a hit")]
    public void StepOnly() => _host.RunFrame(0.02f);
}
