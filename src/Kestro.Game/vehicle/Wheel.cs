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

    public float CurrentForwardSlip { get { Sync(); return _forwardSlip; } private set => _forwardSlip = value; }
    public float CurrentSidewaysSlip { get { Sync(); return _sidewaysSlip; } private set => _sidewaysSlip = value; }
    public float SlipNormalized { get { Sync(); return _slipNormalized; } private set => _slipNormalized = value; }
    public float WheelTemperature { get { Sync(); return _temperature; } private set => _temperature = value; }
    public Vector3 HitPoint { get { Sync(); return _hitPoint; } private set => _hitPoint = value; }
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
    private float _forwardSlip, _sidewaysSlip, _slipNormalized, _temperature;
    private Vector3 _hitPoint;
    // Slips, surface and temperature follow the engine wheel's step, waiting with the world's wheel batch.
    private readonly WheelStepPart _step;

    public Wheel() => _step = new WheelStepPart(this, FollowStep);

    public float RPM => WheelComponent.Rpm;
    public float Radius => WheelComponent.Radius;
    public bool IsGrounded => !IsDead && WheelComponent.IsGrounded;
    public bool IsSteeringWheel => !GameMath.Approximately(SteerPercent, 0f);
    public bool HasForwardSlip => CurrentForwardSlip > WheelComponent.ForwardFriction.AsymptoteSlip;
    public bool HasSideSlip => CurrentSidewaysSlip > WheelComponent.SidewaysFriction.AsymptoteSlip;
    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);
    public WheelHit GetHit { get { Sync(); return _hit; } }
    public GroundConfig DefaultGroundConfig => GroundDetection.GetDefaultGroundConfig;
    /// <summary>The engine's wheel component, for the car's own set-up code.</summary>
    public PhysicsWheel PhysicsWheel => WheelComponent;

    /// <summary>The surface under the wheel; a new surface gives both friction curves its stiffness.</summary>
    private float _baseRollingResistance;

    public GroundConfig? CurrentGroundConfig
    {
        get { Sync(); return _CurrentGroundConfig; }
        set
        {
            Sync();
            SetGroundConfig(value);
        }
    }

    private void SetGroundConfig(GroundConfig? value)
    {
        if (ReferenceEquals(value, _CurrentGroundConfig)) return;
        _CurrentGroundConfig = value;
        if (value is null) return;
        WheelComponent.ForwardFriction.Stiffness = value.WheelStiffness;
        WheelComponent.SidewaysFriction.Stiffness = value.WheelStiffness;
        // Soft ground drags on the tyre on top of the tyre's own rolling resistance.
        WheelComponent.RollingResistance = _baseRollingResistance + MathF.Max(0f, value.RollingResistance);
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

    // While grounded wheels wait for their spins in the world's batch, this wheel's part of the step waits with them
    // rather than running the batch now for one wheel; whatever reads this wheel first has it finished.
    protected sealed override void OnPhysicsStep() => _step.Follow();

    // Finishes this step's waiting part before anything reads or changes this wheel.
    private void Sync() => _step.Finish();

    /// <summary>Slips, surface and tyre temperature from the wheel component's step.</summary>
    private void FollowStep()
    {
        float heatTarget;
        if (WheelComponent.TryGetGroundHit(out _hit))
        {
            _forwardSlip = SmoothedSlip(_forwardSlip, _hit.ForwardSlip);
            _sidewaysSlip = SmoothedSlip(_sidewaysSlip, _hit.SidewaysSlip);
            _hitPoint = _hit.Point;
            _slipNormalized = NormalizedSlip(_forwardSlip, _sidewaysSlip, WheelComponent.ForwardFriction, WheelComponent.SidewaysFriction);
            var entity = _hit.Collider is { } collider ? GroundDetection.GetGroundEntity(collider.Object) : null;
            var surface = entity is not null ? entity.GetGroundConfig(_hit.Point) ?? DefaultGroundConfig : DefaultGroundConfig;
            heatTarget = _forwardSlip > WheelComponent.ForwardFriction.AsymptoteSlip || _sidewaysSlip > WheelComponent.SidewaysFriction.AsymptoteSlip ? 1f : 0f;
            SetGroundConfig(surface);
        }
        else
        {
            _forwardSlip = 0f;
            _sidewaysSlip = 0f;
            _slipNormalized = 0f;
            SetGroundConfig(DefaultGroundConfig);
            heatTarget = 0f;
        }
        _temperature = GameMath.MoveTowards(_temperature, heatTarget, TemperatureChangeSpeed * Time.DeltaTime);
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
        Sync();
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
        Sync();
        CurrentForwardSlip = 0f;
        CurrentSidewaysSlip = 0f;
        SlipNormalized = 0f;
        CurrentGroundConfig = DefaultGroundConfig;
    }

    protected override void OnDestroyed()
    {
        Sync();
        if (Vehicle.IsAlive()) Vehicle.ResetVehicleAction -= OnResetAction;
    }
}
