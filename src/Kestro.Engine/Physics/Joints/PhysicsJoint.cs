namespace Kestro.Engine;

/// <summary>Told once when a joint on its object breaks (the joint is removed right after).</summary>
public interface IJointBreakHandler
{
    /// <summary>The joint broke under <paramref name="breakForce"/>: the force (N) or torque (N·m) that exceeded its threshold.</summary>
    void OnJointBreak(float breakForce);
}

/// <summary>Base of joints: ties this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null),
/// made of Jitter constraints that are rebuilt when either body comes or goes. Above <see cref="BreakForce"/> or
/// <see cref="BreakTorque"/> the joint breaks once: its constraints go, <see cref="IJointBreakHandler"/> components of
/// its object are told, and the component is destroyed.</summary>
public abstract class PhysicsJoint : Component
{
    [Copied] private RigidBody? _connectedBody;

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor;
    /// <summary>Anchor on the connected body in its local space (world space without one). Used when
    /// <see cref="AutoConfigureConnectedAnchor"/> is off.</summary>
    public Vector3 ConnectedAnchor;
    /// <summary>Puts the connected anchor where <see cref="Anchor"/> is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor = true;
    /// <summary>Force (N) above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce = float.PositiveInfinity;
    /// <summary>Torque (N·m) above which the joint breaks; infinity never breaks.</summary>
    public float BreakTorque = float.PositiveInfinity;
    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision;

    /// <summary>Compliance of joint limits; stiffer than Jitter's default so a door stops at its stop.</summary>
    internal const float LimitSoftness = 0.0001f;
    /// <summary>Share of a limit overshoot corrected per sub-step.</summary>
    internal const float LimitBias = 0.3f;

    internal PhysicsWorld? World;
    private bool _broken;

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set { if (ReferenceEquals(_connectedBody, value)) return; _connectedBody = value; BodiesChanged(); }
    }

    /// <summary>Whether the joint broke.</summary>
    public bool IsBroken => _broken;

    /// <summary>Force the joint applied in the last step (N).</summary>
    public float CurrentForce { get; protected set; }

    /// <summary>Torque the joint applied in the last step (N·m).</summary>
    public float CurrentTorque { get; protected set; }

    protected internal bool ConstraintsBuilt { get; private set; }
    internal bool NeedsBuild = true;

    protected sealed override void OnEnabled() => Host.Physics.AddJoint(this);

    protected sealed override void OnDisabled() => World?.RemoveJoint(this);

    internal void BodiesChanged()
    {
        NeedsBuild = true;
    }

    /// <summary>A body came or went: rebuild if it is one of ours (a rebuild takes the current pose as the rest pose).</summary>
    internal void BodyChanged(RigidBody body)
    {
        if (!ConstraintsBuilt || ReferenceEquals(body, _connectedBody) || ReferenceEquals(body.OwnerObject, OwnerObject)) NeedsBuild = true;
    }

    internal void BeforeStep(float dt)
    {
        if (_broken) return;
        if (NeedsBuild || (ConstraintsBuilt && !ConstraintsValid())) Build();
        if (ConstraintsBuilt) ApplyDrives(dt);
    }

    internal void AfterStep(float dt)
    {
        if (_broken || !ConstraintsBuilt) return;
        MeasureLoads(dt);
        AfterSolve(dt);
        var force = CurrentForce;
        var torque = CurrentTorque;
        if (force > BreakForce) Break(force);
        else if (torque > BreakTorque) Break(torque);
    }

    private void Build()
    {
        DestroyConstraints();
        NeedsBuild = false;
        var own = GetComponent<RigidBody>();
        if (own?.Jitter is null || World is null) return;
        var other = _connectedBody;
        if (other is not null && other.Jitter is null) return;
        if (ReferenceEquals(other, own)) { Log.Warning($"[{Name}] {GetType().Name} is connected to its own body; ignored"); return; }
        var otherJ = other?.Jitter ?? World.Jitter.NullBody;
        CreateConstraints(own, other, otherJ);
        AfterBuild();
        if (!EnableCollision && other?.Jitter is not null) World.IgnoreBodyPair(own.Jitter, other.Jitter, true);
        ConstraintsBuilt = true;
    }

    internal void DestroyConstraints()
    {
        if (ConstraintsBuilt)
        {
            RemoveConstraints();
            var own = GetComponent<RigidBody>();
            if (World is not null && own?.Jitter is not null && _connectedBody?.Jitter is not null) World.IgnoreBodyPair(own.Jitter, _connectedBody.Jitter, false);
        }
        ConstraintsBuilt = false;
    }

    private void Break(float load)
    {
        _broken = true;
        DestroyConstraints();
        Log.Info($"[{Name}] {GetType().Name} broke at {load:0.#}");
        var comps = Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IJointBreakHandler handler || !comps[i].IsListening) continue;
            try { handler.OnJointBreak(load); }
            catch (Exception e) { Log.Error($"[{Name}] {comps[i].GetType().Name}.OnJointBreak failed: {e.GetType().Name}: {e.Message}"); }
        }
        Destroy();
    }

    /// <summary>World position of <see cref="Anchor"/>.</summary>
    protected Vector3 WorldAnchor => Object.TransformPoint(Anchor);

    /// <summary>World position of the anchor on the connected side.</summary>
    protected Vector3 WorldConnectedAnchor => AutoConfigureConnectedAnchor ? WorldAnchor
        : _connectedBody is { } b ? b.Object.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    /// <summary>Makes the Jitter constraints between the two bodies (the connected one may be Jitter's null body).</summary>
    private protected abstract void CreateConstraints(RigidBody own, RigidBody? connected, Jitter2.Dynamics.RigidBody connectedJitter);
    private protected abstract void RemoveConstraints();
    private protected abstract bool ConstraintsValid();
    /// <summary>Springs and other forces the joint applies itself, before the step.</summary>
    private protected virtual void ApplyDrives(float dt) { }
    /// <summary>Sets <see cref="CurrentForce"/> and <see cref="CurrentTorque"/> from the solver's impulses.</summary>
    private protected abstract void MeasureLoads(float dt);
    private protected virtual void AfterSolve(float dt) { }
    private protected virtual void AfterBuild() { }
}
