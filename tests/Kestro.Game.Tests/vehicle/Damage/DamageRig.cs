using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle.Damage;

/// <summary>A headless host with one vehicle: a 1,000 kg body without gravity, its front face a dense grid at z = 1
/// (the centre of the vertices sits behind it), and room for parts. Frames are fixed steps on the shared test host, so
/// an error logged that the test did not expect fails it at that frame.</summary>
internal sealed class DamageRig : IDisposable
{
    public const float Step = 0.02f;
    /// <summary>z of the grid that stands for the vehicle's nose.</summary>
    public const float NoseZ = 1f;

    public DamageRig(Action<SceneObject>? before = null, bool addToScene = true, bool withController = true)
    {
        Test = new TestHost(Step);
        Host.Physics.Gravity = Vector3.Zero;
        Car = MakeCar("Car", withController: withController);
        before?.Invoke(Car);
        if (addToScene) Add(Car);
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public SceneObject Car { get; }
    public VehicleDamageController Damage => Car.GetComponent<VehicleDamageController>()!;
    public Mesh NoseMesh => Car.Find("Nose")!.GetComponent<MeshFilter>()!.Mesh!;

    /// <summary>A vehicle tree: the body, a nose grid, a back panel (so the centre lies behind the nose) and the controller.</summary>
    public static SceneObject MakeCar(string name, Mesh? nose = null, bool withController = true)
    {
        var car = new SceneObject(name) { Layer = Layers.Vehicles };
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1000f;
        body.UseGravity = false;
        Part(car, "Nose", Vector3.Zero, nose ?? Grid(NoseZ, 21));
        Part(car, "Back", Vector3.Zero, Grid(-NoseZ, 21));
        if (withController) car.AddComponent(new VehicleDamageController { UseNoise = false });
        return car;
    }

    public static SceneObject Part(SceneObject parent, string name, Vector3 localPosition, Mesh mesh)
    {
        var part = new SceneObject(name, parent) { Layer = Layers.Vehicles, LocalPosition = localPosition };
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = new Material(name);
        return part;
    }

    /// <summary>A square grid of n × n vertices over x, y in −1..1 at depth z.</summary>
    public static Mesh Grid(float z, int n)
    {
        var vertices = new Vector3[n * n];
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
                vertices[j * n + i] = new Vector3(-1f + 2f * i / (n - 1), -1f + 2f * j / (n - 1), z);
        var triangles = new List<int>();
        for (var j = 0; j + 1 < n; j++)
            for (var i = 0; i + 1 < n; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh("Grid") { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    public void Add(SceneObject o) => Host.ActiveScene.Add(o);

    public void Run(int frames = 1) => Test.Run(frames);

    /// <summary>A head-on hit on the nose at <paramref name="point"/>: the other side comes at the vehicle along −z.</summary>
    public static DamageData HeadOn(Vector3 point, float speed) => new()
    {
        DamagePoint = point,
        DamageForce = new Vector3(0f, 0f, -speed),
        SurfaceNormal = -Vector3.UnitZ,
        MassFactor = 1f,
    };

    /// <summary>Contact points of a head-on report on the nose (normals into the vehicle).</summary>
    public static ContactPoint[] NoseContacts(params Vector3[] points)
    {
        var contacts = new ContactPoint[points.Length];
        for (var i = 0; i < points.Length; i++) contacts[i] = new ContactPoint(points[i], -Vector3.UnitZ, 0f);
        return contacts;
    }

    public static int CountMoved(Vector3[] before, Vector3[] after)
    {
        var moved = 0;
        for (var i = 0; i < before.Length; i++)
            if (before[i] != after[i]) moved++;
        return moved;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>A damageable part that logs its health changes and deaths.</summary>
internal sealed class LoggingPart : DamageableObject
{
    public readonly List<float> Changes = new();
    public int Deaths;

    public LoggingPart()
    {
        OnChangeHealthAction += d => Changes.Add(d);
        OnDeathAction += () => Deaths++;
    }
}

/// <summary>A movable part that logs how it is shoved.</summary>
internal sealed class ShovedPart : MoveableDO
{
    public readonly List<Vector3> Moves = new();

    public override void MoveObject(Vector3 damageVelocity)
    {
        Moves.Add(damageVelocity);
        base.MoveObject(damageVelocity);
    }
}
