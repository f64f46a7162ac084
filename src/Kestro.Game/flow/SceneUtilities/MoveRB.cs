using Kestro.Engine;

/// <summary>A moving obstacle on a rigid body that goes to and fro between two points at a steady speed.</summary>
public sealed class MoveRB : Component
{
    /// <summary>The body counts as arrived within this squared distance of its target.</summary>
    public const float ArrivedSquared = 1e-10f;

    /// <summary>The two ends of the path, local to the parent when there is one.</summary>
    public Vector3 StartPosition, EndPosition;
    /// <summary>Speed along the path, in units per second.</summary>
    public float Speed = 10f;
    /// <summary>Move the body with the physics engine's kinematic move (carrying what rests on it) instead of placing it.</summary>
    public bool UseRBMovePosition;
    /// <summary>The ends of the path in the world, and the end being headed for.</summary>
    public Vector3 GlobalStartPosition, GlobalEndPosition, TargetPosition;
    /// <summary>The body moved.</summary>
    public RigidBody? RB;

    protected override void OnStart()
    {
        var parent = Object.Parent;
        GlobalStartPosition = parent is null ? StartPosition : parent.TransformPoint(StartPosition);
        GlobalEndPosition = parent is null ? EndPosition : parent.TransformPoint(EndPosition);
        RB = GetComponent<RigidBody>();
        if (RB is null) { Log.Error($"[{Object.Name}] MoveRB without RigidBody"); Enabled = false; return; }
        Object.Position = GlobalStartPosition;
        TargetPosition = GlobalEndPosition;
    }

    protected override void OnPhysicsStep()
    {
        if (RB is null) return;
        var position = RB.Position;
        if (Vector3.DistanceSquared(position, TargetPosition) < ArrivedSquared)
            TargetPosition = TargetPosition == GlobalStartPosition ? GlobalEndPosition : GlobalStartPosition;
        var next = VectorMath.MoveTowards(position, TargetPosition, Speed * Time.DeltaTime);
        if (UseRBMovePosition) RB.MovePosition(next);
        else Object.Position = next;
    }
}
