/*
 * Synthesises two short interface clips in code, each on the first read of its property, and hands
 * the same clip to every later reader.
 */
using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>The interface's sounds: a button click and the coin chime.</summary>
public static class UiSounds
{
    /// <summary>
    /// Sizes the buffer, places the partials and labels the clip; if these rates differed, pitch
    /// and duration would shift.
    /// </summary>
    private const int Rate = Synth.HighRate;

    /// <summary>
    /// Lazy runs the factory once even when threads race; if it throws, later reads rethrow the
    /// same exception.
    /// </summary>
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin);

    public static AudioClip Click => ClickClip.Value;
    public static AudioClip CoinChime => CoinClip.Value;

    private static AudioClip MakeClick()
    {
        var frames = Synth.Frames(0.05f, Rate);
        var data = new float[frames];
        Synth.AddPartial(data, 0, 1900f, 0.006f, 1f, Rate, wrap: false);
        Synth.AddPartial(data, 0, 3700f, 0.003f, 0.4f, Rate, wrap: false);
        Synth.AddPartial(data, 0, 520f, 0.01f, 0.5f, Rate, wrap: false);
        Synth.ShapeOneShot(data, Rate, 0.01f);
        Synth.Normalise(data, 0.5f);
        return Synth.Clip("ui-click", data, Rate);
    }

    /// <summary>Two bright bell strikes a fourth apart.</summary>
    private static AudioClip MakeCoin()
    {
        const float seconds = 0.55f;
        var frames = Synth.Frames(seconds, Rate);
        var data = new float[frames];
        foreach (var (at, hz) in new[] { (0f, 1318.5f), (0.07f, 1760f) })
        {
            // Offset in samples, left fractional: the second strike starts 0.07 s in, leaving 0.48
            // s of the buffer.
            var start = at * Rate;
            // A bell's partials are not whole multiples; that is what makes it ring rather than beep.
            Synth.AddPartial(data, start, hz, 0.16f, 1f, Rate, wrap: false);
            Synth.AddPartial(data, start, hz * 2.76f, 0.06f, 0.35f, Rate, wrap: false);
            // The highest partial is 1760 × 5.4 = 9504 Hz, so Rate must stay above 19008 to avoid
            // aliasing.
            Synth.AddPartial(data, start, hz * 5.4f, 0.025f, 0.15f, Rate, wrap: false);
        }
        Synth.ShapeOneShot(data, Rate, 0.08f);
        Synth.Normalise(data, 0.6f);
        return Synth.Clip("coin-chime", data, Rate);
    }
}
