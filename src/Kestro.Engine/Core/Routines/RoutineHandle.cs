using System.Collections;

namespace Kestro.Engine;

/// <summary>A running routine: keep it to stop the routine or to wait for it.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Kind;
    internal double WakeAt;
    // Frame in which the routine last yielded: a next-frame wait resumes in a later frame.
    internal int YieldFrame;
    internal object? Awaited;
    // Whether the scheduler's list holds this handle (a restarted handle may still be in it).
    internal bool Listed;

    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }
    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    PhysicsStep,
    EndOfFrame,
    Condition,
    Routine,
    Operation,
}
