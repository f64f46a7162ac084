using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestro.Engine.Gpu;

/// <summary>The pictures particles are drawn with, one per <see cref="ParticleShape"/>, painted in code once per window.</summary>
internal sealed unsafe class ParticleTextures : IDisposable
{
    private const int Size = 64;
    /// <summary>Centres (-1..1) and radii of the overlapping lobes a smoke puff is made of.</summary>
    private static readonly (float X, float Y, float Radius)[] PuffLobes =
    {
        (0f, 0f, 0.78f), (-0.3f, -0.16f, 0.55f), (0.3f, -0.2f, 0.58f), (0.18f, 0.3f, 0.55f), (-0.24f, 0.26f, 0.52f),
    };
    private readonly Texture2D[] _textures = new Texture2D[4];

    public ParticleTextures()
    {
        for (var i = 0; i < _textures.Length; i++)
        {
            var image = Raylib.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
            Paint((ParticleShape)i, (byte*)image.Data);
            _textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_textures[i], TextureFilter.Bilinear);
        }
    }

    public uint this[ParticleShape shape] => _textures[(int)shape].Id;

    private static void Paint(ParticleShape shape, byte* rgba)
    {
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Centre of the pixel in -1..1.
                var u = (x + 0.5f) / Size * 2f - 1f;
                var v = (y + 0.5f) / Size * 2f - 1f;
                var (shade, alpha) = Texel(shape, u, v);
                var p = rgba + (y * Size + x) * 4;
                var s = (byte)(GameMath.Clamp01(shade) * 255f + 0.5f);
                p[0] = s; p[1] = s; p[2] = s;
                p[3] = (byte)(GameMath.Clamp01(alpha) * 255f + 0.5f);
            }
    }

    /// <summary>Brightness and alpha of one point of a shape's picture.</summary>
    internal static (float Shade, float Alpha) Texel(ParticleShape shape, float u, float v)
    {
        var r = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case ParticleShape.Puff:
            {
                // Soft lobes merged into one lumpy blob and mottled by noise: it reads as smoke, not as a disc.
                var density = 0f;
                for (var i = 0; i < PuffLobes.Length; i++)
                {
                    var (cx, cy, radius) = PuffLobes[i];
                    var d2 = ((u - cx) * (u - cx) + (v - cy) * (v - cy)) / (radius * radius);
                    density += MathF.Exp(-d2 * 2.2f);
                }
                var n = PerlinNoise.Noise(u * 2.3f + 7.3f, v * 2.3f + 1.9f) * 0.6f + PerlinNoise.Noise(u * 5.1f + 3.1f, v * 5.1f + 9.4f) * 0.4f;
                var alpha = (1f - MathF.Exp(-density * (0.9f + 0.9f * n))) * GameMath.Clamp01((1f - r) * 2.5f);
                return (0.75f + 0.25f * n, alpha * alpha);
            }
            case ParticleShape.Spark:
            {
                var core = MathF.Exp(-r * r * 18f);
                var halo = MathF.Exp(-r * r * 4f) * 0.45f;
                return (1f, GameMath.Clamp01(core + halo) * GameMath.Clamp01((1f - r) * 4f));
            }
            case ParticleShape.Fleck:
            {
                // A ragged flake: its outline wobbles with the angle; darker towards the edge so it keeps its shape.
                var angle = MathF.Atan2(v, u);
                var outline = 0.55f + 0.22f * MathF.Sin(angle * 3f + 0.7f) + 0.12f * MathF.Sin(angle * 7f + 2.1f);
                var alpha = GameMath.Clamp01((outline - r) * 12f);
                return (0.7f + 0.3f * GameMath.Clamp01(1f - r / outline), alpha);
            }
            default:
                return (1f, GameMath.Clamp01(1f - r));
        }
    }

    public void Dispose()
    {
        if (!GpuContext.IsOpen) return;
        foreach (var t in _textures) Raylib.UnloadTexture(t);
    }
}
