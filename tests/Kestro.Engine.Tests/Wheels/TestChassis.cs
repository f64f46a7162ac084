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
}
