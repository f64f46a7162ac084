namespace Kestro.Engine;

/// <summary>A component's part of a physics step that reads a wheel's step as soon as it is done (slips, surface,
/// marks). While grounded wheels wait for their spins in the world's wheel batch, the part waits with them instead of
/// running the batch for one wheel, and runs once they are finished, after the parts queued before it. Whatever reads
/// or changes the owner calls <see cref="Finish"/> first, so nothing can tell the difference.</summary>
public sealed class WheelStepPart(Component owner, Action part)
{
    private bool _waiting;

    /// <summary>Whose part this is: the log names it when the part fails.</summary>
    internal Component Owner => owner;

    /// <summary>Whether the part is waiting with the batch.</summary>
    public bool IsWaiting => _waiting;

    /// <summary>Runs the part now, or, while wheels wait, queues it behind them and returns true.</summary>
    public bool Follow()
    {
        if (owner.Host.Physics.FollowPendingWheels(this))
        {
            _waiting = true;
            return true;
        }
        part();
        return false;
    }

    /// <summary>Finishes a waiting part now, with the wheels and the parts queued before it.</summary>
    public void Finish()
    {
        if (!_waiting) return;
        owner.Host.Physics.FinishPendingWheels();
        // Read from inside the batch, by a part queued before this one: run it now (the batch then skips it).
        RunWaiting();
    }

    /// <summary>Runs the part if it is still waiting.</summary>
    internal void RunWaiting()
    {
        if (!_waiting) return;
        _waiting = false;
        part();
    }
}
