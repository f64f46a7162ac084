using System.Diagnostics;

namespace Kestro.Engine;

/// <summary>Frames per second from the wall-clock time between presented frames, kept in a fixed histogram
/// so recording never allocates. The first frames (window creation, shader compile, JIT) are left out.</summary>
public sealed class FpsMeter
{
    private const double BucketMs = 0.05;
    private const int Buckets = 40_000;          // up to 2 s per frame
    /// <summary>Frames left out at the start.</summary>
    public const int WarmUpFrames = 30;
    private readonly int[] _hist = new int[Buckets];
    private long _lastTimestamp;
    private long _presented;

    /// <summary>Frame intervals measured after warm-up.</summary>
    public long Samples { get; private set; }

    /// <summary>Marks one presented frame now.</summary>
    public void FramePresented() => FramePresented(Stopwatch.GetTimestamp());

    /// <summary>Marks one presented frame at a stopwatch timestamp.</summary>
    public void FramePresented(long timestamp)
    {
        _presented++;
        if (_presented > WarmUpFrames && _lastTimestamp != 0)
            AddIntervalMs((timestamp - _lastTimestamp) * 1000.0 / Stopwatch.Frequency);
        _lastTimestamp = timestamp;
    }

    /// <summary>Records one frame interval directly.</summary>
    public void AddIntervalMs(double ms)
    {
        var b = (int)(ms / BucketMs);
        _hist[Math.Clamp(b, 0, Buckets - 1)]++;
        Samples++;
    }

    /// <summary>The frame rate that <paramref name="percent"/> % of frames fell below (5 gives the slow-frame rate, 50 the median).</summary>
    public double FramesPerSecondPercentile(double percent)
    {
        if (Samples == 0) return 0;
        // A low frame rate is a long interval: the p-th fps percentile is the (100-p)-th interval percentile.
        var rank = (long)Math.Ceiling((100.0 - percent) / 100.0 * Samples);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (var i = 0; i < _hist.Length; i++)
        {
            seen += _hist[i];
            if (seen >= rank) return 1000.0 / ((i + 0.5) * BucketMs);
        }
        return 1000.0 / ((_hist.Length - 0.5) * BucketMs);
    }
}
