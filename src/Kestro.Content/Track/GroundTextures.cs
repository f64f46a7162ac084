using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>The look of open ground.</summary>
public enum GroundStyle { Grass, Sand, Snow, Rock }

/// <summary>Small tiling detail textures made from noise: grey shades around white that the ground's vertex colours
/// tint. Each is made once per style and shared.</summary>
public static class GroundTextures
{
    /// <summary>Pixels along each side; small, so a level loads quickly.</summary>
    public const int Size = 128;
    /// <summary>Metres of ground one copy of the texture covers.</summary>
    public const float Tile = 8f;
    /// <summary>The darkest shade of the detail; vertex colours are lifted by its inverse mean to keep the palette.</summary>
    public const float Floor = 0.72f;

    private static readonly Texture?[] Made = new Texture?[4];
    private static readonly object Gate = new();

    /// <summary>The shared detail texture of <paramref name="style"/>.</summary>
    public static Texture For(GroundStyle style)
    {
        lock (Gate) return Made[(int)style] ??= Make(style);
    }

    /// <summary>The style for a surface name of a level file.</summary>
    public static GroundStyle StyleOf(string surface) => surface switch
    {
        "grass" => GroundStyle.Grass,
        "sand" => GroundStyle.Sand,
        "snow" or "ice" => GroundStyle.Snow,
        _ => GroundStyle.Rock,
    };

    /// <summary>Mean brightness of a style's detail, so that a tinted ground keeps the palette's colour on average.</summary>
    public static float MeanShade(GroundStyle style) => style switch
    {
        GroundStyle.Snow => 0.95f,
        _ => 0.86f,
    };

    private static Texture Make(GroundStyle style)
    {
        // No mipmaps: on the software GL choosing a level per pixel costs a fifth of the frame over the ground; the detail
        // is kept soft instead, so that it does not sparkle in the distance, and the fog takes the far ground.
        var t = new Texture(Size, Size, $"Ground {style}") { Smooth = true };
        var pixels = t.Pixels;
        var rng = new Random(17 + (int)style);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var shade = style switch
                {
                    GroundStyle.Grass => Grass(x, y, rng),
                    GroundStyle.Sand => Sand(x, y, rng),
                    GroundStyle.Snow => Snow(x, y, rng),
                    _ => Rock(x, y, rng),
                };
                var v = GameMath.Clamp(shade, Floor, 1f);
                // Grass blades lean a little green, sand grains warm; the palette colour does the rest.
                pixels[y * Size + x] = style switch
                {
                    GroundStyle.Grass => new Color(v * 0.97f, v, v * 0.95f),
                    GroundStyle.Sand => new Color(v, v * 0.98f, v * 0.94f),
                    _ => new Color(v, v, v),
                };
            }
        t.Apply();
        return t;
    }

    /// <summary>Noise that repeats every <see cref="Size"/> pixels at <paramref name="period"/> cells across.</summary>
    private static float Tiled(float x, float y, int period)
    {
        // Blend four shifted copies so the edges meet; cheap and good enough for a detail layer.
        var u = x / Size;
        var v = y / Size;
        float Sample(float a, float b) => PerlinNoise.Noise(a * period + 31.7f, b * period + 11.3f);
        var n00 = Sample(u, v);
        var n10 = Sample(u - 1f, v);
        var n01 = Sample(u, v - 1f);
        var n11 = Sample(u - 1f, v - 1f);
        return (n00 * (1f - u) + n10 * u) * (1f - v) + (n01 * (1f - u) + n11 * u) * v;
    }

    private static float Grass(int x, int y, Random rng)
    {
        var clumps = Tiled(x, y, 4);
        var fine = Tiled(x, y, 16);
        var blade = (float)rng.NextDouble();
        return 0.72f + clumps * 0.18f + fine * 0.1f + (blade > 0.85f ? 0.04f : blade < 0.1f ? -0.05f : 0f);
    }

    private static float Sand(int x, int y, Random rng)
    {
        // Wind ripples: bands across, bent by noise.
        var warp = Tiled(x, y, 3) * 6f;
        var ripple = MathF.Sin((y + warp * 4f) / Size * MathF.PI * 2f * 10f) * 0.5f + 0.5f;
        return 0.80f + ripple * 0.10f + Tiled(x, y, 12) * 0.06f + (float)rng.NextDouble() * 0.02f;
    }

    private static float Snow(int x, int y, Random rng)
    {
        var drift = Tiled(x, y, 3);
        var sparkle = rng.NextDouble() > 0.985 ? 0.06f : 0f;
        return 0.88f + drift * 0.08f + Tiled(x, y, 14) * 0.03f + sparkle;
    }

    private static float Rock(int x, int y, Random rng)
    {
        var slab = Tiled(x, y, 5);
        var crack = MathF.Abs(Tiled(x, y, 9) - 0.5f) < 0.03f ? -0.14f : 0f;
        return 0.74f + slab * 0.2f + Tiled(x, y, 20) * 0.06f + (float)rng.NextDouble() * 0.03f + crack;
    }
}
