namespace Kestro.Engine;

/// <summary>A tyre friction curve: grip (as a share of the load) against slip. It rises from (0, 0) to
/// (<see cref="ExtremumSlip"/>, <see cref="ExtremumValue"/>), falls to (<see cref="AsymptoteSlip"/>,
/// <see cref="AsymptoteValue"/>) and stays flat beyond. <see cref="Stiffness"/> scales the whole curve (ice is low,
/// asphalt high). A plain configuration record: templates copy it by value.</summary>
public sealed class WheelFrictionCurve
{
    // Degenerate designer values are widened to these so that no division can blow up.
    private const float MinSlipSpan = 1e-4f;

    /// <summary>Slip at the peak of the curve.</summary>
    public float ExtremumSlip = 0.2f;
    /// <summary>Grip at the peak, as a share of the load.</summary>
    public float ExtremumValue = 1f;
    /// <summary>Slip from which the curve stays flat (the sliding grip).</summary>
    public float AsymptoteSlip = 0.8f;
    /// <summary>Sliding grip, as a share of the load.</summary>
    public float AsymptoteValue = 0.75f;
    /// <summary>Multiplier on the whole curve; the surface sets it.</summary>
    public float Stiffness = 1f;

    /// <summary>A curve for the rolling direction of a typical road tyre (slip ratio).</summary>
    public static WheelFrictionCurve ForwardDefault() => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>A curve for the sideways direction of a typical road tyre (tangent of the slip angle).</summary>
    public static WheelFrictionCurve SidewaysDefault() => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>An independent copy.</summary>
    public WheelFrictionCurve Clone() => (WheelFrictionCurve)MemberwiseClone();

    /// <summary>Copies every value of <paramref name="other"/> into this curve.</summary>
    public void CopyFrom(WheelFrictionCurve other)
    {
        ExtremumSlip = other.ExtremumSlip;
        ExtremumValue = other.ExtremumValue;
        AsymptoteSlip = other.AsymptoteSlip;
        AsymptoteValue = other.AsymptoteValue;
        Stiffness = other.Stiffness;
    }

    /// <summary>The highest grip the curve gives, stiffness included (the friction budget per newton of load).</summary>
    public float PeakGrip => MathF.Max(Finite(ExtremumValue), Finite(AsymptoteValue)) * StiffnessOrZero;

    /// <summary>Stiffness with non-finite or negative values read as 0.</summary>
    public float StiffnessOrZero => float.IsFinite(Stiffness) && Stiffness > 0f ? Stiffness : 0f;

    /// <summary>Peak slip as used by the model (never below a tiny positive span).</summary>
    public float SafeExtremumSlip => float.IsFinite(ExtremumSlip) && ExtremumSlip > MinSlipSpan ? ExtremumSlip : MinSlipSpan;

    /// <summary>Grip at <paramref name="slip"/>, stiffness not included. Odd: a negative slip gives a negative value.</summary>
    public float Evaluate(float slip) => Evaluate(slip, out _);

    /// <summary>Grip at <paramref name="slip"/> and its slope d(grip)/d(slip), stiffness not included.</summary>
    public float Evaluate(float slip, out float slope)
    {
        if (!float.IsFinite(slip))
        {
            slope = 0f;
            // Infinite slip is deep in the slide; NaN carries no direction.
            return float.IsNaN(slip) ? 0f : MathF.Sign(slip) * Finite(AsymptoteValue);
        }
        var sign = slip < 0f ? -1f : 1f;
        var x = MathF.Abs(slip);
        var xe = SafeExtremumSlip;
        var ye = Finite(ExtremumValue);
        var ya = Finite(AsymptoteValue);
        float y;
        if (x < xe)
        {
            // Rising cubic t(3 - t^2)/2: nearly linear at first, flat at the peak.
            var t = x / xe;
            y = ye * t * (3f - t * t) * 0.5f;
            slope = ye * 1.5f * (1f - t * t) / xe;
        }
        else
        {
            var xa = float.IsFinite(AsymptoteSlip) ? AsymptoteSlip : xe;
            var span = xa - xe;
            if (span <= MinSlipSpan || x >= xa)
            {
                y = x >= xa || span <= MinSlipSpan ? ya : ye;
                slope = 0f;
            }
            else
            {
                // Falling smoothstep with flat ends, so the curve is smooth at both joints.
                var u = (x - xe) / span;
                y = ye + (ya - ye) * u * u * (3f - 2f * u);
                slope = (ya - ye) * 6f * u * (1f - u) / span;
            }
        }
        // The slope of an odd function is even, so it keeps its sign.
        return sign * y;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    public override string ToString() =>
        $"extremum ({ExtremumSlip}, {ExtremumValue}), asymptote ({AsymptoteSlip}, {AsymptoteValue}), stiffness {Stiffness}";
}
