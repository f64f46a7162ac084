namespace Kestro.Engine;

/// <summary>The grounded wheels of one physics step whose spin has yet to run. Their spins run together
/// (<see cref="WheelSpin.AdvanceAll"/>), then each wheel finishes its step in the order the wheels queued, so the
/// pushes reach the bodies in the order they would have one wheel at a time; then the code that follows the wheels'
/// steps and waited for them runs, in the order it queued.</summary>
internal sealed class WheelBatch(Log log)
{
    private WheelStepPart?[] _followers = new WheelStepPart?[32];
    private int _followerCount;

    private PhysicsWheel?[] _wheels = new PhysicsWheel?[16];
    private WheelSpinRun[] _runs = new WheelSpinRun[16];
    private WheelSpinGroup[] _groups = new WheelSpinGroup[WheelSpin.GroupsFor(16)];
    private int _count;
    private bool _running;

    public bool IsEmpty => _count == 0;
    public bool IsRunning => _running;

    /// <summary>Whether a waiting wheel pushes <paramref name="body"/>.</summary>
    public bool Pushes(RigidBody body)
    {
        for (var i = 0; i < _count; i++)
            if (_wheels[i]!.PendingPushes(body)) return true;
        return false;
    }

    public void AddFollower(WheelStepPart follower)
    {
        if (_followerCount == _followers.Length) Array.Resize(ref _followers, _followerCount * 2);
        _followers[_followerCount++] = follower;
    }

    public void Add(PhysicsWheel wheel, in WheelSpinRun run)
    {
        if (_count == _wheels.Length)
        {
            Array.Resize(ref _wheels, _count * 2);
            Array.Resize(ref _runs, _count * 2);
            Array.Resize(ref _groups, WheelSpin.GroupsFor(_runs.Length));
        }
        _wheels[_count] = wheel;
        _runs[_count] = run;
        _count++;
    }

    /// <summary>Runs the waiting spins and finishes their wheels' steps.</summary>
    public void Run()
    {
        if (_count == 0 || _running) return;
        _running = true;
        var count = _count;
        try
        {
            WheelSpin.AdvanceAll(_runs.AsSpan(0, count), _groups);
            for (var i = 0; i < count; i++) _wheels[i]!.FinishStep(_runs[i]);
            for (var i = 0; i < _followerCount; i++)
            {
                // Each as its own hook would be: a failure is logged and the rest still run.
                try { _followers[i]!.RunWaiting(); }
                catch (Exception e) { log.Error($"{_followers[i]!.Owner.GetType().Name} failed after its wheel's step: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
        finally
        {
            Array.Clear(_wheels, 0, count);
            Array.Clear(_followers, 0, _followerCount);
            _count = 0;
            _followerCount = 0;
            _running = false;
        }
    }
}
