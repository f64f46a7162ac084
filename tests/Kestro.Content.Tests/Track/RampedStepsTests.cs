using Kestro.Content.Track;

namespace Kestro.Content.Tests.Track;

/// <summary>The blended steps behind grades and cambers: the integral matches the blended value summed finely, the
/// blend is continuous, and windows shrink to fit short pieces.</summary>
public class RampedStepsTests
{
    public static TheoryData<string, double[], double[], double, bool> Cases => new()
    {
        { "wide pieces", new[] { 0.0, 100.0, 250.0, 300.0 }, new[] { 0.0, 0.1, -0.05 }, 30.0, false },
        { "window wider than a piece", new[] { 0.0, 10.0, 14.0, 60.0 }, new[] { 0.2, -0.1, 0.3 }, 30.0, false },
        { "no blending", new[] { 0.0, 20.0, 40.0 }, new[] { 0.1, -0.1 }, 0.0, false },
        { "loop", new[] { 0.0, 50.0, 90.0, 200.0 }, new[] { 0.03, -0.03, 0.015 }, 20.0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IntegralMatchesTheBlendedValueAndTheValueIsContinuous(string name, double[] starts, double[] values, double ramp, bool wrap)
    {
        var steps = new RampedSteps(starts, values, ramp, wrap);
        const int samples = 20_000;
        var length = starts[^1];
        var sum = 0.0;
        var prev = Value(steps, starts, 0.0);
        for (var i = 1; i <= samples; i++)
        {
            var s = length * i / samples;
            var mid = length * (i - 0.5) / samples;
            sum += Value(steps, starts, mid) * length / samples;
            var v = Value(steps, starts, s);
            // A jump would show as a change much bigger than the steepest blend allows over one sample.
            if (ramp > 0.0) Assert.True(Math.Abs(v - prev) < 0.01, $"{name}: jump from {prev} to {v} at {s}");
            prev = v;
            // The loop's own joint is left out of the integral (its callers keep the two ends equal).
            if (wrap) continue;
            var piece = Piece(starts, s);
            Assert.True(Math.Abs(steps.Integral(s, piece) - sum) < 1e-4, $"{name}: integral {steps.Integral(s, piece)} vs {sum} at {s}");
        }
        if (!wrap)
        {
            var plain = 0.0;
            for (var i = 0; i < values.Length; i++) plain += values[i] * (starts[i + 1] - starts[i]);
            Assert.Equal(plain, steps.Integral(length, values.Length - 1), 9);
        }
    }

    [Fact]
    public void ALoopBlendsAcrossItsJointHalfWayOnEachSide()
    {
        var steps = new RampedSteps(new[] { 0.0, 100.0, 200.0 }, new[] { 0.04, -0.02 }, 20.0, wrap: true);
        Assert.Equal(0.01, steps.Value(0.0, 0), 9);
        Assert.Equal(0.01, steps.Value(200.0, 1), 9);
        Assert.Equal(0.04, steps.Value(10.0, 0), 9);
        Assert.Equal(-0.02, steps.Value(190.0, 1), 9);
    }

    private static double Value(RampedSteps steps, double[] starts, double s) => steps.Value(s, Piece(starts, s));

    private static int Piece(double[] starts, double s)
    {
        var i = 0;
        while (i + 2 < starts.Length && starts[i + 1] <= s) i++;
        return i;
    }
}
