using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kestro.Engine;

/// <summary>A simulated body. Colliders on its object and children (down to the next body) make its shape; mass is
/// spread over them, the centre of mass is theirs unless set. The object's placement is written by physics after
/// every step; setting it from game code teleports the body.</summary>
public sealed class RigidBody : Component
{
    /// <summary>Default angular drag: a little, so spinning bodies come to rest.</summary>
    public const float DefaultAngularDrag = 0.05f;
    /// <summary>Mass of a new body (kg).</summary>
    public const float DefaultMass = 1f;

    [Copied] private float _mass = DefaultMass;
    [Copied] private float _drag;
    [Copied] private float _angularDrag = DefaultAngularDrag;
    [Copied] private bool _useGravity = true;
    [Copied] private bool _isKinematic;
    [Copied] private bool _interpolate;
    [Copied] private bool _continuous;
    [Copied] private bool _customCenterOfMass;
    [Copied] private Vector3 _centerOfMass;

    // Run-time state.
    internal PhysicsWorld? World;
    internal JBody? Jitter;
    internal readonly List<Collider> Colliders = new();
    internal bool NeedsRebuild;
    internal bool TeleportPending;
    internal Action<SceneObject>? PlacementHandler;
    internal JSymmetricMatrix LocalInverseInertia = JSymmetricMatrix.Identity;
    internal Vector3 LastScale;
    internal float UnitDensityMass;
    internal SceneObject? WatchedParent;
    internal bool IsNested;
    private Vector3 _comOffset;          // body origin relative to the object, in the object's rotation frame (m)
    private Vector3 _force, _torque;     // accumulated for the next step, world space
    private Vector3 _previousPosition, _currentPosition;
    private Quaternion _previousRotation = Quaternion.Identity, _currentRotation = Quaternion.Identity;
    private bool _hasMovePosition, _hasMoveRotation, _kinematicMoved, _landPending;
    private Vector3 _landPosition;
    private Quaternion _landRotation = Quaternion.Identity;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;

    /// <summary>Mass in kg (must be positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, $"mass of '{Name}' must be a positive number of kg");
            if (_mass == value) return;
            _mass = value;
            if (Jitter is not null && !NeedsRebuild && World is not null) PhysicsWorld.ApplyMassProperties(this);
            else MarkRebuild();
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1/(1 + Drag·dt) each step.</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    /// <summary>Angular drag: angular velocity shrinks by 1/(1 + AngularDrag·dt) each step.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Jitter is not null) Jitter.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by game code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>) and pushes others, but forces do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            World?.RunPendingWheelsPushing(this);
            _isKinematic = value;
            if (Jitter is not null) Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            MarkRebuild();
        }
    }

    /// <summary>Whether renderers should draw this body at <see cref="GetInterpolatedPose"/> instead of its last step pose.</summary>
    public bool Interpolate { get => _interpolate; set => _interpolate = value; }

    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Jitter is not null) Jitter.EnableCcd = value; }
    }

    /// <summary>Centre of mass as a point in the object's local space. Setting it pins it there; reading it gives the
    /// computed one until then.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_customCenterOfMass) return _centerOfMass;
            World?.EnsureSynced();
            var s = OwnerObject?.LossyScale ?? Vector3.One;
            return new Vector3(SafeDiv(_comOffset.X, s.X), SafeDiv(_comOffset.Y, s.Y), SafeDiv(_comOffset.Z, s.Z));
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentException($"centre of mass of '{Name}' must be finite", nameof(value));
            _centerOfMass = value;
            _customCenterOfMass = true;
            // Vehicles move their centre of mass every step: shift it in place instead of rebuilding.
            if (World is not null && OwnerObject is { } o) World.MoveCenterOfMass(this, value * o.LossyScale);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        MarkRebuild();
    }

    internal bool HasCustomCenterOfMass => _customCenterOfMass;
    internal Vector3 CustomCenterOfMass => _centerOfMass;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.EnsureSynced();
            if (Jitter is not null) return Jitter.Position.ToN();
            return OwnerObject is { } o ? o.Position + Vector3.Transform(_comOffset, o.Rotation) : _comOffset;
        }
    }

    /// <summary>World position of the body (its object's position) as of the last step or teleport.</summary>
    public Vector3 Position
    {
        get
        {
            World?.EnsureSynced();
            return Jitter is null ? OwnerObject?.Position ?? Vector3.Zero : _currentPosition;
        }
    }

    /// <summary>World rotation of the body as of the last step or teleport.</summary>
    public Quaternion Rotation
    {
        get
        {
            World?.EnsureSynced();
            return Jitter is null ? OwnerObject?.Rotation ?? Quaternion.Identity : _currentRotation;
        }
    }

    /// <summary>Velocity of the centre of mass (m/s, world).</summary>
    public Vector3 Velocity
    {
        get => Jitter?.Velocity.ToN() ?? Vector3.Zero;
        set
        {
            if (Jitter is null || !IsFinite(value)) return;
            if (Jitter.MotionType == MotionType.Static) return;
            Jitter.Velocity = value.ToJ();
            if (value != Vector3.Zero) Jitter.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity (rad/s, world).</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter?.AngularVelocity.ToN() ?? Vector3.Zero;
        set
        {
            if (Jitter is null || !IsFinite(value)) return;
            if (Jitter.MotionType == MotionType.Static) return;
            Jitter.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Jitter.SetActivationState(true);
        }
    }

    /// <summary>Whether the body is asleep (at rest and skipped by the solver until something wakes it).</summary>
    public bool IsSleeping => Jitter is { IsActive: false };

    public void Sleep()
    {
        World?.RunPendingWheelsPushing(this);
        Jitter?.SetActivationState(false);
    }

    public void WakeUp()
    {
        World?.RunPendingWheelsPushing(this);
        Jitter?.SetActivationState(true);
    }

    /// <summary>Inertia about the centre of mass, as the diagonal of the body-space tensor (kg·m²).</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            World?.EnsureSynced();
            JSymmetricMatrix.Inverse(LocalInverseInertia, out var inertia);
            return new Vector3(inertia.M11, inertia.M22, inertia.M33);
        }
    }

    /// <summary>Adds a force (or acceleration, impulse, velocity change) through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Wheels still waiting to push go first, so the pushes add up in the order they were given.
        World?.RunPendingWheelsPushing(this);
        AddForceNow(force, mode);
    }

    private void AddForceNow(Vector3 force, ForceMode mode)
    {
        if (Jitter is null || !IsFinite(force) || !IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: AddVelocity(force / _mass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
        }
        if (!Jitter.IsActive) Jitter.SetActivationState(true);
    }

    /// <summary>Adds a force at a world point: the part off the centre of mass also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        World?.RunPendingWheelsPushing(this);
        if (Jitter is null || !IsFinite(force) || !IsFinite(worldPoint) || !IsDynamic) return;
        World?.EnsureSynced();
        var torque = Vector3.Cross(worldPoint - Jitter.Position.ToN(), force);
        AddForceNow(force, mode);
        AddTorqueNow(torque, mode);
    }

    /// <summary>The lever arm from the centre of mass to a world point, as of now.</summary>
    internal Vector3 LeverArm(Vector3 worldPoint)
    {
        World?.EnsureSynced();
        return Jitter is null ? Vector3.Zero : worldPoint - Jitter.Position.ToN();
    }

    /// <summary><see cref="AddForceAtPosition"/> (as a force) about a lever arm taken earlier with <see cref="LeverArm"/>:
    /// a push worked out at one moment and given later turns the body as it would have then.</summary>
    internal void AddForceWithArm(Vector3 force, Vector3 worldPoint, Vector3 arm)
    {
        if (Jitter is null || !IsFinite(force) || !IsFinite(worldPoint) || !IsDynamic) return;
        World?.EnsureSynced();
        var torque = Vector3.Cross(arm, force);
        AddForceNow(force, ForceMode.Force);
        AddTorqueNow(torque, ForceMode.Force);
    }

    /// <summary>Adds a torque about the centre of mass (world axes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        World?.RunPendingWheelsPushing(this);
        AddTorqueNow(torque, mode);
    }

    private void AddTorqueNow(Vector3 torque, ForceMode mode)
    {
        if (Jitter is null || !IsFinite(torque) || !IsDynamic) return;
        World?.EnsureSynced();
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += ApplyInertia(torque); break;
            case ForceMode.Impulse: AddAngularVelocity(ApplyInverseInertia(torque)); break;
            case ForceMode.VelocityChange: AddAngularVelocity(torque); break;
        }
        if (!Jitter.IsActive) Jitter.SetActivationState(true);
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>Velocity of the body's material at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Jitter is null) return Vector3.Zero;
        World?.EnsureSynced();
        return Jitter.Velocity.ToN() + Vector3.Cross(Jitter.AngularVelocity.ToN(), worldPoint - Jitter.Position.ToN());
    }

    /// <summary>Velocity of the body's material at a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Object.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to this world position during the next step, carrying what rests on it.
    /// A dynamic body is placed there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (!_isKinematic) { Object.Position = position; return; }
        _movePosition = position;
        _hasMovePosition = true;
        World?.MarkActive(this);
    }

    /// <summary>Turns a kinematic body to this world rotation during the next step. A dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic) { Object.Rotation = rotation; return; }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        World?.MarkActive(this);
    }

    /// <summary>The pose between the last two steps for drawing; <paramref name="alpha"/> 0 is the previous step, 1 the latest.</summary>
    public (Vector3 Position, Quaternion Rotation) GetInterpolatedPose(float alpha)
    {
        if (Jitter is null) return (OwnerObject?.Position ?? Vector3.Zero, OwnerObject?.Rotation ?? Quaternion.Identity);
        alpha = Math.Clamp(alpha, 0f, 1f);
        return (Vector3.Lerp(_previousPosition, _currentPosition, alpha), Quaternion.Slerp(_previousRotation, _currentRotation, alpha));
    }

    protected override void OnEnabled() => Host.Physics.AddBody(this);

    protected override void OnDisabled() => World?.RemoveBody(this);

    private bool IsDynamic => !_isKinematic && Jitter is { MotionType: MotionType.Dynamic };

    private void MarkRebuild() => World?.MarkBodyChanged(this);

    private void AddVelocity(Vector3 dv) => Jitter!.Velocity = (Jitter.Velocity.ToN() + dv).ToJ();

    private void AddAngularVelocity(Vector3 dw) => Jitter!.AngularVelocity = (Jitter.AngularVelocity.ToN() + dw).ToJ();

    private Vector3 ApplyInverseInertia(Vector3 worldVector) => JitterConvert.ApplyInverseInertia(LocalInverseInertia, Jitter!.Orientation.ToN(), worldVector);

    private Vector3 ApplyInertia(Vector3 worldVector)
    {
        JSymmetricMatrix.Inverse(LocalInverseInertia, out var inertia);
        return JitterConvert.ApplyInverseInertia(inertia, Jitter!.Orientation.ToN(), worldVector);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- used by joints: instant impulses and effective masses, zero for bodies that do not respond ----

    internal bool RespondsToImpulses => Jitter is { MotionType: MotionType.Dynamic } && !_isKinematic;

    /// <summary>1 / effective mass for an impulse along unit <paramref name="n"/> at a world point.</summary>
    internal float InverseMassAt(Vector3 n, Vector3 worldPoint)
    {
        if (!RespondsToImpulses) return 0f;
        var rn = Vector3.Cross(worldPoint - Jitter!.Position.ToN(), n);
        return 1f / _mass + Vector3.Dot(rn, ApplyInverseInertia(rn));
    }

    /// <summary>1 / effective inertia for an angular impulse about unit <paramref name="axis"/>.</summary>
    internal float InverseInertiaAbout(Vector3 axis) => RespondsToImpulses ? Vector3.Dot(axis, ApplyInverseInertia(axis)) : 0f;

    internal void ApplyImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (!RespondsToImpulses) return;
        AddVelocity(impulse / _mass);
        AddAngularVelocity(ApplyInverseInertia(Vector3.Cross(worldPoint - Jitter!.Position.ToN(), impulse)));
        if (!Jitter.IsActive) Jitter.SetActivationState(true);
    }

    internal void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (!RespondsToImpulses) return;
        AddAngularVelocity(ApplyInverseInertia(angularImpulse));
        if (!Jitter!.IsActive) Jitter.SetActivationState(true);
    }

    // ---- called by PhysicsWorld ----

    internal Vector3 ComOffset => _comOffset;

    internal void SetComOffset(Vector3 offset) => _comOffset = offset;

    /// <summary>Sets the body origin offset and places the Jitter body where the object is.</summary>
    internal void PlaceFromObject(Vector3 comOffset)
    {
        _comOffset = comOffset;
        var o = Object;
        var rot = o.Rotation;
        var pos = o.Position;
        Jitter!.Position = (pos + Vector3.Transform(comOffset, rot)).ToJ();
        Jitter.Orientation = rot.ToJ();
        ResetInterpolation(pos, rot);
        TeleportPending = false;
    }

    internal void ResetInterpolation(Vector3 pos, Quaternion rot)
    {
        _previousPosition = _currentPosition = pos;
        _previousRotation = _currentRotation = rot;
        PoseVersion++;
    }

    /// <summary>Grows whenever the last two step poses change; the drawing pose cache compares it.</summary>
    internal int PoseVersion;

    /// <summary>The pose this body's wheels share within a step.</summary>
    internal WheelBodyPose WheelPose => _wheelPose ??= new WheelBodyPose(this);
    private WheelBodyPose? _wheelPose;
    // What carries a renderer from its placement to where this body is drawn, and what it was worked out from.
    internal Matrix4x4 RenderCarry;
    internal int RenderCarryPose = -1, RenderCarryPlacement = -1;
    internal float RenderCarryAlpha = float.NaN;

    /// <summary>Before the world step: drag, accumulated forces, kinematic moves.</summary>
    internal void BeforeStep(float dt, int substeps)
    {
        var body = Jitter!;
        _previousPosition = _currentPosition;
        _previousRotation = _currentRotation;
        PoseVersion++;
        if (body.MotionType == MotionType.Dynamic)
        {
            var pushed = _force != Vector3.Zero || _torque != Vector3.Zero;
            // A pending push wakes a sleeping body; otherwise a sleeper stays as it is and nothing is carried over.
            if (!body.IsActive && pushed) body.SetActivationState(true);
            if (body.IsActive)
            {
                ref var data = ref body.Data;
                if (_drag > 0f) data.Velocity *= 1f / (1f + _drag * dt);
                if (_angularDrag > 0f) data.AngularVelocity *= 1f / (1f + _angularDrag * dt);
                // Forces act inside the physics sub-steps, as gravity does, so a body held up by forces reads the
                // speed it really has at the end of the step (zero at rest), not a push given all at once before it.
                // The change per sub-step is written whole: Jitter leaves a stale one on a body that slept.
                var h = dt / Math.Max(1, substeps);
                var dv = _useGravity ? World!.Gravity * h : Vector3.Zero;
                data.DeltaVelocity = (dv + _force * (h / _mass)).ToJ();
                data.DeltaAngularVelocity = (ApplyInverseInertia(_torque) * h).ToJ();
            }
            _force = _torque = Vector3.Zero;
            RecordPreStep(body);
        }
        else if (body.MotionType == MotionType.Kinematic)
        {
            _force = _torque = Vector3.Zero;
            if (_hasMovePosition || _hasMoveRotation)
            {
                var rot = body.Orientation.ToN();
                var targetRot = _hasMoveRotation ? _moveRotation : rot;
                var targetPos = _hasMovePosition ? _movePosition : Position;
                var targetCom = targetPos + Vector3.Transform(_comOffset, targetRot);
                body.Velocity = ((targetCom - body.Position.ToN()) / dt).ToJ();
                body.AngularVelocity = AngularVelocityTowards(rot, targetRot, dt).ToJ();
                _hasMovePosition = _hasMoveRotation = false;
                _kinematicMoved = true;
                _landPending = true;
                _landPosition = targetPos;
                _landRotation = targetRot;
            }
            else if (_kinematicMoved)
            {
                // The move is done: stop, so the platform does not drift on.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                _kinematicMoved = false;
            }
            RecordPreStep(body);
        }
    }

    // Contact reports give the velocities the bodies met with, before the solver took them apart.
    private Vector3 _preStepVelocity, _preStepAngularVelocity, _preStepCom;

    private void RecordPreStep(JBody body)
    {
        _preStepVelocity = body.Velocity.ToN();
        _preStepAngularVelocity = body.AngularVelocity.ToN();
        _preStepCom = body.Position.ToN();
    }

    /// <summary>Velocity at a world point as it was when the last step began.</summary>
    internal Vector3 GetPreStepPointVelocity(Vector3 worldPoint) =>
        _preStepVelocity + Vector3.Cross(_preStepAngularVelocity, worldPoint - _preStepCom);

    /// <summary>After the world step: write the pose back to the object without raising a teleport.</summary>
    internal void AfterStep()
    {
        var body = Jitter!;
        Vector3 pos;
        Quaternion rot;
        if (_landPending)
        {
            // Integration leaves a kinematic move a rounding error short; land exactly where it was sent.
            _landPending = false;
            pos = _landPosition;
            rot = _landRotation;
            ref var data = ref body.Data;
            data.Position = (pos + Vector3.Transform(_comOffset, rot)).ToJ();
            data.Orientation = rot.ToJ();
        }
        else
        {
            rot = body.Orientation.ToN();
            pos = body.Position.ToN() - Vector3.Transform(_comOffset, rot);
        }
        _currentPosition = pos;
        _currentRotation = rot;
        PoseVersion++;
        Object.SetWorldPoseSilently(pos, rot);
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
