using System.Collections;
using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>A wheeled box driving circles on its own pad: the example of the wheel component.</summary>
public static class SandboxWheels
{
    // A small car's numbers, as the wheel tests use them.
    private static readonly Vector3 PadCentre = new(60f, 0f, 0f);
    private const float PadSize = 60f;
    private const float PadThickness = 1f;
    private const float BodyMass = 1200f;
    private static readonly Vector3 BodySize = new(1.6f, 0.4f, 4f);
    private const float HalfTrack = 0.75f;
    private const float HalfWheelbase = 1.3f;
    private const float MountHeight = -0.1f;
    private const float WheelRadius = 0.34f;
    private const float WheelMass = 15f;
    private const float Travel = 0.2f;
    private const float Target = 0.5f;
    private const float DampingRatio = 0.5f;

    /// <summary>Adds the pad and the circling car to the sandbox.</summary>
    public static void Build(SceneBuildContext ctx)
    {
        var pad = ctx.Create("WheelsPad");
        pad.Layer = Layers.Road;
        pad.LocalPosition = PadCentre - new Vector3(0f, PadThickness / 2f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(PadSize, PadThickness, PadSize);

        var car = ctx.Create("WheeledBox");
        car.Layer = Layers.Vehicles;
        car.LocalPosition = PadCentre + new Vector3(0f, WheelRadius - MountHeight - Target * Travel + 0.05f, 0f);
        car.AddComponent<BoxCollider>().Size = BodySize;
        car.AddComponent<RigidBody>().Mass = BodyMass;

        var sprung = BodyMass / 4f;
        var spring = Suspension.SpringForTarget(sprung, PhysicsWorld.StandardGravity, Travel, Target);
        var damper = Suspension.DamperForRatio(spring, sprung, DampingRatio);
        var wheels = new PhysicsWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var side = (i & 1) == 0 ? -1f : 1f;
            var front = i < 2;
            var node = new SceneObject(front ? (side < 0f ? "WheelFL" : "WheelFR") : (side < 0f ? "WheelRL" : "WheelRR"), car) { Layer = Layers.Vehicles };
            node.LocalPosition = new Vector3(side * HalfTrack, MountHeight, front ? HalfWheelbase : -HalfWheelbase);
            var wheel = node.AddComponent<PhysicsWheel>();
            wheel.Radius = WheelRadius;
            wheel.CastLayerMask = Layers.WheelCastMask;
            wheel.Mass = WheelMass;
            wheel.SuspensionDistance = Travel;
            wheel.TargetPosition = Target;
            wheel.Spring = spring;
            wheel.Damper = damper;
            wheels[i] = wheel;
        }
        car.AddComponent(new CircleDriver { Wheels = wheels });
    }
}

/// <summary>Holds a cruising speed on the rear wheels with the front wheels turned, so the car drives circles,
/// and logs its speed and wheel spin now and then.</summary>
public sealed class CircleDriver : Component
{
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public PhysicsWheel[] Wheels = Array.Empty<PhysicsWheel>();
    /// <summary>Speed to hold (m/s).</summary>
    public float CruiseSpeed = 8f;
    /// <summary>Steer of the front wheels (degrees, right).</summary>
    public float SteerAngle = 15f;
    /// <summary>Drive torque per m/s below the cruise speed (N·m).</summary>
    public float ThrottleGain = 400f;
    /// <summary>Most drive torque per rear wheel (N·m).</summary>
    public float MaxTorque = 500f;
    /// <summary>Seconds between log lines.</summary>
    public float ReportInterval = 5f;

    private RigidBody? _body;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        StartRoutine(Report());
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null || Wheels.Length < 4) return;
        var speed = Vector3.Dot(_body.Velocity, Object.Forward);
        var torque = Math.Clamp((CruiseSpeed - speed) * ThrottleGain, 0f, MaxTorque);
        Wheels[0].SteerAngle = SteerAngle;
        Wheels[1].SteerAngle = SteerAngle;
        Wheels[2].MotorTorque = torque;
        Wheels[3].MotorTorque = torque;
    }

    private IEnumerator Report()
    {
        var wait = new WaitSeconds(ReportInterval);
        while (true)
        {
            yield return wait;
            if (_body is null || Wheels.Length < 4) continue;
            Log.Info($"Sandbox wheels: {_body.Velocity.Length():0.0} m/s, rear wheel {Wheels[2].Rpm:0} rpm, grounded {Wheels[2].IsGrounded}");
        }
    }
}
