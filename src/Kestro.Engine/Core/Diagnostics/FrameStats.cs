using System.Diagnostics;

namespace Kestro.Engine;

/// <summary>Frame and physics-step timings and allocation, kept in fixed histograms so recording never allocates.</summary>
public sealed class FrameStats
{
    private const double BucketMs = 0.01;            // 10 µs resolution
    private const int Buckets = 200_000;             // up to 2 s
    private const int WarmUpFrames = 60;
    private readonly int[] _frameHist = new int[Buckets];
    private readonly int[] _stepHist = new int[Buckets];
    private long _allocAfterWarmUp;
    private long _framesAfterWarmUp;

    public long Frames { get; private set; }
    public long PhysicsSteps { get; private set; }
    public double MaxFrameMs { get; private set; }

    /// <summary>Mean bytes allocated on the main thread per frame, over the frames after the first 60.</summary>
    public double AllocatedBytesPerFrame => _framesAfterWarmUp == 0 ? 0 : _allocAfterWarmUp / (double)_framesAfterWarmUp;

    internal void RecordFrame(long ticks, long allocatedBytes)
    {
        var ms = ticks * 1000.0 / Stopwatch.Frequency;
        Add(_frameHist, ms);
        if (ms > MaxFrameMs) MaxFrameMs = ms;
        Frames++;
        if (Frames > WarmUpFrames) { _allocAfterWarmUp += allocatedBytes; _framesAfterWarmUp++; }
    }

    internal void RecordPhysicsStep(long ticks)
    {
        Add(_stepHist, ticks * 1000.0 / Stopwatch.Frequency);
        PhysicsSteps++;
    }

    public double FramePercentileMs(double p) => Percentile(_frameHist, Frames, p);
    public double PhysicsStepPercentileMs(double p) => Percentile(_stepHist, PhysicsSteps, p);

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
