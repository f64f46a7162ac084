using Kestro.Engine;

namespace Kestro;

/// <summary>A trailer: a vehicle without an engine that a car couples to. Coupling adds a joint that starts slack at
/// the current gap and is drawn in until the two connector points meet; the support leg lifts, the wheels brake with
/// the towing car and the car's lights repeat on the trailer's.</summary>
public class TrailerController : VehicleController
{
    /// <summary>Stiffness of the spring that holds the joint's distance limit (N/m).</summary>
    public const float LinearLimitSpring = 10_000_000f;
    /// <summary>Below this limit (m) the joint snaps shut.</summary>
    public const float SnapDistance = 0.01f;
    /// <summary>A token drive torque (N·m) that keeps the wheels rolling freely while coupled.</summary>
    public const float IdleMotorTorque = 1e-7f;
    /// <summary>How fast the support leg moves (m/s).</summary>
    public const float SupportSpeed = 1f;

    /// <summary>The trailer's coupling point, a direct child of the trailer.</summary>
    public SceneObject? TrailerConnectorPosition;
    /// <summary>The support leg.</summary>
    public SceneObject? TrailerSupportObject;
    /// <summary>Leg local position while coupled (raised).</summary>
    public Vector3 ConnectedSupportPosition;
    /// <summary>Leg local position while uncoupled (lowered).</summary>
    public Vector3 DisconnectedSupportPosition;
    /// <summary>Rate at which the joint is drawn in (1/s).</summary>
    public float ConnectSpeed = 2f;
    public ConfigurableJointConfig JointConfig = new();
    /// <summary>The trailer's lights; found on the trailer's object when not set.</summary>
    public CarLighting? CarLighting;

    [NotCopied] private ConfigurableJoint? _joint;

    /// <summary>The towing car, or null.</summary>
    public CarController? ConnectedToCar { get; private set; }
    /// <summary>Where the leg is heading (local position).</summary>
    public Vector3 SupportTargetPos { get; private set; }
    /// <summary>The coupling joint while it exists.</summary>
    public ConfigurableJoint? Joint => _joint.IsAlive() && !_joint!.IsBroken ? _joint : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (TrailerSupportObject is null) Log.Error($"[{Name}] trailer without TrailerSupportObject");
        SupportTargetPos = DisconnectedSupportPosition;
        CarLighting ??= GetComponent<CarLighting>();
    }

    /// <summary>Couples to <paramref name="car"/>, or uncouples when it is null.</summary>
    public void ConnectVehicle(CarController? car)
    {
        var previous = ConnectedToCar;
        ConnectedToCar = car;
        if (previous.IsAlive())
        {
            if (previous!.GetComponent<CarLighting>() is { } previousLights) previousLights.AdditionalLighting = null;
            CarLighting?.SwithOffAllLights();
        }
        if (car.IsAlive())
        {
            CreateJoint();
            if (car!.GetComponent<CarLighting>() is { } lights) lights.AdditionalLighting = CarLighting;
        }
        else DestroyJoint();
        SupportTargetPos = car.IsAlive() ? ConnectedSupportPosition : DisconnectedSupportPosition;
    }

    /// <summary>The coupling joint, slack at the current gap between the two connector points.</summary>
    private void CreateJoint()
    {
        DestroyJoint();
        var car = ConnectedToCar!;
        var c = JointConfig;
        var joint = Object.AddComponent(new ConfigurableJoint
        {
            AutoConfigureConnectedAnchor = false,
            Anchor = TrailerConnectorPosition?.LocalPosition ?? Vector3.Zero,
            ConnectedAnchor = car.TrailerConnectorPosition?.LocalPosition ?? Vector3.Zero,
            Axis = c.Axis,
            XMotion = c.XMotion,
            YMotion = c.YMotion,
            ZMotion = c.ZMotion,
            AngularXMotion = c.AngularXMotion,
            AngularYMotion = c.AngularYMotion,
            AngularZMotion = c.AngularZMotion,
            HighAngularXLimit = c.HighAngularXLimit,
            LowAngularXLimit = c.LowAngularXLimit,
            AngularYLimit = c.AngularYLimit,
            AngularZLimit = c.AngularZLimit,
            LinearLimit = ConnectorGap(car),
            LinearLimitSpring = LinearLimitSpring,
            LinearLimitDamper = 0f,
            BreakForce = c.BrakeForce,
            BreakTorque = c.BreakTorque,
            EnableCollision = false,
        });
        joint.ConnectedBody = car.RB;
        _joint = joint;
    }

    private float ConnectorGap(CarController car)
    {
        var own = TrailerConnectorPosition?.Position ?? Object.Position;
        var other = car.TrailerConnectorPosition?.Position ?? car.Object.Position;
        return Vector3.Distance(own, other);
    }

    private void DestroyJoint()
    {
        if (_joint.IsAlive()) _joint!.Destroy();
        _joint = null;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        var dt = Time.DeltaTime;
        MoveSupport(dt);

        var joint = Joint;
        var car = ConnectedToCar;
        if (joint is null && car.IsAlive())
        {
            // The physics broke the joint: the car uncouples and tells its listeners.
            _joint = null;
            car!.TryConnectDisconnectTrailer();
        }
        else if (joint is not null && !car.IsAlive())
        {
            DestroyJoint();
            joint = null;
            ConnectedToCar = null;
            SupportTargetPos = DisconnectedSupportPosition;
        }
        UpdateWheels(Joint, ConnectedToCar, dt);
    }

    private void MoveSupport(float dt)
    {
        var leg = TrailerSupportObject;
        if (leg is null || Vector3.DistanceSquared(leg.LocalPosition, SupportTargetPos) < 1e-10f) return;
        leg.LocalPosition = VectorMath.MoveTowards(leg.LocalPosition, SupportTargetPos, SupportSpeed * dt);
    }

    private void UpdateWheels(ConfigurableJoint? joint, CarController? car, float dt)
    {
        float torque, brake;
        if (joint is not null && joint.LinearLimit > 0f)
        {
            joint.LinearLimit = NextLimit(joint.LinearLimit, dt, ConnectSpeed);
            torque = IdleMotorTorque;
            brake = 0f;
        }
        else if (car.IsAlive())
        {
            brake = car!.CurrentBrake;
            torque = car.CurrentGear == 0 ? 0f : IdleMotorTorque;
        }
        else
        {
            torque = 0f;
            brake = 0f;
        }
        var wheels = Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            if (!wheels[i].IsAlive()) continue;
            wheels[i].SetMotorTorque(torque, true);
            wheels[i].SetBrakeTorque(brake);
        }
    }

    /// <summary>The joint's distance limit after one step of drawing in: a share of it per step, then shut.</summary>
    public static float NextLimit(float limit, float dt, float connectSpeed) =>
        limit < SnapDistance ? 0f : limit - limit * GameMath.Clamp01(dt * connectSpeed);
}
