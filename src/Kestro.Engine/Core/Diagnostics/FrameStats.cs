using System.Diagnostics;

namespace Kestro.Engine;

/// <summary>Frame and physics-step timings and allocation, kept in fixed histograms so recording never allocates.</summary>
public sealed class FrameStats
{
    private const double BucketMs = 0.01;            // 10 µs resolution
    private const int Buckets = 200_000;             // up to 2 s
    // A scene is not steady until these have passed since it became active: caches, pools and the physics broad
    // phase (which drops the pairs of a freshly loaded level over its first few hundred steps) settle first. Game
    // time, not frames alone: while a level's opening fly-by holds the clock at a scale of 0 nothing has started yet.
    private const int WarmUpFrames = 60;
    private const double WarmUpSeconds = 3.0;
    private readonly int[] _frameHist = new int[Buckets];
    private readonly int[] _stepHist = new int[Buckets];
    private readonly int[] _presentHist = new int[Buckets];
    private long _allocAfterWarmUp;
    private long _framesAfterWarmUp;
    private long _allocatingFramesAfterWarmUp;
    private long _framesInScene;
    private double _sceneStartSeconds;
    private bool _steadyCountEnded;

    public long Frames { get; private set; }
    public long PhysicsSteps { get; private set; }
    /// <summary>Longest engine work of one frame, presenting excluded.</summary>
    public double MaxFrameMs { get; private set; }
    /// <summary>Longest present of one frame (showing it and waiting out the frame-rate cap).</summary>
    public double MaxPresentMs { get; private set; }
    /// <summary>Milliseconds from the start of the process to the end of the first frame, presenting included;
    /// 0 before that frame ends.</summary>
    public double FirstFrameMs { get; private set; }
    /// <summary>Milliseconds from the start of the process to the end of the first frame that showed the run's start
    /// scene itself (later than <see cref="FirstFrameMs"/> when a loading screen came first); 0 before that.</summary>
    public double StartSceneFrameMs { get; private set; }

    /// <summary>Notes that the frame that just ended showed the start scene; only the first call counts.</summary>
    public void RecordStartSceneShown()
    {
        if (StartSceneFrameMs == 0) StartSceneFrameMs = SinceProcessStartMs();
    }

    /// <summary>Mean bytes allocated on the main thread per steady frame: the frames of a scene after its first 60
    /// and its first 3 seconds of (scaled) game time.</summary>
    public double AllocatedBytesPerFrame => _framesAfterWarmUp == 0 ? 0 : _allocAfterWarmUp / (double)_framesAfterWarmUp;

    /// <summary>Steady frames so far (see <see cref="AllocatedBytesPerFrame"/>).</summary>
    public long SteadyFrames => _framesAfterWarmUp;

    /// <summary>Steady frames that allocated anything at all.</summary>
    public long AllocatingSteadyFrames => _allocatingFramesAfterWarmUp;

    /// <summary>Ends the run's steady frames: frames after this still count as frames, but not as steady ones. The
    /// extra frame drawn at exit to save a screenshot allocates while it writes the image, and that is the tool's
    /// work, not the game's.</summary>
    public void EndSteadyCount() => _steadyCountEnded = true;

    /// <summary>Starts the warm-up again: the scene that became active at <paramref name="gameSeconds"/> is not
    /// steady yet.</summary>
    internal void SceneStarted(double gameSeconds)
    {
        _framesInScene = 0;
        _sceneStartSeconds = gameSeconds;
    }

    internal void RecordFrame(long workTicks, long presentTicks, long allocatedBytes, double gameSeconds)
    {
        var ms = workTicks * 1000.0 / Stopwatch.Frequency;
        Add(_frameHist, ms);
        if (ms > MaxFrameMs) MaxFrameMs = ms;
        var presentMs = presentTicks * 1000.0 / Stopwatch.Frequency;
        Add(_presentHist, presentMs);
        if (presentMs > MaxPresentMs) MaxPresentMs = presentMs;
        if (Frames == 0) FirstFrameMs = SinceProcessStartMs();
        Frames++;
        _framesInScene++;
        if (!_steadyCountEnded && _framesInScene > WarmUpFrames && gameSeconds - _sceneStartSeconds >= WarmUpSeconds)
        {
            _allocAfterWarmUp += allocatedBytes;
            _framesAfterWarmUp++;
            if (allocatedBytes > 0) _allocatingFramesAfterWarmUp++;
        }
    }

    internal void RecordPhysicsStep(long ticks)
    {
        Add(_stepHist, ticks * 1000.0 / Stopwatch.Frequency);
        PhysicsSteps++;
    }

    public double FramePercentileMs(double p) => Percentile(_frameHist, Frames, p);
    public double PhysicsStepPercentileMs(double p) => Percentile(_stepHist, PhysicsSteps, p);
    public double PresentPercentileMs(double p) => Percentile(_presentHist, Frames, p);

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static void Add(int[] hist, double ms)
    {
        var b = (int)(ms / BucketMs);
        hist[Math.Clamp(b, 0, Buckets - 1)]++;
    }

    private static double Percentile(int[] hist, long count, double p)
    {
        if (count == 0) return 0;
        var rank = (long)Math.Ceiling(p / 100.0 * count);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (var i = 0; i < hist.Length; i++)
        {
            seen += hist[i];
            if (seen >= rank) return (i + 0.5) * BucketMs;
        }
        return (hist.Length - 0.5) * BucketMs;
    }
}
