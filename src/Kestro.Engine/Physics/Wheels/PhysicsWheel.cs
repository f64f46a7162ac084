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
    /// <summary>Body speed (m/s) that switches between the two sub-step counts.</summary>
    public float SubstepSpeedThreshold = 40f;
    /// <summary>Sub-steps of the wheel spin per physics step below the threshold.</summary>
    public int SubstepsBelow = 13;
    /// <summary>Sub-steps of the wheel spin per physics step above the threshold.</summary>
    public int SubstepsAbove = 8;

    private float _motorTorque, _brakeTorque, _steerAngle;
    private RigidBody? _body;
    private float _omega, _spinAngle, _compression, _sprungMass;
    private Vector3 _com, _previousCom;
    private Quaternion _rotation = Quaternion.Identity, _previousRotation = Quaternion.Identity;
    private bool _hasPreviousPose;
    private bool _grounded, _loadShareReady, _warnedNoBody;
    private WheelHit _hit;
    private BadInput _reported;
    // Shared by the wheels of one thread (hosts may run on several threads, as tests do).
    [ThreadStatic] private static List<PhysicsWheel>? _loadShareScratch;

    [Flags]
    private enum BadInput : byte { None = 0, Motor = 1, Brake = 2, Steer = 4, Design = 8 }

    /// <summary>Drive torque on the wheel (N·m, positive drives forward).</summary>
    public float MotorTorque { get => _motorTorque; set => _motorTorque = Checked(value, BadInput.Motor, nameof(MotorTorque)); }
    /// <summary>Brake torque (N·m, never negative).</summary>
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = MathF.Max(0f, Checked(value, BadInput.Brake, nameof(BrakeTorque))); }
    /// <summary>Steer angle about the car's up axis (degrees, positive to the right).</summary>
    public float SteerAngle { get => _steerAngle; set => _steerAngle = Checked(value, BadInput.Steer, nameof(SteerAngle)); }

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _omega * RpmPerRadPerSecond;
    /// <summary>Spin in rad/s, positive rolling forward.</summary>
    public float SpinRate => _omega;
    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => _grounded;
    /// <summary>The last ground hit (all zero in the air).</summary>
    public WheelHit GroundHit => _hit;
    /// <summary>Suspension compression of the last step (m, 0 fully extended).</summary>
    public float Compression => _compression;
    /// <summary>The share of the car's mass this wheel carries at rest (kg).</summary>
    public float SprungMass => _sprungMass;
    /// <summary>The body this wheel pushes, once found.</summary>
    public RigidBody? AttachedBody => _body;

    /// <summary>The last ground hit; false (and a zero record) when the wheel is in the air.</summary>
    public bool TryGetGroundHit(out WheelHit hit)
    {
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
        ClearContact();
        _hasPreviousPose = false;
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || !body.IsActiveAndEnabled) { ClearContact(); _hasPreviousPose = false; return; }
        if (!_loadShareReady) ComputeLoadShares(body);
        // A body resting on wheels is held up by forces the physics cannot see as contacts; let it sleep and it
        // would keep the velocity of its last push and hop when it wakes. Keep it awake.
        body.WakeUp();

        var dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var radius = SafeRadius;
        var travel = NonNegative(SuspensionDistance);
        var inertia = 0.5f * MathF.Max(Finite(Mass), MinMass) * radius * radius;
        var substeps = ChooseSubsteps();
        var physics = Host.Physics;
        var gravity = physics.Gravity;

        _com = body.WorldCenterOfMass;
        _rotation = body.Rotation;
        var up = CarUp();
        var down = -up;
        // The cast starts one radius above the top of the travel: a cast that starts inside the ground misses it,
        // and ground that deep must still reach the bump stop.
        var lift = radius;
        var origin = Object.TransformPoint(Center) + up * (travel + lift);
        bool hasHit;
        RaycastHit hit;
        if (UseSphereCast) hasHit = physics.SphereCast(origin, radius, down, travel + lift, out hit, CastLayerMask, body, false);
        else hasHit = physics.Raycast(origin, down, travel + radius + lift, out hit, CastLayerMask, body, false);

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
        var heading = Vector3.Transform(Object.Forward, Quaternion.CreateFromAxisAngle(up, _steerAngle * GameMath.Deg2Rad));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        var forwardLength = forward.Length();
        if (forwardLength < 1e-4f) { ClearContact(); KeepPose(); return; }
        forward /= forwardLength;
        var sideways = Vector3.Cross(normal, forward);

        var point = hit.Point;
        var ground = hit.Body;
        var velocity = body.GetPointVelocity(point);
        var mean = MeanPointVelocity(point, velocity, dt);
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
        };

        // Wheel spin in sub-steps, then the low-speed blend and the friction budget.
        var resistance = _brakeTorque + NonNegative(RollingResistance) * load * radius;
        var spin = WheelSpin.Step(ref _omega, contact, radius, inertia, _motorTorque, resistance, ForwardFriction, SidewaysFriction, dt, substeps);
        var tyre = TyreModel.Resolve(contact, spin.Force, spin.Held, (_motorTorque - resistance) / radius, (_motorTorque + resistance) / radius,
            ForwardFriction, SidewaysFriction, dt);

        // The ground pushes along its normal: pushing along the car's up axis would drive a pitched car backwards.
        var force = normal * load + forward * tyre.Forward + sideways * tyre.Sideways;
        if (IsFinite(force))
        {
            body.AddForceAtPosition(force, point + up * Finite(ForceAppPointDistance), ForceMode.Force);
            // The ground body takes the reaction, unless it is moved by script.
            if (ground is not null && ground != body && !ground.IsKinematic) ground.AddForceAtPosition(-force, point, ForceMode.Force);
        }

        _grounded = true;
        _hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = sideways,
            ForwardSlip = spin.ForwardSlip,
            SidewaysSlip = spin.SidewaysSlip,
            Force = load,
            Collider = hit.Collider,
        };
        AdvanceSpinAngle(dt);
        KeepPose();
    }

    // Velocity of the body's material at the point, averaged over the last step from the two poses. Falls back on
    // the body's velocity on the first step and after a teleport.
    private Vector3 MeanPointVelocity(Vector3 point, Vector3 velocity, float dt)
    {
        if (!_hasPreviousPose) return velocity;
        var arm = point - _com;
        var previousArm = Vector3.Transform(arm, _previousRotation * Quaternion.Conjugate(_rotation));
        var mean = (_com - _previousCom + arm - previousArm) / dt;
        return IsFinite(mean) && Vector3.DistanceSquared(mean, velocity) < MaxMeanVelocityGap * MaxMeanVelocityGap ? mean : velocity;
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
