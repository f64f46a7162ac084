/*
 * Computes repeatable noise by blending gradients from the four integer lattice corners around a
 * point. The permutation table is built once from a fixed seed, and Noise only reads it
 * afterwards. The pattern repeats every 256 units on each axis, and integer coordinates give
 * exactly 0.5.
 */
namespace Kestro.Engine;

/// <summary>Two-dimensional gradient noise with values in about 0..1, smooth in both coordinates.</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var rng = new Random(1234567);
        var basePerm = new byte[256];
        for (var i = 0; i < 256; i++) basePerm[i] = (byte)i;
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        // The second copy lets lookups run past 255 without wrapping: the largest index in Noise
        // is 255 + 255 + 1 = 511.
        for (var i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }

    public static float Noise(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        // Floor and mask also work below zero: x = -0.25 gives cell 255 and, after the
        // subtraction, offset 0.75.
        var xi = (int)((long)xf & 255);
        var yi = (int)((long)yf & 255);
        x -= xf;
        y -= yf;
        var u = Fade(x);
        var v = Fade(y);
        var aa = Perm[Perm[xi] + yi];
        var ab = Perm[Perm[xi] + yi + 1];
        var ba = Perm[Perm[xi + 1] + yi];
        var bb = Perm[Perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, x, y), Grad(ba, x - 1f, y), u);
        var x2 = Lerp(Grad(ab, x, y - 1f), Grad(bb, x - 1f, y - 1f), u);
        // The raw value lies in about −0.7..0.7; map it to about 0..1.
        var n = Lerp(x1, x2, v);
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Slope is zero at 0 and 1, which hides seams between cells; Fade(0.5) is 0.5.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
