/*
 * Runs the prepared curve and the per-step evaluator beside the plain curve and TyreModel.Evaluate
 * over the same slips, loads and curve pairs, and compares the raw bits of forces and slopes. A
 * change to the arithmetic on one side, even a reordering that only alters rounding, has to be
 * made on the other too.
 */
namespace Kestro.Engine.Tests.Wheels;

/// <summary>The wheel spin's per-step tyre gives bit for bit what the tyre model gives, so the cheaper sub-steps
/// change no run.</summary>
public class TyreStepEvaluatorTests
{
    /// <summary>
    /// Includes both signed zeros, values just around 0.2 and 0.8 where a curve can change piece,
    /// and non-finite slips.
    /// </summary>
    private static readonly float[] Slips =
    {
        0f, -0f, 1e-7f, -1e-7f, 0.01f, -0.05f, 0.19999f, 0.2f, 0.2001f, -0.35f, 0.5f, 0.79f, 0.8f, -0.81f, 3f, -40f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// In the second pair the sideways curve has its peak and asymptote at the same slip, 0.15, so
    /// its falling part has no width to divide by.
    /// </summary>
    public static TheoryData<WheelFrictionCurve, WheelFrictionCurve> Curves() => new()
    {
        { WheelFrictionCurve.ForwardDefault(), WheelFrictionCurve.SidewaysDefault() },
        { new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 0.6f },
          new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 0.9f, AsymptoteSlip = 0.15f, AsymptoteValue = 0.9f, Stiffness = 2f } },
        // Degenerate designer values: a bad peak, an asymptote before the peak, no stiffness, NaNs.
        { new WheelFrictionCurve { ExtremumSlip = -1f, ExtremumValue = float.NaN, AsymptoteSlip = 0.1f, AsymptoteValue = 0.7f, Stiffness = float.NaN },
          new WheelFrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1f, AsymptoteSlip = float.NaN, AsymptoteValue = float.PositiveInfinity, Stiffness = 0f } },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void CurvesAndCombinedSlipMatchTheModelExactly(WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        var preparedForward = new PreparedFrictionCurve(forward);
        foreach (var slip in Slips)
        {
            var expected = forward.Evaluate(slip, out var expectedSlope);
            var got = preparedForward.Evaluate(slip, out var slope);
            // Bits are compared because as floats 0 equals −0, and NaNs with different bits would
            // pass as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(got));
            Assert.Equal(BitConverter.SingleToInt32Bits(expectedSlope), BitConverter.SingleToInt32Bits(slope));
        }
        foreach (var load in new[] { 0f, 3500f, float.NaN })
        foreach (var sigma in Slips)
        {
            // Built once per σ and load, then reused for every κ, so state left over from an
            // earlier call would show as a mismatch.
            var step = new TyreStepEvaluator(sigma, load, forward, sideways);
            foreach (var kappa in Slips)
            {
                var expected = TyreModel.Evaluate(kappa, sigma, load, forward, sideways, out var expectedSlope);
                var got = step.Evaluate(kappa, out var slope);
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Forward), BitConverter.SingleToInt32Bits(got.Forward));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Sideways), BitConverter.SingleToInt32Bits(got.Sideways));
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedSlope), BitConverter.SingleToInt32Bits(slope));
            }
        }
    }
}
