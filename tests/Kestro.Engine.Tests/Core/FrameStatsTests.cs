namespace Kestro.Engine.Tests.Core;

public class FrameStatsTests
{
    private const double Dt = 1.0 / 64;            // exact in binary: 3 s is 192 frames

    // Frames of 1 ms work, each allocating the bytes given.
    private static double Record(FrameStats stats, int frames, long bytes, double from)
    {
        var t = from;
        for (var i = 0; i < frames; i++)
        {
            t += Dt;
            stats.RecordFrame(System.Diagnostics.Stopwatch.Frequency / 1000, 0, bytes, t);
        }
        return t;
    }

    [Fact]
    public void OnlyFramesPastASceneWarmUpAndBeforeTheRunEndsAreSteady()
    {
        var stats = new FrameStats();
        stats.SceneStarted(0);
        var t = Record(stats, 191, 1000, 0);         // loading, just short of 3 s of game time
        Assert.Equal(0, stats.SteadyFrames);
        t = Record(stats, 100, 0, t);                 // driving from 3 s on
        Assert.Equal(100, stats.SteadyFrames);
        t = Record(stats, 1, 400, t);
        Assert.Equal(400.0 / 101, stats.AllocatedBytesPerFrame, 6);
        Assert.Equal(1, stats.AllocatingSteadyFrames);

        stats.SceneStarted(t);                        // a new scene warms up again
        t = Record(stats, 60, 1000, t);
        Assert.Equal(101, stats.SteadyFrames);

        // The clock held still (a fly-by at a time scale of 0): frames pass, game time does not.
        for (var i = 0; i < 200; i++) stats.RecordFrame(0, 0, 1000, t);
        Assert.Equal(101, stats.SteadyFrames);

        t = Record(stats, 150, 0, t);
        var steady = stats.SteadyFrames;
        stats.EndSteadyCount();                       // the screenshot frame at exit
        Record(stats, 1, 50_000, t);
        Assert.Equal(steady, stats.SteadyFrames);
        Assert.Equal(1, stats.AllocatingSteadyFrames);
        Assert.Equal(191 + 100 + 1 + 60 + 200 + 150 + 1, stats.Frames);
    }
}
