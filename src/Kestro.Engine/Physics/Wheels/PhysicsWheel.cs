namespace Kestro.Engine;

/// <summary>A wheel of a car: a cast suspension (spring, damper, travel, target position), a tyre with forward and
/// sideways friction curves, and a spinning wheel driven by motor and brake torque. Put it on an unrotated child
/// object of the car body; it finds the <see cref="RigidBody"/> in its parents and pushes that body every physics step.
/// <para><see cref="Center"/> is the wheel centre at full extension, in the wheel object's frame; the suspension
/// travels up from there along the car's up axis by <see cref="SuspensionDistance"/>. Spin is positive rolling
/// forward; steer is positive to the right; slips follow <see cref="TyreModel"/>.</para></summary>
public sealed class PhysicsWheel : Component
{
    /// <summary>Every layer; the game leaves out its wheels' own layer through <see cref="CastLayerMask"/>.</summary>
    public const int DefaultCastLayerMask = PhysicsWorld.AllLayers;
    /// <summary>Smallest radius the model accepts (m).</summary>
    public const float MinRadius = 0.01f;
    /// <summary>Smallest wheel mass the model accepts (kg).</summary>
    public const float MinMass = 0.01f;

    private const float RpmPerRadPerSecond = 60f / MathF.Tau;
    // A ground normal this far from the car's up axis (cosine of 75°) is a wall, not ground to stand on.
    private const float MinNormalUpCosine = 0.26f;
    // The ground gathered for a body's wheel casts reaches this much further than the first wheel's cast, and a little
    // more (m); a cast that still falls outside walks the tree on its own.
    private const float GroundReachSlack = 1.25f, GroundReachMargin = 0.05f;
    // A mean velocity this far (m/s) from the body's velocity means the body was teleported, not driven.
    private const float MaxMeanVelocityGap = 2f;

    /// <summary>Wheel radius (m).</summary>
    public float Radius = 0.34f;
    /// <summary>Mass of wheel and tyre (kg); the spin inertia is ½·m·r².</summary>
    public float Mass = 20f;
    /// <summary>Suspension travel (m).</summary>
    public float SuspensionDistance = 0.2f;
    /// <summary>Spring stiffness (N/m). The spring is preloaded so that the wheel's share of the car's weight rests it at
    /// <see cref="TargetPosition"/> whatever the stiffness.</summary>
    public float Spring = 35000f;
    /// <summary>Damper (N per m/s of compression speed).</summary>
    public float Damper = 3500f;
    /// <summary>Where the car rests in the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;
    /// <summary>Height above the contact point at which the forces push the car (m); towards the axle it reduces body roll.</summary>
    public float ForceAppPointDistance;
    /// <summary>Wheel centre at full extension, in the wheel object's frame.</summary>
    public Vector3 Center;
    /// <summary>Rolling-direction friction curve.</summary>
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.ForwardDefault();
    /// <summary>Sideways friction curve.</summary>
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.SidewaysDefault();
    /// <summary>Rolling resistance: a share of the load that acts as a small brake on the wheel.</summary>
    public float RollingResistance = 0.01f;
    /// <summary>Layers the suspension stands on.</summary>
    public int CastLayerMask = DefaultCastLayerMask;
    /// <summary>Cast a sphere of the wheel's radius instead of a ray: smoother over kerbs and steps.</summary>
    public bool UseSphereCast;
    /// <summary>Default body speed (m/s) that switches between the two sub-step counts.</summary>
    public const float DefaultSubstepSpeedThreshold = 40f;
    /// <summary>Default sub-steps of the wheel spin per physics step below the threshold.</summary>
    public const int DefaultSubstepsBelow = 13;
    /// <summary>Default sub-steps of the wheel spin per physics step above the threshold.</summary>
    public const int DefaultSubstepsAbove = 8;
    /// <summary>Body speed (m/s) that switches between the two sub-step counts.</summary>
    public float SubstepSpeedThreshold = DefaultSubstepSpeedThreshold;
    /// <summary>Sub-steps of the wheel spin per physics step below the threshold.</summary>
    public int SubstepsBelow = DefaultSubstepsBelow;
    /// <summary>Sub-steps of the wheel spin per physics step above the threshold.</summary>
    public int SubstepsAbove = DefaultSubstepsAbove;
    /// <summary>How fast grip falls as the load rises: the friction factor drops by this much per unit of load over
    /// <see cref="NominalLoad"/> (0: grip is linear in load).</summary>
    public float LoadSensitivity;
    /// <summary>Load at which the friction curves hold as drawn (N); 0 takes the wheel's share of the car's weight.</summary>
    public float NominalLoad;
    /// <summary>Anti-lock brakes: above a walking pace the brake torque is held to what the tyre can take at its peak,
    /// and eased off while the wheel locks, so the tyre keeps steering while it brakes.</summary>
    public bool AntiLock;
    /// <summary>Traction control: while the driven wheel spins past its peak slip, the drive torque is held to what the
    /// tyre can take at its peak, so the tyre keeps its side grip.</summary>
    public bool TractionControl;

    /// <summary>Contact speed (m/s) below which anti-lock lets the brake act in full, so the car can stop and stand.</summary>
    public const float AntiLockMinSpeed = 2f;
    // Share of the peak the anti-lock aims at, and how much it lets go while the wheel is locking.
    private const float AntiLockMargin = 0.97f, AntiLockRelease = 0.5f, AntiLockSlipFactor = 2f;

    private float _motorTorque, _brakeTorque, _steerAngle;
    private RigidBody? _body;
    private float _omega, _spinAngle, _compression, _sprungMass;
    private Vector3 _com, _previousCom;
    private Quaternion _rotation = Quaternion.Identity, _previousRotation = Quaternion.Identity;
    private bool _hasPreviousPose;
    private bool _grounded, _loadShareReady, _warnedNoBody;
    private WheelGroup? _group;
    // The wheel object's local matrix and the placement it was built from (see MountPoint).
    private Matrix4x4 _localMatrix;
    private Vector3 _localPosition, _localScale;
    private Quaternion _localRotation;
    private bool _hasLocalMatrix;
    // What the wheel last pushed with, and where it last stood: a sleeping car wakes only when these change.
    private float _appliedMotor, _appliedBrake, _appliedSteer, _lastHitDistance;
    private Collider? _lastHitCollider;
    private WheelHit _hit;
    private BadInput _reported;
    // The rest of a grounded step, waiting for the spin in the world's wheel batch (see PhysicsWorld.RunPendingWheels).
    private PendingStep _step;
    private PhysicsWorld? _pendingIn;
    // Shared by the wheels of one thread (hosts may run on several threads, as tests do).
    [ThreadStatic] private static List<PhysicsWheel>? _loadShareScratch;

    /// <summary>The wheels of one body: the mass their brakes held still in the last step, so that the braked wheels
    /// together hold the whole car.</summary>
    private sealed class WheelGroup
    {
        public float BodyMass;
        public float HeldMass, HeldMassNext;
        public long Step = -1;

        public float HoldScale(long step)
        {
            if (step != Step)
            {
                HeldMass = HeldMassNext;
                HeldMassNext = 0f;
                Step = step;
            }
            return HeldMass > 0f ? MathF.Max(1f, BodyMass / HeldMass) : 1f;
        }
    }

    /// <summary>What a grounded step needs once its spin is done, taken when the step began, so that the result is the
    /// one the step would have had there and then, whatever changes in between.</summary>
    private struct PendingStep
    {
        public TyreContact Contact;
        public float Radius, Motor, Resistance, Dt, ForwardPeakGrip, SidewaysPeakGrip, Load, SprungMass;
        public bool Braked, PushGround;
        public Vector3 Normal, Forward, Sideways, Point, ForcePoint, BodyArm, GroundArm;
        public RigidBody Body;
        public RigidBody? Ground;
        public Collider? Collider;
        public WheelGroup? Group;
    }

    // Changes smaller than these are no reason to wake a sleeping car.
    private const float WakeTorque = 1e-3f, WakeSteer = 1e-3f, WakeDistance = 1e-3f, WakeSpeed = 0.01f;

    [Flags]
    private enum BadInput : byte { None = 0, Motor = 1, Brake = 2, Steer = 4, Design = 8 }

    /// <summary>Drive torque on the wheel (N·m, positive drives forward).</summary>
    public float MotorTorque { get => _motorTorque; set => _motorTorque = Checked(value, BadInput.Motor, nameof(MotorTorque)); }
    /// <summary>Brake torque (N·m, never negative).</summary>
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = MathF.Max(0f, Checked(value, BadInput.Brake, nameof(BrakeTorque))); }
    /// <summary>Steer angle about the car's up axis (degrees, positive to the right).</summary>
    public float SteerAngle { get => _steerAngle; set => _steerAngle = Checked(value, BadInput.Steer, nameof(SteerAngle)); }

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm { get { Settle(); return _omega * RpmPerRadPerSecond; } }
    /// <summary>Spin in rad/s, positive rolling forward.</summary>
    public float SpinRate { get { Settle(); return _omega; } }
    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded { get { Settle(); return _grounded; } }
    /// <summary>The last ground hit (all zero in the air).</summary>
    public WheelHit GroundHit { get { Settle(); return _hit; } }
    /// <summary>Suspension compression of the last step (m, 0 fully extended).</summary>
    public float Compression => _compression;
    /// <summary>The share of the car's mass this wheel carries at rest (kg).</summary>
    public float SprungMass => _sprungMass;
    /// <summary>The body this wheel pushes, once found.</summary>
    public RigidBody? AttachedBody => _body;

    /// <summary>The last ground hit; false (and a zero record) when the wheel is in the air.</summary>
    public bool TryGetGroundHit(out WheelHit hit)
    {
        Settle();
        hit = _hit;
        return _grounded;
    }

    /// <summary>Sets the sub-stepping of the wheel spin: <paramref name="stepsBelow"/> sub-steps below
    /// <paramref name="speedThreshold"/> (m/s) and <paramref name="stepsAbove"/> above it.</summary>
    public void ConfigureSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        SubstepSpeedThreshold = float.IsFinite(speedThreshold) ? MathF.Max(0f, speedThreshold) : 0f;
        SubstepsBelow = Math.Max(1, stepsBelow);
        SubstepsAbove = Math.Max(1, stepsAbove);
    }

    /// <summary>World pose of the visible wheel: the centre moved by the suspension, turned by the steer angle and
    /// rolled by the spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Settle();
        var obj = Object;
        var up = CarUp();
        position = obj.TransformPoint(Center) + up * _compression;
        rotation = obj.Rotation
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * GameMath.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    /// <summary>Works out again how much of the car's weight each wheel on the body carries (after wheels are added,
    /// removed or moved, or the mass changes).</summary>
    public void RefreshLoadShare()
    {
        _loadShareReady = false;
        if (_body is { } body) ComputeLoadShares(body);
    }

    protected override void OnStart()
    {
        _body = GetComponentInParent<RigidBody>();
        if (_body is null && !_warnedNoBody)
        {
            _warnedNoBody = true;
            Log.Warning($"PhysicsWheel on '{Object.Path}' has no RigidBody among its parents; it gives no force");
        }
        CheckDesign();
    }

    protected override void OnDisabled()
    {
        Settle();
        ClearContact();
        _hasPreviousPose = false;
    }

    protected override void OnPhysicsStep()
    {
        Settle();
        var body = _body;
        if (body is null || !body.IsActiveAndEnabled) { ClearContact(); _hasPreviousPose = false; return; }
        if (!_loadShareReady) ComputeLoadShares(body);
        var dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var radius = SafeRadius;
        var travel = NonNegative(SuspensionDistance);
        var inertia = 0.5f * MathF.Max(Finite(Mass), MinMass) * radius * radius;
        var substeps = ChooseSubsteps();
        var physics = Host.Physics;
        var gravity = physics.Gravity;

        // The body as its wheels see it this step, read once for all of them.
        var pose = body.WheelPose;
        pose.Refresh();
        _com = pose.CenterOfMass;
        _rotation = pose.Rotation;
        var up = pose.Up;
        var down = -up;
        // The cast starts one radius above the top of the travel: a cast that starts inside the ground misses it,
        // and ground that deep must still reach the bump stop.
        var lift = radius;
        var origin = MountPoint(pose, out var wheelForward) + up * (travel + lift);
        bool hasHit;
        RaycastHit hit;
        if (UseSphereCast) hasHit = physics.SphereCast(origin, radius, down, travel + lift, out hit, CastLayerMask, body, false);
        else
        {
            // The casts of the body's wheels look among the same few leaves of the world's tree: gather them once, in
            // a box about the centre of mass a little wider than the ball that holds this wheel's cast, so the other
            // wheels' casts, whichever way the car faces, lie within it too.
            var castLength = travel + radius + lift;
            var com = pose.CenterOfMass;
            var ball = MathF.Max(Vector3.Distance(origin, com), Vector3.Distance(origin + down * castLength, com));
            var reach = new Vector3(GroundReachSlack * ball + GroundReachMargin);
            hasHit = physics.RaycastShort(origin, down, castLength, out hit, CastLayerMask, body, false, pose.Ground, pose.CenterOfMass, reach);
        }

        // A parked car may sleep: its wheels leave it be until their input or their ground changes, so it neither
        // costs a step nor keeps a push it had when it fell asleep.
        if (body.IsSleeping && !HasWakingChange(hasHit, hit)) return;
        _appliedMotor = _motorTorque;
        _appliedBrake = _brakeTorque;
        _appliedSteer = _steerAngle;
        _lastHitCollider = hasHit ? hit.Collider : null;
        _lastHitDistance = hasHit ? hit.Distance : 0f;

        if (!hasHit || !float.IsFinite(hit.Distance) || Vector3.Dot(hit.Normal, up) < MinNormalUpCosine)
        {
            ClearContact();
            // In the air the wheel keeps spinning with its own torques and nothing else.
            WheelSpin.Step(ref _omega, default, radius, inertia, _motorTorque, _brakeTorque, ForwardFriction, SidewaysFriction, dt, substeps);
            AdvanceSpinAngle(dt);
            KeepPose();
            return;
        }

        // Suspension along the car's up axis.
        var compression = Suspension.Compression(hit.Distance - lift, travel, radius, UseSphereCast, out var overTravel);
        var compressionSpeed = (compression - _compression) / dt;
        var g = gravity.Length();
        var staticLoad = _sprungMass * (g > 0f ? g : 0f);
        var load = Suspension.Force(compression, compressionSpeed, NonNegative(Spring), NonNegative(Damper),
                       GameMath.Clamp01(Finite(TargetPosition)) * travel, staticLoad, _sprungMass, dt)
                   + Suspension.BumpStopForce(overTravel, compressionSpeed, _sprungMass, dt);
        _compression = compression;

        // Contact frame: forward is the steered heading laid on the ground; sideways points to the wheel's right.
        var normal = hit.Normal;
        var heading = Vector3.Transform(wheelForward, pose.SteerTurn(_steerAngle));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        var forwardLength = forward.Length();
        if (forwardLength < 1e-4f) { ClearContact(); KeepPose(); return; }
        forward /= forwardLength;
        var sideways = Vector3.Cross(normal, forward);

        var point = hit.Point;
        var ground = hit.Body;
        var velocity = pose.PointVelocity(point);
        var mean = MeanPointVelocity(pose, point, velocity, dt);
        if (ground is not null && ground != body)
        {
            var groundVelocity = ground.GetPointVelocity(point);
            velocity -= groundVelocity;
            mean -= groundVelocity;
        }
        var contact = new TyreContact
        {
            ForwardSpeed = Vector3.Dot(velocity, forward),
            SidewaysSpeed = Vector3.Dot(velocity, sideways),
            MeanForwardSpeed = Vector3.Dot(mean, forward),
            MeanSidewaysSpeed = Vector3.Dot(mean, sideways),
            Load = load,
            MassShare = _sprungMass,
            GravityForward = Vector3.Dot(gravity, forward),
            GravitySideways = Vector3.Dot(gravity, sideways),
            GravityNormal = MathF.Abs(Vector3.Dot(gravity, normal)),
            HoldScale = _group is { } group ? group.HoldScale(physics.StepIndex) : 1f,
            GripLoad = load * TyreModel.LoadFactor(load, NominalLoad > 0f ? NominalLoad : staticLoad, Finite(LoadSensitivity)),
        };

        // Wheel spin in sub-steps, then the low-speed blend and the friction budget. The spin waits in the world's
        // batch, to be run beside the other wheels' spins; whatever reads this wheel's results, or pushes a body,
        // before then has the batch run first, so nothing can tell the difference.
        var resistance = AntiLockBrake(_brakeTorque, contact, radius) + NonNegative(RollingResistance) * load * radius;
        var motor = TractionLimit(_motorTorque, contact, radius);
        var forcePoint = point + up * Finite(ForceAppPointDistance);
        var pushGround = ground is not null && ground != body && !ground.IsKinematic;
        _step = new PendingStep
        {
            Contact = contact,
            Radius = radius,
            Motor = motor,
            Resistance = resistance,
            Dt = dt,
            ForwardPeakGrip = ForwardFriction.PeakGrip,
            SidewaysPeakGrip = SidewaysFriction.PeakGrip,
            Load = load,
            SprungMass = _sprungMass,
            Braked = _brakeTorque > 0f,
            PushGround = pushGround,
            Normal = normal,
            Forward = forward,
            Sideways = sideways,
            Point = point,
            ForcePoint = forcePoint,
            BodyArm = pose.LeverArm(forcePoint),
            GroundArm = pushGround ? ground!.LeverArm(point) : default,
            Body = body,
            Ground = ground,
            Collider = hit.Collider,
            Group = _group,
        };
        _pendingIn = physics;
        physics.QueueWheel(this, new WheelSpinRun(_omega, contact, radius, inertia, motor, resistance, ForwardFriction, SidewaysFriction, dt, substeps));
        KeepPose();
    }

    /// <summary>The rest of a grounded step once its spin has run: the tyre force, the push on the car (and on the
    /// ground body) and the ground hit.</summary>
    internal void FinishStep(in WheelSpinRun run)
    {
        _pendingIn = null;
        _omega = run.Omega;
        var spin = run.Finish();
        ref var s = ref _step;
        var tyre = TyreModel.Resolve(s.Contact, spin.Force, spin.Held, (s.Motor - s.Resistance) / s.Radius, (s.Motor + s.Resistance) / s.Radius,
            s.ForwardPeakGrip, s.SidewaysPeakGrip, s.Dt);
        if (spin.Held && s.Braked && s.Group is { } held) held.HeldMassNext += s.SprungMass;

        // The ground pushes along its normal: pushing along the car's up axis would drive a pitched car backwards.
        var force = s.Normal * s.Load + s.Forward * tyre.Forward + s.Sideways * tyre.Sideways;
        if (IsFinite(force))
        {
            s.Body.AddForceWithArm(force, s.ForcePoint, s.BodyArm);
            // The ground body takes the reaction, unless it is moved by script.
            if (s.PushGround) s.Ground!.AddForceWithArm(-force, s.Point, s.GroundArm);
        }

        _grounded = true;
        _hit = new WheelHit
        {
            Point = s.Point,
            Normal = s.Normal,
            ForwardDir = s.Forward,
            SidewaysDir = s.Sideways,
            ForwardSlip = spin.ForwardSlip,
            SidewaysSlip = spin.SidewaysSlip,
            Force = s.Load,
            Collider = s.Collider,
        };
        AdvanceSpinAngle(s.Dt);
        s = default;
    }

    // Where the wheel centre sits at full extension, and the wheel object's forward axis. A wheel object right under
    // the body's object is placed from the body's matrix and the wheel's own local matrix, kept while its local
    // placement stays put: the same operations the object's own world pose takes, without building it every step.
    private Vector3 MountPoint(WheelBodyPose pose, out Vector3 forward)
    {
        var obj = Object;
        if (!ReferenceEquals(obj.Parent, pose.Object))
        {
            forward = obj.Forward;
            return obj.TransformPoint(Center);
        }
        var localPosition = obj.LocalPosition;
        var localRotation = obj.LocalRotation;
        var localScale = obj.LocalScale;
        if (!_hasLocalMatrix || !SameBits(localPosition, _localPosition) || !SameBits(localScale, _localScale) || !SameBits(localRotation, _localRotation))
        {
            _localPosition = localPosition;
            _localRotation = localRotation;
            _localScale = localScale;
            _localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            _hasLocalMatrix = true;
        }
        forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(pose.ObjectRotation * localRotation));
        return Vector3.Transform(Center, _localMatrix * pose.ObjectToWorld);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);
    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    /// <summary>Whether the step waiting for its spin will push <paramref name="body"/> (the car, or the ground body).</summary>
    internal bool PendingPushes(RigidBody body) =>
        _pendingIn is not null && (ReferenceEquals(_step.Body, body) || (_step.PushGround && ReferenceEquals(_step.Ground, body)));

    // A grounded step still waiting for its spin is finished before anything reads or changes this wheel.
    private void Settle() => _pendingIn?.RunPendingWheels();

    // Velocity of the body's material at the point, averaged over the last step from the two poses. Falls back on
    // the body's velocity on the first step and after a teleport.
    private Vector3 MeanPointVelocity(WheelBodyPose pose, Vector3 point, Vector3 velocity, float dt)
    {
        if (!_hasPreviousPose) return velocity;
        var arm = point - _com;
        var previousArm = Vector3.Transform(arm, pose.TurnSince(_previousRotation));
        var mean = (_com - _previousCom + arm - previousArm) / dt;
        return IsFinite(mean) && Vector3.DistanceSquared(mean, velocity) < MaxMeanVelocityGap * MaxMeanVelocityGap ? mean : velocity;
    }

    private float AntiLockBrake(float brake, in TyreContact contact, float radius)
    {
        if (!AntiLock || !(brake > 0f) || MathF.Abs(contact.ForwardSpeed) < AntiLockMinSpeed) return brake;
        var peak = contact.FrictionLoad * MathF.Max(0f, ForwardFriction.ExtremumValue) * ForwardFriction.StiffnessOrZero * radius * AntiLockMargin;
        // The last step's slip says whether the wheel is already past its peak towards a lock.
        if (_hit.ForwardSlip < -AntiLockSlipFactor * ForwardFriction.SafeExtremumSlip) peak *= AntiLockRelease;
        return MathF.Min(brake, peak);
    }

    private float TractionLimit(float motor, in TyreContact contact, float radius)
    {
        if (!TractionControl || motor == 0f) return motor;
        // Only while the wheel spins the way it is driven, past its peak; deep past it, it lets go further.
        var spin = _hit.ForwardSlip * MathF.Sign(motor);
        var peakSlip = ForwardFriction.SafeExtremumSlip;
        if (spin < peakSlip) return motor;
        var peak = contact.FrictionLoad * MathF.Max(0f, ForwardFriction.ExtremumValue) * ForwardFriction.StiffnessOrZero * radius * AntiLockMargin;
        if (spin > AntiLockSlipFactor * peakSlip) peak *= AntiLockRelease;
        return MathF.CopySign(MathF.Min(MathF.Abs(motor), peak), motor);
    }

    private bool HasWakingChange(bool hasHit, in RaycastHit hit)
    {
        var changed = MathF.Abs(_motorTorque - _appliedMotor) > WakeTorque
                      || MathF.Abs(_brakeTorque - _appliedBrake) > WakeTorque
                      || MathF.Abs(_steerAngle - _appliedSteer) > WakeSteer
                      || hasHit != _grounded
                      || (hasHit && (!ReferenceEquals(hit.Collider, _lastHitCollider) || MathF.Abs(hit.Distance - _lastHitDistance) > WakeDistance))
                      || (hasHit && hit.Body is { } ground && ground != _body && ground.Velocity.LengthSquared() > 0f)
                      // Something set the body moving: a sleeper given a velocity wakes in the coming step.
                      || _body!.Velocity.LengthSquared() > WakeSpeed * WakeSpeed
                      || _body.AngularVelocity.LengthSquared() > WakeSpeed * WakeSpeed;
        if (changed) _body!.WakeUp();
        return changed;
    }

    private void KeepPose()
    {
        _previousCom = _com;
        _previousRotation = _rotation;
        _hasPreviousPose = true;
    }

    private int ChooseSubsteps()
    {
        var speed = _body is { } b ? b.Velocity.Length() : 0f;
        return Math.Max(1, speed < SubstepSpeedThreshold ? SubstepsBelow : SubstepsAbove);
    }

    private void AdvanceSpinAngle(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.Tau || _spinAngle < -MathF.Tau) _spinAngle %= MathF.Tau;
    }

    private void ClearContact()
    {
        _grounded = false;
        _hit = default;
        _compression = 0f;
    }

    private Vector3 CarUp()
    {
        var bodyObject = _body?.OwnerObject ?? Object;
        return bodyObject.Up;
    }

    private void ComputeLoadShares(RigidBody body)
    {
        var wheels = _loadShareScratch ??= new List<PhysicsWheel>();
        wheels.Clear();
        body.Object.GetComponentsInChildren(wheels, includeInactive: false);
        var count = 0;
        for (var i = 0; i < wheels.Count; i++)
            if (wheels[i].Enabled && wheels[i].GetComponentInParent<RigidBody>() == body) wheels[count++] = wheels[i];
        if (count == 0) { wheels.Clear(); return; }
        Span<Vector2> positions = count <= 64 ? stackalloc Vector2[count] : new Vector2[count];
        Span<float> shares = count <= 64 ? stackalloc float[count] : new float[count];
        var group = new WheelGroup { BodyMass = body.Mass };
        var bodyObject = body.Object;
        var com = bodyObject.InverseTransformPoint(body.WorldCenterOfMass);
        for (var i = 0; i < count; i++)
        {
            var local = bodyObject.InverseTransformPoint(wheels[i].Object.TransformPoint(wheels[i].Center)) - com;
            positions[i] = new Vector2(local.X, local.Z);
        }
        WheelLoadShare.Compute(positions, shares);
        for (var i = 0; i < count; i++)
        {
            wheels[i]._sprungMass = body.Mass * shares[i];
            wheels[i]._group = group;
            wheels[i]._loadShareReady = true;
        }
        wheels.Clear();
        _loadShareReady = true;
    }

    private float SafeRadius => float.IsFinite(Radius) && Radius > MinRadius ? Radius : MinRadius;

    private void CheckDesign()
    {
        if ((_reported & BadInput.Design) != 0) return;
        string? problem = null;
        if (!(Radius >= MinRadius)) problem = $"Radius {Radius} is below {MinRadius} m";
        else if (!(Mass >= MinMass)) problem = $"Mass {Mass} is below {MinMass} kg";
        else if (!(SuspensionDistance >= 0f)) problem = $"SuspensionDistance {SuspensionDistance} is not a length";
        else if (!(Spring >= 0f) || !(Damper >= 0f)) problem = $"Spring {Spring} or Damper {Damper} is negative or not a number";
        else if (!(TargetPosition >= 0f && TargetPosition <= 1f)) problem = $"TargetPosition {TargetPosition} is outside 0..1";
        if (problem is null) return;
        _reported |= BadInput.Design;
        Log.Warning($"PhysicsWheel on '{Object.Path}': {problem}; using the nearest usable value");
    }

    private float Checked(float value, BadInput kind, string name)
    {
        if (float.IsFinite(value)) return value;
        if ((_reported & kind) == 0 && OwnerObject?.Host is { } host)
        {
            _reported |= kind;
            host.Log.Warning($"PhysicsWheel on '{Object.Path}': {name} was set to {value}; using 0");
        }
        return 0f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
