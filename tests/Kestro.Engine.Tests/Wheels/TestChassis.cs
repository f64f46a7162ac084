using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

/// <summary>A 1,200 kg rigid box on four wheels, tuned like a small car: the wheel tests' and the vehicle benchmark's
/// test vehicle. Front wheels steer, rear wheels drive.</summary>
public sealed class TestChassis
{
    public const float Mass = 1200f;
    public const float WheelRadius = 0.34f;
    public const float WheelMass = 15f;
    public const float Travel = 0.2f;
    public const float Target = 0.5f;
    public const float DampingRatio = 0.5f;
    public const float HalfTrack = 0.75f;
    public const float HalfWheelbase = 1.3f;
    /// <summary>Wheel objects sit this far below the body's origin (m).</summary>
    public const float WheelMountHeight = -0.1f;
    public static readonly Vector3 BoxSize = new(1.6f, 0.4f, 4.0f);
    public const int VehicleLayer = 8;

    /// <summary>Height of the body origin above flat ground when every suspension rests at its target.</summary>
    public const float RideHeight = WheelRadius - WheelMountHeight - Target * Travel;

    public RigidBody Body { get; }
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public PhysicsWheel[] Wheels { get; }
    public SceneObject Object => Body.Object;

    private TestChassis(RigidBody body, PhysicsWheel[] wheels)
    {
        Body = body;
        Wheels = wheels;
    }

    /// <summary>Forward curve of the test tyre: a stiff road tyre whose sliding grip is 0.75.</summary>
    public static WheelFrictionCurve ForwardCurve() => new() { ExtremumSlip = 0.1f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Sideways curve of the test tyre.</summary>
    public static WheelFrictionCurve SidewaysCurve() => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Builds a chassis at <paramref name="position"/> (body origin) turned by <paramref name="rotation"/>.</summary>
    public static TestChassis Spawn(Scene scene, string name, Vector3 position, Quaternion rotation, bool sphereCast = false)
    {
        var root = new SceneObject(name) { Layer = VehicleLayer };
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        root.AddComponent<BoxCollider>().Size = BoxSize;
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;

        var sprung = Mass / 4f;
        var spring = Suspension.SpringForTarget(sprung, PhysicsWorld.StandardGravity, Travel, Target);
        var damper = Suspension.DamperForRatio(spring, sprung, DampingRatio);
        var wheels = new PhysicsWheel[4];
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (var i = 0; i < 4; i++)
        {
            var side = (i & 1) == 0 ? -1f : 1f;
            var end = i < 2 ? 1f : -1f;
            var o = new SceneObject(names[i], root) { Layer = VehicleLayer };
            o.LocalPosition = new Vector3(side * HalfTrack, WheelMountHeight, end * HalfWheelbase);
            var w = o.AddComponent<PhysicsWheel>();
            w.Radius = WheelRadius;
            w.Mass = WheelMass;
            w.SuspensionDistance = Travel;
            w.TargetPosition = Target;
            w.Spring = spring;
            w.Damper = damper;
            w.ForwardFriction = ForwardCurve();
            w.SidewaysFriction = SidewaysCurve();
            w.UseSphereCast = sphereCast;
            wheels[i] = w;
        }
        scene.Add(root);
        return new TestChassis(body, wheels);
    }

    /// <summary>Drive torque on the rear wheels (N·m each).</summary>
    public void SetMotor(float torque)
    {
        Wheels[2].MotorTorque = torque;
        Wheels[3].MotorTorque = torque;
    }

    /// <summary>Brake torque on all four wheels (N·m each).</summary>
    public void SetBrake(float torque)
    {
        for (var i = 0; i < 4; i++) Wheels[i].BrakeTorque = torque;
    }

    /// <summary>Steer angle of the front wheels (degrees, positive right).</summary>
    public void SetSteer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }

    /// <summary>Speed along the body's forward axis (m/s).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Object.Forward);

    /// <summary>Static box ground with its top face at y = 0 (and optionally tilted about x).</summary>
    public static BoxCollider FlatGround(Scene scene, float size = 600f, float tiltDegrees = 0f)
    {
        var o = new SceneObject("Ground");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * GameMath.Deg2Rad);
        o.LocalRotation = rotation;
        o.LocalPosition = Vector3.Transform(new Vector3(0f, -0.5f, 0f), rotation);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        scene.Add(o);
        return box;
    }

    /// <summary>A static triangle-mesh ground of <paramref name="quadsX"/> × <paramref name="quadsZ"/> quads centred on
    /// the origin, with smooth bumps of up to about <paramref name="amplitude"/> metres.</summary>
    public static BumpyGround Bumpy(Scene scene, int quadsX, int quadsZ, float sizeX, float sizeZ, float amplitude)
    {
        var ground = new BumpyGround(quadsX, quadsZ, sizeX, sizeZ, amplitude);
        var o = new SceneObject("BumpyGround");
        o.AddComponent<MeshCollider>().SetMesh(ground.Vertices, ground.Indices);
        scene.Add(o);
        return ground;
    }
}

/// <summary>Heights and triangles of a bumpy grid, and the exact surface height under a point.</summary>
public sealed class BumpyGround
{
    private readonly int _quadsX, _quadsZ;
    private readonly float _sizeX, _sizeZ, _amplitude;

    public BumpyGround(int quadsX, int quadsZ, float sizeX, float sizeZ, float amplitude)
    {
        (_quadsX, _quadsZ, _sizeX, _sizeZ, _amplitude) = (quadsX, quadsZ, sizeX, sizeZ, amplitude);
        Vertices = new Vector3[(quadsX + 1) * (quadsZ + 1)];
        for (var i = 0; i <= quadsX; i++)
        for (var j = 0; j <= quadsZ; j++)
        {
            var x = -sizeX / 2f + sizeX * i / quadsX;
            var z = -sizeZ / 2f + sizeZ * j / quadsZ;
            Vertices[Index(i, j)] = new Vector3(x, Bump(x, z), z);
        }
        Indices = new int[quadsX * quadsZ * 6];
        var k = 0;
        for (var i = 0; i < quadsX; i++)
        for (var j = 0; j < quadsZ; j++)
        {
            // Wound so that the faces look up.
            int a = Index(i, j), b = Index(i, j + 1), c = Index(i + 1, j + 1), d = Index(i + 1, j);
            Indices[k++] = a; Indices[k++] = b; Indices[k++] = c;
            Indices[k++] = a; Indices[k++] = c; Indices[k++] = d;
        }
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Surface height of the mesh at (x, z) (the planes of its triangles, not the smooth bump).</summary>
    public float HeightAt(float x, float z)
    {
        var u = Math.Clamp((x + _sizeX / 2f) / _sizeX * _quadsX, 0f, _quadsX - 1e-4f);
        var v = Math.Clamp((z + _sizeZ / 2f) / _sizeZ * _quadsZ, 0f, _quadsZ - 1e-4f);
        int i = (int)u, j = (int)v;
        float fu = u - i, fv = v - j;
        float ha = Vertices[Index(i, j)].Y, hb = Vertices[Index(i, j + 1)].Y, hc = Vertices[Index(i + 1, j + 1)].Y, hd = Vertices[Index(i + 1, j)].Y;
        // Triangle a-b-c holds the points with fv >= fu, a-c-d the others.
        return fv >= fu ? ha + fv * (hb - ha) + fu * (hc - hb) : ha + fu * (hd - ha) + fv * (hc - hd);
    }

    private float Bump(float x, float z) =>
        _amplitude * (0.6f * MathF.Sin(0.35f * x) * MathF.Cos(0.27f * z) + 0.4f * MathF.Sin(0.9f * x + 1.3f) * MathF.Sin(0.7f * z));

    private int Index(int i, int j) => i * (_quadsZ + 1) + j;
}
