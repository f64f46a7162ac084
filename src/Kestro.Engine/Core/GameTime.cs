namespace Kestro.Engine;

/// <summary>Frame and physics time of one engine. Inside a physics-step hook <see cref="DeltaTime"/> reads the fixed step.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the last frame, clamped to <see cref="MaximumDeltaTime"/> before scaling.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game simulates; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Upper bound on physics steps in one frame, so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplies game time; 0 stops physics and scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>Seconds of game time since the start (the physics time inside a physics step).</summary>
    public double GameSeconds => InPhysicsStep ? PhysicsSeconds : FrameSeconds;
    public float Time => (float)GameSeconds;
    public double FrameSeconds { get; private set; }
    public double PhysicsSeconds { get; private set; }
    public double UnscaledSeconds { get; private set; }
    /// <summary>Wall-clock seconds since the engine started.</summary>
    public double RealSeconds => RealClock.GetElapsedTime(_realStart).TotalSeconds;
    public int FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>When set, every frame advances by exactly this many unscaled seconds (deterministic runs).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>The wall clock behind <see cref="RealSeconds"/>; tests hand in one they move themselves.</summary>
    public TimeProvider RealClock
    {
        get => _realClock;
        init { _realClock = value; _realStart = value.GetTimestamp(); }
    }

    private readonly TimeProvider _realClock = TimeProvider.System;
    private readonly long _realStart = TimeProvider.System.GetTimestamp();
    internal double PhysicsAccumulator;

    internal void BeginFrame(float measuredSeconds)
    {
        FrameCount++;
        var unscaled = FixedFrameTime ?? measuredSeconds;
        if (!float.IsFinite(unscaled) || unscaled < 0f) unscaled = 0f;
        UnscaledDeltaTime = unscaled;
        UnscaledSeconds += unscaled;
        FrameDeltaTime = MathF.Min(unscaled, MaximumDeltaTime) * _timeScale;
        FrameSeconds += FrameDeltaTime;
        PhysicsAccumulator += FrameDeltaTime;
    }

    internal void AdvancePhysics()
    {
        PhysicsSeconds += FixedDeltaTime;
        PhysicsStepCount++;
    }
}
