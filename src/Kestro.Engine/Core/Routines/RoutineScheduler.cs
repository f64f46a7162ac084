using System.Collections;

namespace Kestro.Engine;

/// <summary>Resumes routines at their stage of the frame and runs delayed and repeating calls.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineHost _host;
    // Room for the routines and delayed calls of a level in full swing (coin flights, fades, lamp blinks), so one more
    // starting mid-drive does not grow the lists.
    private readonly List<RoutineHandle> _routines = new(256);
    private readonly List<DelayedCall> _calls = new(64);
    // Finished delayed calls wait here for the next Invoke, so a timetable run mid-level allocates no call objects.
    private readonly Stack<DelayedCall> _spareCalls = new(64);
    private bool _sweepNeeded;

    internal RoutineScheduler(EngineHost host)
    {
        _host = host;
        for (var i = 0; i < SpareCallsAtStart; i++) _spareCalls.Push(new DelayedCall());
        // The shared wait objects are made on first use: here, not at the first routine that waits on one mid-drive.
        _ = Wait.PhysicsStep;
        _ = Wait.EndOfFrame;
    }

    private const int SpareCallsAtStart = 16;

    public int RunningCount { get { var n = 0; foreach (var r in _routines) if (!r.IsDone) n++; return n; } }

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"[{owner.Name}] cannot start a routine on {owner.GetType().Name}: it is disabled or its object is inactive");
        var handle = new RoutineHandle(owner, body) { Listed = true };
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Runs <paramref name="body"/> on <paramref name="handle"/> again when that routine of
    /// <paramref name="owner"/> is over (finished or stopped), so a job that restarts often allocates nothing; with
    /// no such handle it starts a new routine.</summary>
    internal RoutineHandle Restart(Component owner, RoutineHandle? handle, IEnumerator body)
    {
        if (handle is null || !handle.IsDone || !ReferenceEquals(handle.Owner, owner)) return Start(owner, body);
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"[{owner.Name}] cannot start a routine on {owner.GetType().Name}: it is disabled or its object is inactive");
        handle.IsDone = false;
        handle.WasStopped = false;
        handle.Awaited = null;
        handle.Frames.Clear();
        handle.Frames.Push(body);
        // A handle already swept out of the list joins it again; one that is still in it stays where it is.
        if (!handle.Listed) { handle.Listed = true; _routines.Add(handle); }
        Advance(handle);
        return handle;
    }

    internal void Stop(RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone) return;
        handle.IsDone = true;
        handle.WasStopped = true;
        handle.Frames.Clear();
        _sweepNeeded = true;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) Stop(_routines[i]);
    }

    /// <summary>Stops routines and delayed calls of a component that is going away.</summary>
    internal void CancelAll(Component owner)
    {
        StopAll(owner);
        CancelInvokes(owner);
    }

    internal void Invoke(Component owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        _calls.Add(NewCall(owner, null, action, _host.Time.FrameSeconds + MathF.Max(0f, delay), interval));
    }

    internal void ScheduleDestroy(SceneObject target, float delay) =>
        _calls.Add(NewCall(null, target, null, _host.Time.FrameSeconds + delay, -1f));

    private DelayedCall NewCall(Component? owner, SceneObject? target, Action? action, double dueAt, float interval)
    {
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        call.Set(owner, target, action, dueAt, interval);
        return call;
    }

    internal void CancelInvokes(Component owner)
    {
        for (var i = 0; i < _calls.Count; i++)
            if (ReferenceEquals(_calls[i].Owner, owner)) _calls[i].Cancelled = true;
    }

    internal bool IsInvoking(Component owner)
    {
        for (var i = 0; i < _calls.Count; i++)
            if (ReferenceEquals(_calls[i].Owner, owner) && !_calls[i].Cancelled) return true;
        return false;
    }

    internal void ResumePhysicsStep() => ResumeWhere(WaitKind.PhysicsStep);
    internal void ResumeEndOfFrame() => ResumeWhere(WaitKind.EndOfFrame);

    /// <summary>Frame stage of routines: next frame, time, conditions, other routines and operations; then delayed calls.</summary>
    internal void ResumeFrame()
    {
        var now = _host.Time.FrameSeconds;
        var real = _host.Time.RealSeconds;
        // Only routines that were waiting when the stage began; new ones wait for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            var ready = r.Kind switch
            {
                WaitKind.NextFrame => _host.Time.FrameCount > r.YieldFrame,
                WaitKind.GameTime => now >= r.WakeAt - 1e-6,
                WaitKind.RealTime => real >= r.WakeAt,
                WaitKind.Condition => EvaluateCondition(r),
                WaitKind.Routine => ((RoutineHandle)r.Awaited!).IsDone,
                WaitKind.Operation => ((IAsyncOperation)r.Awaited!).IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
        RunDelayedCalls(now);
        Sweep();
    }

    private void ResumeWhere(WaitKind kind)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == kind) Advance(r);
        }
    }

    private bool EvaluateCondition(RoutineHandle r)
    {
        try { return ((WaitUntil)r.Awaited!).Condition(); }
        catch (Exception e)
        {
            _host.Log.Error($"[{r.Owner.Name}] routine wait condition failed: {e.Message}");
            Stop(r);
            return false;
        }
    }

    private void RunDelayedCalls(double now)
    {
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || now < call.DueAt - 1e-6) continue;
            if (call.Target is not null)
            {
                _host.Destroy(call.Target);
                call.Cancelled = true;
                continue;
            }
            if (call.Owner is { } owner && !owner.IsAlive()) { call.Cancelled = true; continue; }
            if (call.Interval > 0f) call.DueAt += call.Interval;
            else call.Cancelled = true;
            try { call.Action!(); }
            catch (Exception e) { _host.Log.Error($"[{call.Owner?.Name}] delayed call failed: {e.GetType().Name}: {e.Message}"); }
        }
        // Calls added while this ran stay; the cancelled ones go back to the spares, cleared of what they held.
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled) { call.Set(null, null, null, 0, -1f); _spareCalls.Push(call); }
            else _calls[kept++] = call;
        }
        if (kept < _calls.Count) _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>Runs the routine to its next wait.</summary>
    private void Advance(RoutineHandle r)
    {
        while (!r.IsDone)
        {
            if (r.Frames.Count == 0) { Finish(r); return; }
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _host.Log.Error($"[{r.Owner.Name}] routine of {r.Owner.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved) { r.Frames.Pop(); continue; }

            var y = top.Current;
            switch (y)
            {
                case null: r.Kind = WaitKind.NextFrame; r.YieldFrame = _host.Time.FrameCount; return;
                case WaitSeconds s: r.Kind = WaitKind.GameTime; r.WakeAt = _host.Time.FrameSeconds + s.Seconds; return;
                case WaitRealSeconds s: r.Kind = WaitKind.RealTime; r.WakeAt = _host.Time.RealSeconds + s.Seconds; return;
                case WaitPhysicsStep: r.Kind = WaitKind.PhysicsStep; return;
                case WaitEndOfFrame: r.Kind = WaitKind.EndOfFrame; return;
                case WaitUntil u: r.Kind = WaitKind.Condition; r.Awaited = u; return;
                case RoutineHandle other:
                    if (other.IsDone) continue;
                    r.Kind = WaitKind.Routine; r.Awaited = other; return;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    r.Kind = WaitKind.Operation; r.Awaited = op; return;
                case IEnumerator nested: r.Frames.Push(nested); continue;
                default: r.Kind = WaitKind.NextFrame; r.YieldFrame = _host.Time.FrameCount; return; // anything else waits one frame
            }
        }
    }

    private void Finish(RoutineHandle r)
    {
        r.IsDone = true;
        r.Frames.Clear();
        _sweepNeeded = true;
    }

    private void Sweep()
    {
        if (!_sweepNeeded) return;
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Listed = false;
            return true;
        });
        _sweepNeeded = false;
    }

    private sealed class DelayedCall
    {
        public Component? Owner;
        public SceneObject? Target;
        public Action? Action;
        public double DueAt;
        public float Interval;
        public bool Cancelled;

        public void Set(Component? owner, SceneObject? target, Action? action, double dueAt, float interval)
        {
            Owner = owner; Target = target; Action = action; DueAt = dueAt; Interval = interval; Cancelled = false;
        }
    }
}
