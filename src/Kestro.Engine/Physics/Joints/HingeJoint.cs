using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kestro.Engine;

/// <summary>A hinge (door, bonnet, flap): the bodies share <see cref="PhysicsJoint.Anchor"/> and turn only about
/// <see cref="Axis"/>. Made of a ball socket and a hinge angle with optional limits; the spring is ours and is
/// integrated implicitly so stiff springs stay stable. The angle is this body's turn relative to the connected one,
/// in degrees, positive by the left-hand rule about the axis.</summary>
public sealed class HingeJoint : PhysicsJoint
{
    /// <summary>A limit counts as hit when the hinge is this close to it (degrees).</summary>
    public const float LimitContactDegrees = 1f;
    /// <summary>Slowest approach (rad/s) that bounces off a limit.</summary>
    public const float MinimumBounceSpeed = 0.1f;

    /// <summary>Hinge axis in this object's local space.</summary>
    public Vector3 Axis = Vector3.UnitY;
    public bool UseLimits;
    /// <summary>Lowest angle (degrees).</summary>
    public float MinAngle = -90f;
    /// <summary>Highest angle (degrees).</summary>
    public float MaxAngle = 90f;
    /// <summary>Share of the approach speed kept when the hinge hits a limit (0..1).</summary>
    public float LimitBounciness;
    public bool UseSpring;
    /// <summary>Spring stiffness towards <see cref="TargetPosition"/> (N·m per radian).</summary>
    public float Spring;
    /// <summary>Damping of the spring (N·m·s per radian).</summary>
    public float Damper;
    /// <summary>Angle the spring pulls towards (degrees).</summary>
    public float TargetPosition;

    private BallSocket? _socket;
    private HingeAngle? _angle;
    private RigidBody? _own, _connected;
    private Vector3 _worldAxis;
    private float _preAxisSpeed, _driveImpulse;

    /// <summary>Current hinge angle (degrees).</summary>
    public float Angle => _angle is { IsValid: true } a ? a.Angle.Degree : 0f;

    /// <summary>Current turning speed of this body relative to the connected one about the axis (degrees per second).</summary>
    public float Velocity => ConstraintsBuilt ? AxisSpeed() * (180f / MathF.PI) : 0f;

    private protected override void CreateConstraints(RigidBody own, RigidBody? connected, JBody connectedJitter)
    {
        _own = own;
        _connected = connected;
        var world = own.World!.Jitter;
        var axisLocal = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY;
        _worldAxis = Vector3.Normalize(Object.TransformDirection(axisLocal));
        // The connected body is Jitter's first: the hinge angle then reads this body's turn.
        _socket = world.CreateConstraint<BallSocket>(connectedJitter, own.Jitter!);
        _socket.Initialize(WorldAnchor.ToJ());
        if (!AutoConfigureConnectedAnchor) _socket.Anchor1 = WorldConnectedAnchor.ToJ();
        _angle = world.CreateConstraint<HingeAngle>(connectedJitter, own.Jitter!);
        var limit = UseLimits ? AngularLimit.FromDegree(MathF.Min(MinAngle, MaxAngle), MathF.Max(MinAngle, MaxAngle)) : AngularLimit.Full;
        _angle.Initialize(_worldAxis.ToJ(), limit);
        _angle.LimitSoftness = LimitSoftness;
        _angle.LimitBias = LimitBias;
    }

    private protected override void RemoveConstraints()
    {
        var world = World?.Jitter;
        if (world is not null)
        {
            if (_socket is { IsValid: true }) world.Remove(_socket);
            if (_angle is { IsValid: true }) world.Remove(_angle);
        }
        _socket = null;
        _angle = null;
    }

    private protected override bool ConstraintsValid() => _socket is { IsValid: true } && _angle is { IsValid: true };

    private Vector3 CurrentAxis() => Vector3.Normalize(Object.TransformDirection(Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY));

    private float AxisSpeed()
    {
        var axis = CurrentAxis();
        var w = (_own?.AngularVelocity ?? Vector3.Zero) - (_connected?.AngularVelocity ?? Vector3.Zero);
        return Vector3.Dot(w, axis);
    }

    private float InverseInertia(Vector3 axis) => (_own?.InverseInertiaAbout(axis) ?? 0f) + (_connected?.InverseInertiaAbout(axis) ?? 0f);

    private void ApplyAxisImpulse(Vector3 axis, float impulse)
    {
        _own?.ApplyAngularImpulse(axis * impulse);
        _connected?.ApplyAngularImpulse(-axis * impulse);
    }

    private protected override void ApplyDrives(float dt)
    {
        _driveImpulse = 0f;
        _preAxisSpeed = AxisSpeed();
        if (!UseSpring || (Spring <= 0f && Damper <= 0f)) return;
        var axis = CurrentAxis();
        var invI = InverseInertia(axis);
        if (invI <= 0f) return;
        var inertia = 1f / invI;
        var error = (TargetPosition - Angle) * (MathF.PI / 180f);
        var w = _preAxisSpeed;
        // Backward Euler on the spring-damper: stable for any stiffness.
        var wNext = (inertia * w + dt * Spring * error) / (inertia + dt * Damper + dt * dt * Spring);
        _driveImpulse = inertia * (wNext - w);
        ApplyAxisImpulse(axis, _driveImpulse);
    }

    private protected override void MeasureLoads(float dt)
    {
        var subDt = dt / World!.Substeps;
        CurrentForce = _socket!.Impulse.Length() / subDt;
        CurrentTorque = _angle!.Impulse.Length() / subDt + MathF.Abs(_driveImpulse) / dt;
    }

    private protected override void AfterSolve(float dt)
    {
        if (!UseLimits || LimitBounciness <= 0f) return;
        var angle = Angle;
        var lo = MathF.Min(MinAngle, MaxAngle);
        var hi = MathF.Max(MinAngle, MaxAngle);
        var approach = _preAxisSpeed;
        var atHigh = angle >= hi - LimitContactDegrees && approach > MinimumBounceSpeed;
        var atLow = angle <= lo + LimitContactDegrees && approach < -MinimumBounceSpeed;
        if (!atHigh && !atLow) return;
        var axis = CurrentAxis();
        var now = AxisSpeed();
        // Only when the limit just stopped the swing.
        if (MathF.Abs(now) > MathF.Abs(approach) * 0.5f) return;
        var invI = InverseInertia(axis);
        if (invI <= 0f) return;
        ApplyAxisImpulse(axis, (-LimitBounciness * approach - now) / invI);
    }
}
