/// <summary>Rounding, wrapping and clamping of single-precision numbers.</summary>
public static class MathExtentions
{
    /// <summary>The nearest integer; halves go to the even neighbour (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static int ToInt(this float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary><paramref name="value"/> wrapped into the closed range [min, max]; needs max ≥ min.</summary>
    public static int Repeat(this int value, int minValue, int maxValue)
    {
        var span = maxValue - minValue + 1;
        if (span <= 0) return minValue;
        // The same result as stepping by the span, without a loop for far-off values.
        var offset = (value - minValue) % span;
        if (offset < 0) offset += span;
        return minValue + offset;
    }

    public static float Abs(this float value) => MathF.Abs(value);

    /// <summary>0 below 0, else at most 1.</summary>
    public static float Clamp(this float value) => value < 0f ? 0f : MathF.Min(value, 1f);

    public static float Clamp(this float value, float minValue, float maxValue) =>
        value < minValue ? minValue : value > maxValue ? maxValue : value;
}
