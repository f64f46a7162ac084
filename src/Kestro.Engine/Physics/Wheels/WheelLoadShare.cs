namespace Kestro.Engine;

/// <summary>How a body's weight spreads over its wheels at rest: the shares (summing to 1) whose weighted wheel
/// positions balance on the centre of mass, choosing the most even spread when there are more wheels than needed.</summary>
public static class WheelLoadShare
{
    // Below this (relative) determinant the wheels are in a line or a point and the balance drops a dimension.
    private const float SingularTolerance = 1e-6f;

    /// <summary>Fills <paramref name="shares"/> for wheels at <paramref name="positions"/> (ground-plane coordinates
    /// relative to the centre of mass, in metres). Shares are never negative.</summary>
    public static void Compute(ReadOnlySpan<Vector2> positions, Span<float> shares)
    {
        var n = positions.Length;
        if (n == 0) return;
        if (shares.Length < n) throw new ArgumentException($"shares holds {shares.Length} values for {n} wheels", nameof(shares));
        double sx = 0, sy = 0, sxx = 0, sxy = 0, syy = 0;
        for (var i = 0; i < n; i++)
        {
            double x = Finite(positions[i].X), y = Finite(positions[i].Y);
            sx += x; sy += y; sxx += x * x; sxy += x * y; syy += y * y;
        }
        // Least-norm shares w = Aᵀ(AAᵀ)⁻¹b with rows [1], [x], [y] and b = (1, 0, 0): w_i = a + b·x_i + c·y_i.
        double a, b = 0, c = 0;
        var m00 = (double)n;
        var det = m00 * (sxx * syy - sxy * sxy) - sx * (sx * syy - sxy * sy) + sy * (sx * sxy - sxx * sy);
        var scale = m00 * (sxx + syy) * (sxx + syy) + 1e-12;
        if (Math.Abs(det) > SingularTolerance * scale)
        {
            a = (sxx * syy - sxy * sxy) / det;
            b = -(sx * syy - sy * sxy) / det;
            c = (sx * sxy - sy * sxx) / det;
        }
        else
        {
            // Wheels in a line (a bike): balance along the line's longer spread only.
            var varX = sxx - sx * sx / m00;
            var varY = syy - sy * sy / m00;
            var useX = varX >= varY;
            var s = useX ? sx : sy;
            var ss = useX ? sxx : syy;
            var det2 = m00 * ss - s * s;
            if (det2 > SingularTolerance * (ss * m00 + 1e-12))
            {
                a = ss / det2;
                var k = -s / det2;
                if (useX) b = k; else c = k;
            }
            else a = 1.0 / n;
        }
        double total = 0;
        for (var i = 0; i < n; i++)
        {
            var w = a + b * Finite(positions[i].X) + c * Finite(positions[i].Y);
            if (!(w > 0)) w = 0;
            shares[i] = (float)w;
            total += w;
        }
        // Shares clipped at zero (centre of mass outside the wheelbase) are spread again so they still sum to 1.
        for (var i = 0; i < n; i++) shares[i] = total > 0 ? (float)(shares[i] / total) : 1f / n;
    }

    private static double Finite(float v) => float.IsFinite(v) ? v : 0.0;
}
