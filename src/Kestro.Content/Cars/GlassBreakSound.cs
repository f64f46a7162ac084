using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>A breaking-glass clip synthesised once: a sharp crack of noise, then bright tinkles of falling shards.
/// Small and self-contained so a recorded sound can replace it.</summary>
public static class GlassBreakSound
{
    public const int SampleRate = 22050;
    public const float Seconds = 0.7f;
    private const int Seed = 7361;
    private const int Tinkles = 14;

    private static readonly object Gate = new();
    private static AudioClip? _clip;

    public static AudioClip Clip
    {
        get { lock (Gate) return _clip ??= Make(); }
    }

    private static AudioClip Make()
    {
        var random = new Random(Seed);
        var frames = (int)(Seconds * SampleRate);
        // Each tinkle: a start time, a pitch and a loudness.
        var starts = new float[Tinkles];
        var pitches = new float[Tinkles];
        var levels = new float[Tinkles];
        for (var i = 0; i < Tinkles; i++)
        {
            starts[i] = 0.02f + (float)random.NextDouble() * (Seconds - 0.15f);
            pitches[i] = 2500f + (float)random.NextDouble() * 4500f;
            levels[i] = 0.08f + (float)random.NextDouble() * 0.12f;
        }
        var previous = 0f;
        return AudioClip.Generate("Glass break", frames, SampleRate, i =>
        {
            var t = i / (float)SampleRate;
            var noise = (float)random.NextDouble() * 2f - 1f;
            // A first-difference of the noise keeps the crack bright rather than a dull thump.
            var bright = noise - previous;
            previous = noise;
            var crack = 0.45f * bright * MathF.Exp(-t * 28f);
            var tinkle = 0f;
            for (var k = 0; k < Tinkles; k++)
            {
                var local = t - starts[k];
                if (local < 0f || local > 0.12f) continue;
                tinkle += levels[k] * MathF.Sin(MathF.Tau * pitches[k] * local) * MathF.Exp(-local * 45f);
            }
            return Math.Clamp(crack + tinkle, -1f, 1f);
        });
    }
}
