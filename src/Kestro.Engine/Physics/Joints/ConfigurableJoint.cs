using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kestro.Engine;

/// <summary>How one axis of a <see cref="ConfigurableJoint"/> may move.</summary>
public enum JointMotion
{
    Locked,
    Limited,
    Free,
}

/// <summary>A joint with a say per axis (a trailer hitch, a tow bar). The joint frame is <see cref="Axis"/> (x) and
/// <see cref="SecondaryAxis"/> (y) in this object's local space, z completing them. Locked axes are held by Jitter
/// constraints; linear axes marked Limited share one distance, <see cref="LinearLimit"/>, which a spring with a damper
/// enforces (integrated implicitly; a spring of 0 makes it a hard stop). Angular limits are in degrees: x (twist)
/// from <see cref="LowAngularXLimit"/> to <see cref="HighAngularXLimit"/>, y and z (swing) symmetric.</summary>
public sealed class ConfigurableJoint : PhysicsJoint
{
    /// <summary>A locked swing axis next to a free or limited one is held to this cone (degrees).</summary>
    public const float LockedSwingDegrees = 0.5f;
    /// <summary>Widest swing a Free swing axis is given when the other one is limited (degrees).</summary>
    public const float FreeSwingDegrees = 175f;
    /// <summary>Share of the overshoot a hard linear limit takes back per step.</summary>
    public const float HardLimitCorrection = 0.5f;

    public Vector3 Axis = Vector3.UnitX;
    public Vector3 SecondaryAxis = Vector3.UnitY;
    public JointMotion XMotion = JointMotion.Locked;
    public JointMotion YMotion = JointMotion.Locked;
    public JointMotion ZMotion = JointMotion.Locked;
    public JointMotion AngularXMotion = JointMotion.Free;
    public JointMotion AngularYMotion = JointMotion.Free;
    public JointMotion AngularZMotion = JointMotion.Free;
    /// <summary>Distance (m) the anchors may drift apart along the Limited linear axes.</summary>
    public float LinearLimit;
    /// <summary>Stiffness of the linear limit (N/m); 0 is a hard stop.</summary>
    public float LinearLimitSpring;
    /// <summary>Damping of the linear limit (N·s/m).</summary>
    public float LinearLimitDamper;
    public float LowAngularXLimit = -45f;
    public float HighAngularXLimit = 45f;
    public float AngularYLimit = 45f;
    public float AngularZLimit = 45f;

    private readonly List<Constraint> _linear = new();
    private readonly List<Constraint> _angular = new();
    private RigidBody? _own, _connected;
    private Vector3 _localX, _localY, _localZ; // joint axes in the frame of the connected body (world when none)
    private Quaternion _connectedRestRotation = Quaternion.Identity;
    private float _limitImpulse;

    /// <summary>Distance (m) between the anchors measured along the Limited linear axes.</summary>
    public float LimitedDistance => ConstraintsBuilt ? LimitedOffset().Length() : 0f;

    private protected override void CreateConstraints(RigidBody own, RigidBody? connected, JBody connectedJitter)
    {
        _own = own;
        _connected = connected;
        var world = own.World!.Jitter;
        var ownJ = own.Jitter!;
        var (x, y, z) = WorldFrame();
        var connectedRot = connected?.Object.Rotation ?? Quaternion.Identity;
        _connectedRestRotation = connectedRot;
        var inv = Quaternion.Conjugate(connectedRot);
        _localX = Vector3.Transform(x, inv);
        _localY = Vector3.Transform(y, inv);
        _localZ = Vector3.Transform(z, inv);
        var anchor = WorldAnchor.ToJ();
        var connectedAnchor = WorldConnectedAnchor.ToJ();

        // Linear: all locked is a ball socket, otherwise one plane per locked axis.
        if (XMotion == JointMotion.Locked && YMotion == JointMotion.Locked && ZMotion == JointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(connectedJitter, ownJ);
            socket.Initialize(anchor);
            if (!AutoConfigureConnectedAnchor) socket.Anchor1 = connectedAnchor;
            _linear.Add(socket);
        }
        else
        {
            AddPlane(world, connectedJitter, ownJ, XMotion, x, connectedAnchor, anchor);
            AddPlane(world, connectedJitter, ownJ, YMotion, y, connectedAnchor, anchor);
            AddPlane(world, connectedJitter, ownJ, ZMotion, z, connectedAnchor, anchor);
        }

        // Angular.
        if (AngularXMotion == JointMotion.Locked && AngularYMotion == JointMotion.Locked && AngularZMotion == JointMotion.Locked)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(connectedJitter, ownJ);
            fixedAngle.Initialize();
            _angular.Add(fixedAngle);
            return;
        }
        var twist = AngularXMotion switch
        {
            JointMotion.Locked => AngularLimit.FromDegree(0f, 0f),
            JointMotion.Limited => AngularLimit.FromDegree(MathF.Min(LowAngularXLimit, HighAngularXLimit), MathF.Max(LowAngularXLimit, HighAngularXLimit)),
            _ => AngularLimit.Full,
        };
        if (AngularYMotion == JointMotion.Locked && AngularZMotion == JointMotion.Locked)
        {
            // Only the twist axis turns: a hinge angle.
            var hinge = world.CreateConstraint<HingeAngle>(connectedJitter, ownJ);
            hinge.Initialize(x.ToJ(), twist);
            hinge.LimitSoftness = LimitSoftness;
            hinge.LimitBias = LimitBias;
            _angular.Add(hinge);
            return;
        }
        if (AngularXMotion != JointMotion.Free)
        {
            var twistAngle = world.CreateConstraint<TwistAngle>(connectedJitter, ownJ);
            twistAngle.Initialize(x.ToJ(), x.ToJ(), twist);
            twistAngle.Softness = LimitSoftness;
            twistAngle.Bias = LimitBias;
            _angular.Add(twistAngle);
        }
        if (AngularYMotion != JointMotion.Free || AngularZMotion != JointMotion.Free)
        {
            // Turning about z tilts x towards y (the reference direction); turning about y tilts it towards z.
            var cone = world.CreateConstraint<EllipticalConeLimit>(connectedJitter, ownJ);
            cone.Initialize(x.ToJ(), y.ToJ(), SwingLimit(AngularZMotion, AngularZLimit), SwingLimit(AngularYMotion, AngularYLimit));
            cone.Softness = LimitSoftness;
            cone.Bias = LimitBias;
            _angular.Add(cone);
        }
    }

    private static AngularLimit SwingLimit(JointMotion motion, float degrees) => motion switch
    {
        JointMotion.Locked => AngularLimit.FromDegree(0f, LockedSwingDegrees),
        JointMotion.Limited => AngularLimit.FromDegree(0f, Math.Clamp(MathF.Abs(degrees), LockedSwingDegrees, FreeSwingDegrees)),
        _ => AngularLimit.FromDegree(0f, FreeSwingDegrees),
    };

    private void AddPlane(Jitter2.World world, JBody connectedJitter, JBody ownJ, JointMotion motion, Vector3 axis, JVector connectedAnchor, JVector anchor)
    {
        if (motion != JointMotion.Locked) return;
        var plane = world.CreateConstraint<PointOnPlane>(connectedJitter, ownJ);
        plane.Initialize(axis.ToJ(), connectedAnchor, anchor, Jitter2.Dynamics.Constraints.LinearLimit.Fixed);
        _linear.Add(plane);
    }

    private (Vector3 X, Vector3 Y, Vector3 Z) WorldFrame()
    {
        var ax = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;
        var sec = SecondaryAxis - Vector3.Dot(SecondaryAxis, ax) * ax;
        if (sec.LengthSquared() < 1e-8f) sec = MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY - ax.Y * ax : Vector3.UnitZ - ax.Z * ax;
        sec = Vector3.Normalize(sec);
        var x = Vector3.Normalize(Object.TransformDirection(ax));
        var y = Vector3.Normalize(Object.TransformDirection(sec));
        return (x, y, Vector3.Cross(x, y));
    }

    private protected override void RemoveConstraints()
    {
        var world = World?.Jitter;
        if (world is not null)
        {
            for (var i = 0; i < _linear.Count; i++) if (_linear[i].IsValid) world.Remove(_linear[i]);
            for (var i = 0; i < _angular.Count; i++) if (_angular[i].IsValid) world.Remove(_angular[i]);
        }
        _linear.Clear();
        _angular.Clear();
    }

    private protected override bool ConstraintsValid()
    {
        for (var i = 0; i < _linear.Count; i++) if (!_linear[i].IsValid) return false;
        for (var i = 0; i < _angular.Count; i++) if (!_angular[i].IsValid) return false;
        return true;
    }

    // The joint axes follow the connected body (the world when there is none).
    private Vector3 AxisNow(Vector3 local) => _connected is null ? local : Vector3.Transform(local, _connected.Rotation);

    private Vector3 ConnectedAnchorNow() => AutoConfigureConnectedAnchor
        ? (_connected is null ? _restConnectedAnchor : _connected.Object.TransformPoint(_restConnectedAnchorLocal))
        : WorldConnectedAnchor;

    private Vector3 _restConnectedAnchor, _restConnectedAnchorLocal;

    private Vector3 LimitedOffset()
    {
        var d = WorldAnchor - ConnectedAnchorNow();
        var offset = Vector3.Zero;
        if (XMotion == JointMotion.Limited) { var a = AxisNow(_localX); offset += Vector3.Dot(d, a) * a; }
        if (YMotion == JointMotion.Limited) { var a = AxisNow(_localY); offset += Vector3.Dot(d, a) * a; }
        if (ZMotion == JointMotion.Limited) { var a = AxisNow(_localZ); offset += Vector3.Dot(d, a) * a; }
        return offset;
    }

    private protected override void ApplyDrives(float dt)
    {
        _limitImpulse = 0f;
        if (XMotion != JointMotion.Limited && YMotion != JointMotion.Limited && ZMotion != JointMotion.Limited) return;
        var offset = LimitedOffset();
        var distance = offset.Length();
        var limit = MathF.Max(0f, LinearLimit);
        if (distance <= limit || distance < 1e-6f) return;
        var n = offset / distance;
        var pOwn = WorldAnchor;
        var pOther = ConnectedAnchorNow();
        var invMass = (_own?.InverseMassAt(n, pOwn) ?? 0f) + (_connected?.InverseMassAt(n, pOther) ?? 0f);
        if (invMass <= 0f) return;
        var mass = 1f / invMass;
        var v = Vector3.Dot((_own?.GetPointVelocity(pOwn) ?? Vector3.Zero) - (_connected?.GetPointVelocity(pOther) ?? Vector3.Zero), n);
        var stretch = distance - limit;
        float vNext;
        if (LinearLimitSpring > 0f)
            vNext = (mass * v - dt * LinearLimitSpring * stretch) / (mass + dt * MathF.Max(0f, LinearLimitDamper) + dt * dt * LinearLimitSpring);
        else
            vNext = MathF.Min(v, -stretch * HardLimitCorrection / dt);
        _limitImpulse = mass * (vNext - v);
        _own?.ApplyImpulseAt(n * _limitImpulse, pOwn);
        _connected?.ApplyImpulseAt(-n * _limitImpulse, pOther);
    }

    private protected override void MeasureLoads(float dt)
    {
        var subDt = dt / World!.Substeps;
        var linear = MathF.Abs(_limitImpulse) / dt;
        for (var i = 0; i < _linear.Count; i++)
            linear += _linear[i] switch
            {
                BallSocket s => s.Impulse.Length(),
                PointOnPlane p => MathF.Abs(p.Impulse),
                _ => 0f,
            } / subDt;
        var angular = 0f;
        for (var i = 0; i < _angular.Count; i++)
            angular += _angular[i] switch
            {
                FixedAngle f => f.Impulse.Length(),
                HingeAngle h => h.Impulse.Length(),
                TwistAngle t => MathF.Abs(t.Impulse),
                EllipticalConeLimit e => MathF.Abs(e.Impulse),
                _ => 0f,
            } / subDt;
        CurrentForce = linear;
        CurrentTorque = angular;
    }

    /// <summary>Twist of this body relative to the connected one about the joint x axis (degrees), from the rest pose.</summary>
    public float Twist
    {
        get
        {
            if (!ConstraintsBuilt || _own is null) return 0f;
            var x = AxisNow(_localX);
            var rel = Quaternion.Normalize(Quaternion.Conjugate(_connected?.Rotation ?? Quaternion.Identity) * _own.Rotation);
            var restRel = Quaternion.Normalize(Quaternion.Conjugate(_connectedRestRotation) * _ownRestRotation);
            var delta = Quaternion.Normalize(rel * Quaternion.Conjugate(restRel));
            var localX = Vector3.Transform(x, Quaternion.Conjugate(_connected?.Rotation ?? Quaternion.Identity));
            var proj = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), localX);
            return 2f * MathF.Atan2(proj, delta.W) * (180f / MathF.PI);
        }
    }

    private Quaternion _ownRestRotation = Quaternion.Identity;

    private protected override void AfterBuild()
    {
        _ownRestRotation = _own?.Rotation ?? Quaternion.Identity;
        _restConnectedAnchor = WorldConnectedAnchor;
        _restConnectedAnchorLocal = _connected is null ? _restConnectedAnchor : _connected.Object.InverseTransformPoint(_restConnectedAnchor);
    }
}
