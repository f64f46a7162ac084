using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kestro.Engine;

/// <summary>The physics of one engine (<c>host.Physics</c>): a Jitter2 world stepped at the fixed step, single-threaded
/// and repeatable. It keeps bodies and colliders in step with their scene objects, filters pairs through the layer
/// matrix, answers ray and sphere casts and raises contact, trigger and joint-break reports.</summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;
    public const int LayerCount = 32;
    /// <summary>Jitter sub-steps per 0.02 s step: Jitter asks for at most 1/60 s per sub-step, and two of 0.01 s
    /// keep within that at half the cost of four.</summary>
    public const int DefaultSubstepCount = 2;
    public const int MinimumSubstepCount = 2;
    public const float StandardGravity = 9.81f;

    private readonly EngineHost _host;
    private readonly JWorld _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pending = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly List<JBody> _kinematicWake = new();
    private readonly uint[] _layerMatrix = new uint[LayerCount];
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly HashSet<long> _ignoredBodyPairs = new();
    private readonly ContactReporter _contacts;
    private readonly TriggerReporter _triggers;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly PairSetTrim _pairSetTrim;
    private readonly WheelBatch _wheels;
    private bool _dirty;
    private bool _stepping;
    private int _nextId;
    private int _substeps = DefaultSubstepCount;

    public PhysicsWorld(EngineHost host)
    {
        _host = host;
        _world = new JWorld
        {
            Gravity = new JVector(0f, -StandardGravity, 0f),
            SubstepCount = DefaultSubstepCount,
            AllowDeactivation = true,
            // The pair table's order follows the process's random hash seed; deterministic solving orders the work by
            // id (and the contact and trigger reports read the contacts in id order), so a run repeats exactly from
            // one process to the next.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        for (var i = 0; i < LayerCount; i++) _layerMatrix[i] = uint.MaxValue;
        _contacts = new ContactReporter(this);
        _triggers = new TriggerReporter(this);
        _world.BroadPhaseFilter = new LayerPairFilter(this);
        _world.NarrowPhaseFilter = new TriggerPairFilter(_world.NarrowPhaseFilter, _triggers);
        _onBeginCollide = ApplyMaterials;
        _pairSetTrim = new PairSetTrim(_world.DynamicTree);
        _wheels = new WheelBatch(host.Log);
        PenetrationSolverWarmUp.Run();
        JitterReserve.World(_world);
        // The runtime makes what the shape table's first removal needs then: here, not when the first coin goes.
        _shapeOwners.Add(0UL, null!);
        _shapeOwners.Remove(0UL);
        InitQueries();
    }

    internal EngineHost Host => _host;
    internal JWorld Jitter => _world;
    internal Log Log => _host.Log;
    internal long StepIndex { get; private set; }
    internal int Substeps => _substeps;

    /// <summary>Gravity acceleration (m/s²); default 9.81 down the y axis.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Jitter sub-steps per physics step (at least 2 for a 0.02 s step).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            if (value < MinimumSubstepCount) throw new ArgumentOutOfRangeException(nameof(value), value, $"physics needs at least {MinimumSubstepCount} sub-steps per step to stay stable");
            _substeps = value;
            _world.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per sub-step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Whether bodies at rest fall asleep (and cost nothing until touched).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>How far the frame is between the last physics step and the next one (0..1), for drawing
    /// interpolated bodies with <see cref="RigidBody.GetInterpolatedPose"/>.</summary>
    public float InterpolationAlpha
    {
        get
        {
            var dt = _host.Time.FixedDeltaTime;
            return dt <= 0f ? 1f : Math.Clamp((float)(_host.Time.PhysicsAccumulator / dt), 0f, 1f);
        }
    }

    /// <summary>Slots of the physics engine's table of potential contact pairs, which it scans every step.</summary>
    internal int PairSlotCount => _pairSetTrim.SlotCount;

    /// <summary>Whether the table of potential pairs is kept trimmed (it can be reached in this Jitter version).</summary>
    internal bool TrimsPairSet => _pairSetTrim.Available;

    /// <summary>Whether grounded wheels wait to run their spins together (<see cref="RunPendingWheels"/>); off, each
    /// wheel finishes its step at once. The results are the same either way.</summary>
    internal bool BatchWheels { get; set; } = true;

    internal void QueueWheel(PhysicsWheel wheel, in WheelSpinRun run)
    {
        _wheels.Add(wheel, run);
        if (!BatchWheels) _wheels.Run();
    }

    /// <summary>Finishes the steps of the wheels waiting for their spins. Runs before the world steps, and before
    /// anything reads a waiting wheel or pushes a body, so that no one sees a wheel half way through its step.</summary>
    internal void RunPendingWheels()
    {
        if (!_wheels.IsEmpty) _wheels.Run();
    }

    /// <summary><see cref="RunPendingWheels"/> when a waiting wheel pushes <paramref name="body"/> (as its car or as
    /// the ground under it): a push on a body, or a change of how it takes pushes, must come after the wheels' pushes
    /// on it, as one wheel at a time would have given them; other bodies' wheels go on waiting for the batch.</summary>
    internal void RunPendingWheelsPushing(RigidBody body)
    {
        if (!_wheels.IsEmpty && _wheels.Pushes(body)) _wheels.Run();
    }

    /// <summary>While grounded wheels wait for their spins, queues <paramref name="follower"/> to run once they are
    /// finished, after the parts queued before it, and returns true; with no wheel waiting returns false (the part
    /// then runs at once). Whatever reads a wheel or pushes a body first has the wheels and their followers finished,
    /// so nothing can tell the difference.</summary>
    internal bool FollowPendingWheels(WheelStepPart follower)
    {
        if (_wheels.IsEmpty || _wheels.IsRunning) return false;
        _wheels.AddFollower(follower);
        return true;
    }

    /// <summary>Finishes the waiting wheels and runs their followers now.</summary>
    internal void FinishPendingWheels() => RunPendingWheels();

    /// <summary>Number of enabled rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of enabled colliders.</summary>
    public int ColliderCount => _colliders.Count;

    // ---------------- layers ----------------

    /// <summary>Whether colliders on layer <paramref name="a"/> collide with those on <paramref name="b"/> (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (GetLayerCollision(a, b) == collide) return;
        if (collide) { _layerMatrix[a] |= 1u << b; _layerMatrix[b] |= 1u << a; }
        else { _layerMatrix[a] &= ~(1u << b); _layerMatrix[b] &= ~(1u << a); }
        // Pairs already found by the broad phase are re-filtered by re-adding the shapes involved.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.LayerCache == a || c.LayerCache == b) MarkShapesReadd(c);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)_layerMatrix[layer]);
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "layers are 0..31");
    }

    // ---------------- the step ----------------

    void IEngineSystem.PhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Advances the world by one fixed step (the host does this; tests may call it directly).</summary>
    public void Step(float dt)
    {
        RunPendingWheels();
        if (!(dt > 0f) || !float.IsFinite(dt) || _world.IsDisposed) return;
        // Scratch memory Jitter keeps per thread is made for the thread that steps, at its first step.
        PenetrationSolverWarmUp.Run();
        StepPathWarmUp.Run(_substeps);
        JitterReserve.SteppingThread();
        // Watch chains break only when some object gets a new parent or the world gains bodies and colliders.
        if (_checkedHierarchy != _host.HierarchyChanges || _watchedSetChanged)
        {
            _checkedHierarchy = _host.HierarchyChanges;
            _watchedSetChanged = false;
            ValidateWatchChains();
        }
        else AssertWatchChainsIntact();
        Sync();
        StepIndex++;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt, _substeps);
        for (var i = 0; i < _joints.Count; i++) _joints[i].BeforeStep(dt);
        WakeRidersOfMovingPlatforms();
        _pairSetTrim.Trim();
        _stepping = true;
        try { _world.Step(dt, false); }
        finally { _stepping = false; }
        // Bodies inside another body's object tree (a loose door still under its car) are written after the rest,
        // so the pose of their parent is already the new one.
        WritePoses(nested: false);
        WritePoses(nested: true);
        for (var i = 0; i < _joints.Count; i++) _joints[i].AfterStep(dt);
        _contacts.Report();
        _triggers.Report();
    }

    private void WritePoses(bool nested)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            Debug.Assert(b.Jitter is not null, $"body '{b.Name}' is stepped without a physics body");
            if (b.IsNested != nested) continue;
            if (b.Jitter!.IsActive || b.Jitter.MotionType == MotionType.Kinematic) b.AfterStep();
        }
    }

    // A platform that starts moving must wake what sleeps on it, or the riders are left hanging in the air.
    private void WakeRidersOfMovingPlatforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].Jitter!;
            if (jb.MotionType != MotionType.Kinematic || (jb.Velocity.LengthSquared() == 0f && jb.AngularVelocity.LengthSquared() == 0f)) continue;
            foreach (var arbiter in jb.Contacts)
            {
                var other = ReferenceEquals(arbiter.Body1, jb) ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType == MotionType.Dynamic && !other.IsActive) _kinematicWake.Add(other);
            }
        }
        for (var i = 0; i < _kinematicWake.Count; i++) _kinematicWake[i].SetActivationState(true);
        _kinematicWake.Clear();
    }

    internal void MarkActive(RigidBody body)
    {
        body.Jitter?.SetActivationState(true);
    }

    // ---------------- materials ----------------

    private void ApplyMaterials(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var a = ColliderOfShape(cd.Key.Key1);
        var b = ColliderOfShape(cd.Key.Key2);
        if (a is null || b is null) return;
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        cd.Friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
    }

    void IEngineSystem.Shutdown()
    {
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _world.Dispose();
    }
}
