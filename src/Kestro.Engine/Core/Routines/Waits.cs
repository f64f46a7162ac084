namespace Kestro.Engine;

/// <summary>Yield from a routine to resume after this many seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    private static readonly WaitCache<WaitSeconds> Cache = new(static s => new WaitSeconds(s));
    internal static WaitSeconds Of(float seconds) => Cache.Get(seconds);
}

/// <summary>Yield from a routine to resume after this many seconds of wall-clock time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    private static readonly WaitCache<WaitRealSeconds> Cache = new(static s => new WaitRealSeconds(s));
    internal static WaitRealSeconds Of(float seconds) => Cache.Get(seconds);
}

/// <summary>Waits are read once, when yielded, and never change, so one instance per length serves every routine:
/// a routine that waits the same time again and again allocates nothing. The cache is bounded; past it, waits are made anew.</summary>
internal sealed class WaitCache<T>(Func<float, T> make) where T : class
{
    private const int MaxEntries = 512;
    private readonly Dictionary<float, T> _byLength = new();
    private readonly object _gate = new();

    public T Get(float seconds)
    {
        lock (_gate)
        {
            if (_byLength.TryGetValue(seconds, out var wait)) return wait;
            wait = make(seconds);
            if (_byLength.Count < MaxEntries && float.IsFinite(seconds)) _byLength[seconds] = wait;
            return wait;
        }
    }
}

/// <summary>Yield from a routine to resume in the next physics step, before the world steps.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
    private WaitPhysicsStep() { }
}

/// <summary>Yield from a routine to resume after this frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Yield from a routine to resume in the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;

    // One wait per condition: a routine that keeps its condition in a field waits on it without allocating.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Func<bool>, WaitUntil> ByCondition = new();
    internal static WaitUntil Of(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return ByCondition.GetValue(condition, static c => new WaitUntil(c));
    }
}

/// <summary>The waits a routine can yield; yielding null waits for the next frame, yielding a
/// <see cref="RoutineHandle"/>, a nested iterator or an <see cref="IAsyncOperation"/> waits for it to finish.</summary>
public static class Wait
{
    public static readonly object? NextFrame = null;
    public static WaitSeconds Seconds(float seconds) => WaitSeconds.Of(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => WaitRealSeconds.Of(seconds);
    public static WaitPhysicsStep PhysicsStep => WaitPhysicsStep.Instance;
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => WaitUntil.Of(condition);
}

/// <summary>Work that finishes on its own, such as an asynchronous scene load; routines can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}
