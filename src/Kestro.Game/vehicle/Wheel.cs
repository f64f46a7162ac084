using Kestro.Engine;

namespace Kestro;

/// <summary>One wheel of a vehicle over the engine's wheel component: smoothed slip, normalised slip, tyre
/// temperature, the surface under it and its grip, the visible model, rim wobble on damage and falling off on death.</summary>
public class Wheel : MoveableDO
{
    /// <summary>Temperature units per second (0 to 1 in 10 s).</summary>
    public const float TemperatureChangeSpeed = 0.1f;

    /// <summary>Share of the car's steer angle this wheel takes; negative steers the other way.</summary>
    public float SteerPercent;
    public bool DriveWheel;
    /// <summary>Brake torque at full brake, N·m.</summary>
    public float MaxBrakeTorque;
    public bool HandBrakeWheel;
    /// <summary>The foot brake has anti-lock (the wheel component's <see cref="PhysicsWheel.AntiLock"/>).</summary>
    public bool AntiLock;
    /// <summary>Brake torque of the hand brake, N·m; 0 uses <see cref="MaxBrakeTorque"/>.</summary>
    public float HandBrakeTorque;
    /// <summary>The visible wheel model.</summary>
    public SceneObject? WheelView;
    /// <summary>The visible brake calliper: follows position and steer, never spins.</summary>
    public SceneObject? BrakeSupport;
    /// <summary>Rim bend at 100 % damage, degrees.</summary>
    public float MaxVisualDamageAngle = 5f;

    public float CurrentForwardSlip { get; private set; }
    public float CurrentSidewaysSlip { get; private set; }
    public float SlipNormalized { get; private set; }
    public float WheelTemperature { get; private set; }
    public Vector3 HitPoint { get; private set; }
    public bool StopEmitFX { get; set; }
    public Vector3 LocalPositionOnAwake { get; private set; }
    public SceneObject[] ViewChilds { get; private set; } = Array.Empty<SceneObject>();
    public Vector3 Position { get; protected set; }
    public Quaternion Rotation { get; protected set; } = Quaternion.Identity;
    public VehicleController Vehicle { get; private set; } = null!;

    /// <summary>The engine's wheel component on the same object.</summary>
    protected PhysicsWheel WheelComponent { get; private set; } = null!;

    private GroundConfig? _CurrentGroundConfig;
    private WheelHit _hit;

    public float RPM => WheelComponent.Rpm;
    public float Radius => WheelComponent.Radius;
    public bool IsGrounded => !IsDead && WheelComponent.IsGrounded;
    public bool IsSteeringWheel => !GameMath.Approximately(SteerPercent, 0f);
    public bool HasForwardSlip => CurrentForwardSlip > WheelComponent.ForwardFriction.AsymptoteSlip;
    public bool HasSideSlip => CurrentSidewaysSlip > WheelComponent.SidewaysFriction.AsymptoteSlip;
    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);
    public WheelHit GetHit => _hit;
    public GroundConfig DefaultGroundConfig => GroundDetection.GetDefaultGroundConfig;
    /// <summary>The engine's wheel component, for the car's own set-up code.</summary>
    public PhysicsWheel PhysicsWheel => WheelComponent;

    /// <summary>The surface under the wheel; a new surface gives both friction curves its stiffness.</summary>
    private float _baseRollingResistance;

    public GroundConfig? CurrentGroundConfig
    {
        get => _CurrentGroundConfig;
        set
        {
            if (ReferenceEquals(value, _CurrentGroundConfig)) return;
            _CurrentGroundConfig = value;
            if (value is null) return;
            WheelComponent.ForwardFriction.Stiffness = value.WheelStiffness;
            WheelComponent.SidewaysFriction.Stiffness = value.WheelStiffness;
            // Soft ground drags on the tyre on top of the tyre's own rolling resistance.
            WheelComponent.RollingResistance = _baseRollingResistance + MathF.Max(0f, value.RollingResistance);
        }
    }

    protected override void OnCreate()
    {
        var vehicle = GetComponentInParent<VehicleController>();
        if (vehicle is null)
        {
            Log.Error("[Wheel] Parents without CarController");
            // Removal waits for the end of the frame: stop the hooks now, they need the vehicle.
            Enabled = false;
            Destroy();
            return;
        }
        Vehicle = vehicle;
        WheelComponent = GetComponent<PhysicsWheel>() ?? Object.AddComponent(new PhysicsWheel { CastLayerMask = Layers.WheelCastMask });
        WheelComponent.ConfigureSubsteps(PhysicsWheel.DefaultSubstepSpeedThreshold, PhysicsWheel.DefaultSubstepsBelow, PhysicsWheel.DefaultSubstepsAbove);
        _baseRollingResistance = WheelComponent.RollingResistance;
        LocalPositionOnAwake = Object.LocalPosition;
        InitDamageObject();
        if (WheelView is not null)
        {
            var childs = new SceneObject[WheelView.ChildCount];
            for (var i = 0; i < childs.Length; i++) childs[i] = WheelView.GetChild(i);
            ViewChilds = childs;
        }
        CurrentGroundConfig = DefaultGroundConfig;
        Vehicle.ResetVehicleAction += OnResetAction;
    }

    protected sealed override void OnPhysicsStep()
    {
        float heatTarget;
        if (WheelComponent.TryGetGroundHit(out _hit))
        {
            CurrentForwardSlip = SmoothedSlip(CurrentForwardSlip, _hit.ForwardSlip);
            CurrentSidewaysSlip = SmoothedSlip(CurrentSidewaysSlip, _hit.SidewaysSlip);
            HitPoint = _hit.Point;
            SlipNormalized = NormalizedSlip(CurrentForwardSlip, CurrentSidewaysSlip, WheelComponent.ForwardFriction, WheelComponent.SidewaysFriction);
            var entity = _hit.Collider is { } collider ? GroundDetection.GetGroundEntity(collider.Object) : null;
            var surface = entity is not null ? entity.GetGroundConfig(_hit.Point) ?? DefaultGroundConfig : DefaultGroundConfig;
            heatTarget = HasForwardSlip || HasSideSlip ? 1f : 0f;
            CurrentGroundConfig = surface;
        }
        else
        {
            CurrentForwardSlip = 0f;
            CurrentSidewaysSlip = 0f;
            SlipNormalized = 0f;
            CurrentGroundConfig = DefaultGroundConfig;
            heatTarget = 0f;
        }
        WheelTemperature = GameMath.MoveTowards(WheelTemperature, heatTarget, TemperatureChangeSpeed * Time.DeltaTime);
    }

    /// <summary>Half of the last smoothed value and half of the new reading's size.</summary>
    public static float SmoothedSlip(float current, float reading) => (current + MathF.Abs(reading)) * 0.5f;

    /// <summary>How far into the slide the tyre is, 0..1: forward slip from the extremum to the asymptote, sideways
    /// slip measured from the asymptote.</summary>
    public static float NormalizedSlip(float forwardSlip, float sidewaysSlip, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        var f = GameMath.Clamp01(SafeRatio(forwardSlip - forward.ExtremumSlip, forward.AsymptoteSlip - forward.ExtremumSlip));
        var s = GameMath.Clamp01(SafeRatio(sidewaysSlip - sideways.AsymptoteSlip, sideways.AsymptoteSlip - sideways.ExtremumSlip));
        return MathF.Max(f, s);
    }

    // A curve whose extremum and asymptote coincide has no slide range: past it the tyre is fully sliding.
    private static float SafeRatio(float num, float den) => MathF.Abs(den) > 1e-6f ? num / den : num > 0f ? 1f : 0f;

    protected override void OnUpdate() => UpdateView();

    /// <summary>Moves the visible model to the wheel's pose while a camera sees the vehicle.</summary>
    protected virtual void UpdateView()
    {
        if (!Vehicle.VehicleIsVisible) return;
        WheelComponent.GetWorldPose(out var position, out var rotation);
        Position = position;
        Rotation = rotation;
        if (WheelView.IsAlive()) WheelView!.SetPositionAndRotation(position, rotation);
        if (BrakeSupport.IsAlive())
        {
            BrakeSupport!.Position = position;
            BrakeSupport.LocalRotation = Rotations.Euler(0f, WheelComponent.SteerAngle, 0f);
        }
    }

    public void SetMotorTorque(float motorTorque, bool forceSetTroque = false)
    {
        if (DriveWheel || forceSetTroque) WheelComponent.MotorTorque = motorTorque;
    }

    /// <summary>Brake from a 0..1 pedal value.</summary>
    public void SetBrakeTorque(float brakeTorque)
    {
        WheelComponent.BrakeTorque = MaxBrakeTorque * brakeTorque;
        WheelComponent.AntiLock = AntiLock;
    }

    public void SetHandBrake(bool handBrake)
    {
        var locking = handBrake && HandBrakeWheel;
        WheelComponent.BrakeTorque = locking ? HandBrakeTorqueOrMax : 0f;
        // The hand brake is mechanical: the anti-lock does not ease it, so it can lock the wheel to start a slide.
        WheelComponent.AntiLock = AntiLock && !locking;
    }

    // A hand brake as strong as a foot brake matched to the tyres could not lock the wheel it acts on.
    private float HandBrakeTorqueOrMax => HandBrakeTorque > 0f ? HandBrakeTorque : MaxBrakeTorque;

    /// <summary>Steer angle in degrees, positive to the right; only steering wheels take it.</summary>
    public void SetSteerAngle(float steerAngle)
    {
        if (IsSteeringWheel) WheelComponent.SteerAngle = SteerPercent * steerAngle;
    }

    public override void SetDamage(float damage)
    {
        var d = GetClampedDamage(damage);
        base.SetDamage(d);
        // Rims bend with every hit, even on a dead wheel.
        var angle = InitHealth > 0f ? MaxVisualDamageAngle * d / InitHealth : 0f;
        var bend = Rotations.AngleAxis(angle, Vector3.UnitY);
        for (var i = 0; i < ViewChilds.Length; i++)
            if (ViewChilds[i].IsAlive()) ViewChilds[i].LocalRotation *= bend;
    }

    protected override void DoDeath()
    {
        base.DoDeath();
        CurrentForwardSlip = 0f;
        CurrentSidewaysSlip = 0f;
        SlipNormalized = 0f;
        _hit = default;
        Enabled = false;
        WheelComponent.Enabled = false;
        if (!WheelView.IsAlive()) return;
        WheelView!.SetParent(null, keepWorldPose: true);
        var collider = WheelView.GetComponentInChildren<MeshCollider>(includeInactive: true);
        if (collider is not null) collider.Enabled = true;
        var body = WheelView.AddComponent<RigidBody>();
        body.Mass = WheelComponent.Mass;
    }

    private void OnResetAction()
    {
        CurrentForwardSlip = 0f;
        CurrentSidewaysSlip = 0f;
        SlipNormalized = 0f;
        CurrentGroundConfig = DefaultGroundConfig;
    }

    protected override void OnDestroyed()
    {
        if (Vehicle.IsAlive()) Vehicle.ResetVehicleAction -= OnResetAction;
    }
}
