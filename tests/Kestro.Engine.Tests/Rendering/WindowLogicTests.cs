/*
 * Tests window logic that needs no window: pausing on focus changes and measuring frame rate.
 * FocusTracker is fed a scripted series of window states, and FpsMeter is fed made-up intervals or
 * time stamps, so no result depends on real time.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class WindowLogicTests
{
    // Each step: focused, minimised, then the expected paused state after it ('-' when nothing changes).
    [Theory]
    [InlineData("F.-|f.P|F.R", "focus lost then regained")]
    [InlineData("f.-|f.-|F.-", "never focused at first (bare X server): no pause")]
    [InlineData("F.-|Fm.P|F.R", "minimised and restored")]
    [InlineData("F.-|fm.P|f.-|F.R", "minimised, restored without focus, then focused: one pause, one resume")]
    public void FocusAndMinimiseGiveOnePauseOrResumePerChange(string steps, string because)
    {
        // One tracker serves the whole script because its answer depends on earlier steps: an
        // unfocused window pauses only after it has had focus once.
        var tracker = new FocusTracker();
        foreach (var step in steps.Split('|'))
        {
            var focused = step[0] == 'F';
            var minimised = step.Contains('m');
            var changed = tracker.Update(focused, minimised);
            // In "fm.P" the first letter gives the focus, an m anywhere means minimised, and the
            // last character is the expected result. Update must return true only when the paused
            // state flips.
            var expect = step[^1];
            Assert.True(changed == (expect != '-'), $"{because}: step '{step}'");
            if (changed) Assert.Equal(expect == 'P', tracker.Paused);
        }
    }

    [Fact]
    public void FpsPercentilesReadTheSlowFramesAtTheLowEnd()
    {
        var meter = new FpsMeter();
        for (var i = 0; i < 90; i++) meter.AddIntervalMs(1000.0 / 60.0);
        // A tenth of the frames are slow, so the 5th percentile falls among them and reads 20,
        // while the median reads 60.
        for (var i = 0; i < 10; i++) meter.AddIntervalMs(1000.0 / 20.0);
        Assert.Equal(60.0, meter.FramesPerSecondPercentile(50), 0);
        Assert.Equal(20.0, meter.FramesPerSecondPercentile(5), 0);
    }

    [Fact]
    public void FpsLeavesOutTheWarmUpFrames()
    {
        var meter = new FpsMeter();
        long t = 1;
        var step = System.Diagnostics.Stopwatch.Frequency / 60;
        // The first frames take ten times as long; the ones after them count.
        for (var i = 0; i < FpsMeter.WarmUpFrames + 11; i++) { meter.FramePresented(t); t += i < FpsMeter.WarmUpFrames - 1 ? step * 10 : step; }
        // WarmUpFrames + 11 stamps have WarmUpFrames + 10 gaps between them. The first
        // WarmUpFrames - 1 are slow, which leaves exactly 11 fast ones; counting a slow gap would
        // raise this number.
        Assert.Equal(11, meter.Samples);
        Assert.Equal(60.0, meter.FramesPerSecondPercentile(5), 0);
    }
}
