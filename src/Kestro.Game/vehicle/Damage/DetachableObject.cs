using Kestro.Engine;

namespace Kestro;

/// <summary>A panel that comes loose under damage (bumper, door, bonnet): it collects damage force, then hangs from the
/// vehicle on one of its hinges with its own body, and falls off as a free body when the hinge breaks or stretches.</summary>
public class DetachableObject : Component, IJointBreakHandler
{
    /// <summary>A hanging part whose hinge point strays farther than this from where it was falls off (m).</summary>
    public const float MaxHingeDrift = 0.5f;

    /// <summary>Mass of the part's own body once loose (kg); taken off the vehicle's body.</summary>
    public float Mass = 0.1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>Damage the part takes before it comes loose; 0 is loose from the start.</summary>
    public float LooseForce = 1f;
    /// <summary>Force (N) at which the hinge breaks.</summary>
    public float BreakForce = 25f;
    /// <summary>Candidate hinges; one is picked at random when the part comes loose.</summary>
    public PartJoint[] Joints = Array.Empty<PartJoint>();
    /// <summary>Where damage is measured, in the part's own frame.</summary>
    public Vector3[] DamageCheckPoints = { Vector3.Zero };
    /// <summary>True: damage adds up against <see cref="LooseForce"/>; false: one damage of at least that is needed.</summary>
    public bool UseLoseHealth = true;
    public bool SetNewLayerAfterDetach;
    public Layer LayerAfterDetach;

    private bool ChildsIsDestroyed;
    private DamageableObject[] DestroyableChilds = Array.Empty<DamageableObject>();
    private Collider[] Colliders = Array.Empty<Collider>();
    private SceneObject TR = null!;
    private RigidBody? RB;
    private RigidBody? ParentBody;
    private VehicleDamageController? VehicleDamageController;
    private VehicleController? Vehicle;
    private Vector3 OnStartJointPos;
    private RandomSource? _random;
    private bool _started;

    /// <summary>Damage still needed before the part comes loose.</summary>
    public float LooseHealth { get; private set; }
    /// <summary>The part hangs on its hinge (or is free).</summary>
    public bool IsLoose { get; private set; }
    /// <summary>The part has fallen off.</summary>
    public bool IsDetached { get; private set; }
    /// <summary>The joint made when the part came loose.</summary>
    public HingeJoint? Hinge { get; private set; }
    /// <summary>The part's position relative to its parent at start-up.</summary>
    public Vector3 InitialPos { get; private set; }
    /// <summary>The part's own body once loose.</summary>
    public RigidBody? Body => RB;

    /// <summary>Picks hinges from <paramref name="random"/> instead of the shared source (for repeatable runs).</summary>
    public void UseRandom(RandomSource random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    protected override void OnStart() => Setup();

    /// <summary>Finds the part's children, colliders, the vehicle body and its controller once.</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        TR = Object;
        DestroyableChilds = TR.GetComponentsInChildren<DamageableObject>().ToArray();
        Colliders = TR.GetComponentsInChildren<Collider>().ToArray();
        ParentBody = TR.GetTopmostParentComponent<RigidBody>();
        VehicleDamageController = TR.GetComponentInParent<VehicleDamageController>();
        if (VehicleDamageController is not null) Vehicle = VehicleDamageController.GetComponent<VehicleController>();
        InitialPos = TR.LocalPosition;
        LooseHealth = LooseForce;
        if (LooseForce == 0f) SetAsLoose();
    }

    /// <summary>Damage force from the vehicle's damage controller at one of <see cref="DamageCheckPoints"/>.</summary>
    public void SetDamageForce(float force)
    {
        Setup();
        if (IsLoose || LooseForce <= 0f) return;
        if (UseLoseHealth)
        {
            LooseHealth -= force;
            if (LooseHealth <= 0f) SetAsLoose();
        }
        else if (force >= LooseForce) SetAsLoose();
    }

    /// <summary>Gives the part its own body and hangs it from the vehicle on one of its hinges.</summary>
    public void SetAsLoose()
    {
        Setup();
        if (IsLoose) return;
        IsLoose = true;
        RB = TR.GetComponent<RigidBody>() ?? TR.AddComponent<RigidBody>();
        RB.Mass = Mass;
        RB.Drag = Drag;
        RB.AngularDrag = AngularDrag;
        for (var i = 0; i < Colliders.Length; i++)
            if (Colliders[i].IsAlive()) Colliders[i].Enabled = true;
        if (!ParentBody.IsAlive())
        {
            TR.SetParent(null, keepWorldPose: true);
            return;
        }
        var parent = ParentBody!;
        RB.Interpolate = parent.Interpolate;
        // The vehicle keeps a sensible mass even when a heavy part leaves it.
        parent.Mass = MathF.Max(parent.Mass - Mass, MathF.Max(Mass, 1f));
        RB.Velocity = parent.GetPointVelocity(TR.Position);
        RB.AngularVelocity = parent.AngularVelocity;
        if (Joints.Length == 0) return;

        var joint = Joints[(_random ??= Host.Random.Split()).Range(0, Joints.Length)];
        Hinge = TR.AddComponent(new HingeJoint
        {
            AutoConfigureConnectedAnchor = false,
            Anchor = joint.hingeAnchor,
            Axis = joint.hingeAxis,
            ConnectedAnchor = joint.hingeAnchor + InitialPos,
            EnableCollision = false,
            UseLimits = joint.useLimits,
            MinAngle = joint.minLimit,
            MaxAngle = joint.maxLimit,
            LimitBounciness = joint.bounciness,
            UseSpring = joint.useSpring,
            Spring = joint.springForce,
            Damper = joint.springDamper,
            TargetPosition = joint.springTargetPosition,
            BreakForce = BreakForce,
            BreakTorque = float.PositiveInfinity,
        });
        Hinge.ConnectedBody = parent;
        if (TR.Parent is { } p) OnStartJointPos = p.InverseTransformPoint(TR.TransformPoint(joint.hingeAnchor));
    }

    protected override void OnUpdate()
    {
        if (!IsLoose) return;
        if (!ChildsIsDestroyed)
        {
            // Lamps and glass on a part that came loose go with it.
            for (var i = 0; i < DestroyableChilds.Length; i++)
                if (DestroyableChilds[i].IsAlive()) DestroyableChilds[i].Kill();
            ChildsIsDestroyed = true;
        }
        if (!Hinge.IsAlive() || Hinge!.IsBroken)
        {
            FallOff();
            return;
        }
        if (TR.Parent is { } parent)
        {
            var from = parent.TransformPoint(OnStartJointPos);
            var to = TR.TransformPoint(Hinge.Anchor);
            if (Vector3.DistanceSquared(from, to) > MaxHingeDrift * MaxHingeDrift) FallOff();
        }
    }

    /// <summary>The hinge broke: the part falls off now.</summary>
    public void OnJointBreak(float breakForce) => FallOff();

    protected override void OnContactBegin(Collision collision)
    {
        if (IsDetached || !IsLoose || !VehicleDamageController.IsAlive()) return;
        // A hanging part that hits something counts as a hit on its vehicle.
        VehicleDamageController!.OnCollision(collision, false);
        if (Vehicle.IsAlive()) Vehicle!.HandleContactBegin(collision);
    }

    private void FallOff()
    {
        if (IsDetached) return;
        Enabled = false;
        IsDetached = true;
        if (Hinge.IsAlive() && !Hinge!.IsBroken) Hinge.Destroy();
        if (SetNewLayerAfterDetach) TR.SetLayerRecursively(LayerAfterDetach);
        TR.SetParent(null, keepWorldPose: true);
    }
}
