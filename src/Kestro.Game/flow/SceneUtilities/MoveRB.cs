using Kestro.Engine;

/// <summary>A moving obstacle or platform on a rigid body that goes to and fro between two points: at a steady speed,
/// or easing in and out at the ends like a swing (<see cref="Smooth"/>), starting anywhere in its cycle
/// (<see cref="PhaseDegrees"/>). Every mover in the game is this one.</summary>
public sealed class MoveRB : Component
{
    /// <summary>The body counts as arrived within this squared distance of its target.</summary>
    public const float ArrivedSquared = 1e-10f;

    /// <summary>The two ends of the path, local to the parent when there is one.</summary>
    public Vector3 StartPosition, EndPosition;
    /// <summary>Speed along the path, in units per second (the mean speed when <see cref="Smooth"/>).</summary>
    public float Speed = 10f;
    /// <summary>Move the body with the physics engine's kinematic move (carrying what rests on it) instead of placing it.</summary>
    public bool UseRBMovePosition;
    /// <summary>Ease in and out at the ends (a sine in time) instead of keeping a steady speed; a trip takes as long either way.</summary>
    public bool Smooth;
    /// <summary>Where in its there-and-back cycle the body starts, in degrees: 0 at the start point, 180 at the end point.</summary>
    public float PhaseDegrees;
    /// <summary>The ends of the path in the world, and the end being headed for.</summary>
    public Vector3 GlobalStartPosition, GlobalEndPosition, TargetPosition;
    /// <summary>The body moved.</summary>
    public RigidBody? RB;

    private float _cycle; // share of the there-and-back cycle done, 0..1

    protected override void OnStart()
    {
        var parent = Object.Parent;
        GlobalStartPosition = parent is null ? StartPosition : parent.TransformPoint(StartPosition);
        GlobalEndPosition = parent is null ? EndPosition : parent.TransformPoint(EndPosition);
        RB = GetComponent<RigidBody>();
        if (RB is null) { Log.Error($"[{Object.Name}] MoveRB without RigidBody"); Enabled = false; return; }
        _cycle = Wrap(PhaseDegrees / 360f);
        Object.Position = PointAt(_cycle);
        TargetPosition = _cycle < 0.5f ? GlobalEndPosition : GlobalStartPosition;
    }

    protected override void OnPhysicsStep()
    {
        if (RB is null) return;
        var next = Smooth ? SwingStep() : SteadyStep(RB.Position);
        if (UseRBMovePosition) RB.MovePosition(next);
        else Object.Position = next;
    }

    private Vector3 SteadyStep(Vector3 position)
    {
        if (Vector3.DistanceSquared(position, TargetPosition) < ArrivedSquared)
            TargetPosition = TargetPosition == GlobalStartPosition ? GlobalEndPosition : GlobalStartPosition;
        return VectorMath.MoveTowards(position, TargetPosition, Speed * Time.DeltaTime);
    }

    private Vector3 SwingStep()
    {
        var length = Vector3.Distance(GlobalStartPosition, GlobalEndPosition);
        if (length <= 0f || !(Speed > 0f)) return PointAt(_cycle);
        _cycle = Wrap(_cycle + Speed * Time.DeltaTime / (2f * length));
        TargetPosition = _cycle < 0.5f ? GlobalEndPosition : GlobalStartPosition;
        return PointAt(_cycle);
    }

    // The point a share of the cycle in: out to the end over the first half, back over the second.
    private Vector3 PointAt(float cycle)
    {
        var along = Smooth ? 0.5f - 0.5f * MathF.Cos(cycle * MathF.Tau) : 1f - MathF.Abs(1f - 2f * cycle);
        return Vector3.Lerp(GlobalStartPosition, GlobalEndPosition, along);
    }

    private static float Wrap(float x) => float.IsFinite(x) ? x - MathF.Floor(x) : 0f;
}
