/*
 * Pins down how WheelFrictionCurve turns slip into grip: values at its defining points, a reported
 * slope that agrees with those values, finite output for broken settings, and copies that stand
 * alone. The shape and clone tests start from a new curve made by Curve(), so an edit in one
 * cannot reach another. The broken curves come in through HostileCurves instead.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

public class WheelFrictionCurveTests
{
    private static WheelFrictionCurve Curve() => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.6f, Stiffness = 1f };

    /// <summary>
    /// Slip 0.5 is midway between 0.2 and 0.8, so its value is midway between 1 and 0.6. Past 0.8
    /// the value stays at 0.6, and negating the slip negates the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.8f, 0.6f)]
    [InlineData(3f, 0.6f)]
    [InlineData(0.5f, 0.8f)]      // halfway down the falling piece
    [InlineData(-0.2f, -1f)]
    [InlineData(-5f, -0.6f)]
    public void PassesThroughItsDefiningPointsAndIsOdd(float slip, float expected) =>
        Assert.Equal(expected, Curve().Evaluate(slip), 4);

    [Fact]
    public void IsSmoothRisingToThePeakAndFallingToTheAsymptote()
    {
        var curve = Curve();
        var previous = curve.Evaluate(0f);
        for (var x = 0.001f; x < 1.2f; x += 0.001f)
        {
            var y = curve.Evaluate(x, out var slope);
            var numeric = (curve.Evaluate(x + 1e-4f) - curve.Evaluate(x - 1e-4f)) / 2e-4f;
            Assert.True(MathF.Abs(numeric - slope) < 0.05f, $"slope at {x}: analytic {slope}, numeric {numeric}");
            // The band from 0.2 to 0.201 is left out because the first sample past the peak is
            // compared with one before it, and may be higher or lower.
            if (x < 0.2f) Assert.True(y >= previous, $"rises before the peak (x {x})");
            else if (x > 0.201f) Assert.True(y <= previous + 1e-6f, $"falls after the peak (x {x})");
            // The rise averages 1 / 0.2 = 5 per unit of slip, about 0.005 a step, so 0.01 leaves
            // room for its steepest part.
            Assert.True(MathF.Abs(y - previous) < 0.01f, $"no jump at {x}");
            previous = y;
        }
        curve.Evaluate(0.2f, out var peakSlope);
        Assert.Equal(0f, peakSlope, 4);
    }

    public static TheoryData<WheelFrictionCurve> HostileCurves => new()
    {
        new WheelFrictionCurve { ExtremumSlip = 0f, AsymptoteSlip = 0f },
        new WheelFrictionCurve { ExtremumSlip = 0.5f, AsymptoteSlip = 0.1f },
        new WheelFrictionCurve { ExtremumSlip = float.NaN, ExtremumValue = float.PositiveInfinity, AsymptoteSlip = float.NaN, AsymptoteValue = float.NaN, Stiffness = float.NaN },
        new WheelFrictionCurve { ExtremumSlip = -1f, ExtremumValue = -1f, AsymptoteSlip = -2f, Stiffness = -3f },
    };

    [Theory]
    [MemberData(nameof(HostileCurves))]
    public void NeverReturnsANonFiniteValueWhateverTheCurveOrSlip(WheelFrictionCurve curve)
    {
        foreach (var slip in new[] { 0f, 1e-7f, 0.1f, 0.3f, 1f, -0.4f, 1e30f, float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            var y = curve.Evaluate(slip, out var slope);
            Assert.True(float.IsFinite(y) && float.IsFinite(slope), $"{curve} at {slip}: {y}, slope {slope}");
        }
        Assert.True(float.IsFinite(curve.PeakGrip) && curve.PeakGrip >= 0f);
    }

    [Fact]
    public void CloneIsIndependentOfItsSource()
    {
        var source = Curve();
        var copy = source.Clone();
        copy.Stiffness = 0.3f;
        Assert.Equal(1f, source.Stiffness);
        Assert.Equal(source.ExtremumSlip, copy.ExtremumSlip);
    }
}
