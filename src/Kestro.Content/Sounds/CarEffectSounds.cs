/*
 * Synthesises a car's impact, scrape, turbo, boost, backfire and siren sounds from seeded noise
 * and sine waves instead of loading recordings. Reading a public property renders its clip on
 * first use through a Lazy, and later readers share the result. Two recipes run through the code:
 * one-shots are built at Rate with unwrapped partials and filters, then shaped and set to a peak,
 * while loops are built at LowRate so that they join end to end, and are set to an RMS loudness.
 * CarSounds takes the vehicle and turbo clips from here and puts them on audio sources.
 */
using System.Runtime.CompilerServices;
using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>A car's other sounds: impacts, the metal scrape, the turbo's whistle and blow-off, the boost roar,
/// backfire pops and the police siren.</summary>
public static class CarEffectSounds
{
    private const int Rate = Synth.HighRate;
    private const int LowRate = Synth.LowRate;

    /// <summary>
    /// The arguments after the name are length in seconds, thump pitch, metal share, thump gain,
    /// final peak and noise seed. The heavy hit is about three times as long, over an octave deeper
    /// and much more metallic.
    /// </summary>
    private static readonly Lazy<AudioClip> LightImpactClip = new(() => Impact("impact-light", 0.35f, 140f, 0.25f, 0.45f, 0.55f, 201));
    private static readonly Lazy<AudioClip> HeavyImpactClip = new(() => Impact("impact-heavy", 1.1f, 62f, 0.8f, 1f, 0.95f, 203));
    private static readonly Lazy<AudioClip> ScrapeClip = new(MakeScrape);
    private static readonly Lazy<AudioClip> TurboWhistleClip = new(MakeTurboWhistle);
    private static readonly Lazy<AudioClip> BlowOffClip = new(MakeBlowOff);
    private static readonly Lazy<AudioClip> BoostClip = new(MakeBoost);
    /// <summary>
    /// One Lazy holds all three variants, so the first read renders the whole set. They differ in
    /// thump pitch, crack length, level and seed, which keeps repeated pops from sounding
    /// identical.
    /// </summary>
    private static readonly Lazy<AudioClip[]> BackFireClipSet = new(() => new[]
    {
        BackFire("backfire-1", 95f, 0.06f, 0.8f, 211),
        BackFire("backfire-2", 120f, 0.045f, 1f, 223),
        BackFire("backfire-3", 80f, 0.08f, 0.7f, 227),
    });
    private static readonly Lazy<AudioClip> SirenWailClip = new(() => Siren("siren-wail", 4f, 1, 640f, 1480f));
    private static readonly Lazy<AudioClip> SirenYelpClip = new(() => Siren("siren-yelp", 2f, 8, 720f, 1560f));

    /// <summary>A bump or a soft hit: a short thud.</summary>
    public static AudioClip LightImpact => LightImpactClip.Value;
    /// <summary>A crash: a deep thump, crumpling metal and a rattling tail.</summary>
    public static AudioClip HeavyImpact => HeavyImpactClip.Value;
    /// <summary>Metal dragged along something: a loop.</summary>
    public static AudioClip MetalScrape => ScrapeClip.Value;
    /// <summary>
    /// CarSounds.Attach starts this loop at volume 0, so it runs unheard until its source is turned
    /// up.
    /// </summary>
    public static AudioClip TurboWhistle => TurboWhistleClip.Value;
    public static AudioClip TurboBlowOff => BlowOffClip.Value;
    public static AudioClip BoostRoar => BoostClip.Value;
    public static IReadOnlyList<AudioClip> BackFires => BackFireClipSet.Value;
    /// <summary>The slow rise and fall of a police siren: a four-second loop.</summary>
    public static AudioClip SirenWail => SirenWailClip.Value;
    /// <summary>The fast warble: a two-second loop.</summary>
    public static AudioClip SirenYelp => SirenYelpClip.Value;

    /// <summary>
    /// Layers a thump, ringing modes, a crack and a rattle, using seed, seed + 1 and seed + 2 for
    /// its three noise streams. Aggressive optimisation skips tiered compilation, which matters for
    /// long sample loops that run only once per clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Impact(string name, float seconds, float thumpHz, float metal, float thumpGain, float peak, uint seed)
    {
        var frames = Synth.Frames(seconds, Rate);
        var data = new float[frames];
        // Body thump, then a cluster of inharmonic panel modes that ring a little while.
        Synth.AddPartial(data, 0, thumpHz, seconds * 0.12f, thumpGain, Rate, wrap: false);
        Synth.AddPartial(data, 0, thumpHz * 1.7f, seconds * 0.07f, thumpGain * 0.5f, Rate, wrap: false);
        var noise = new Synth.Noise(seed);
        float[] modes = { 410f, 663f, 1187f, 1730f, 2390f, 3310f };
        // Each mode draws from the noise four times, for start, pitch, decay and gain in that
        // order. Adding or reordering draws changes the sound of every later mode.
        foreach (var hz in modes)
            Synth.AddPartial(data, noise.Unit() * Rate * 0.01f, hz * (0.95f + 0.1f * noise.Unit()), seconds * (0.05f + 0.1f * noise.Unit()), metal * (0.15f + 0.2f * noise.Unit()), Rate, wrap: false);
        var crack = Synth.BandPass(Synth.WhiteNoise(frames, seed + 1), 1800f, 0.6f, Rate, periodic: false);
        var rattle = Synth.BandPass(Synth.WhiteNoise(frames, seed + 2), 3500f, 1.2f, Rate, periodic: false);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            // The crack falls to about 37% in 25 ms whatever the clip's length, while the rattle
            // below scales with it: 0.275 s for the 1.1 s crash, 0.0875 s for the 0.35 s bump.
            data[i] += crack[i] * 2.2f * MathF.Exp(-t / 0.025f);
            // A rattle of loose bits, flickering as it dies away.
            var flicker = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 31f * t) * MathF.Sin(MathF.Tau * 17f * t);
            data[i] += rattle[i] * metal * 0.8f * flicker * MathF.Exp(-t / (seconds * 0.25f));
        }
        Synth.ShapeOneShot(data, Rate, seconds * 0.2f);
        // Levelling comes last, so the gains above only set the balance between layers; the sum
        // ends at the requested peak.
        Synth.Normalise(data, peak);
        return Synth.Clip(name, data, Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip MakeScrape()
    {
        const float seconds = 1f;
        var frames = Synth.Frames(seconds, LowRate);
        var noise = Synth.WhiteNoise(frames, 301);
        var data = new float[frames];
        // Metal rings at a few fixed modes while stick-slip makes the level jitter.
        foreach (var (hz, q, gain) in new[] { (1120f, 18f, 1f), (2310f, 22f, 0.8f), (3720f, 25f, 0.6f), (5100f, 20f, 0.4f) })
        {
            // All four bands filter the same noise, so the modes are excited together, as by one
            // contact.
            var band = Synth.BandPass(noise, hz, q, LowRate);
            for (var i = 0; i < frames; i++) data[i] += band[i] * gain;
        }
        var grind = Synth.BandPass(Synth.WhiteNoise(frames, 303), 900f, 0.8f, LowRate);
        var jitter = Synth.WhiteNoise(frames, 307);
        Synth.LowPass(jitter, 25f, LowRate);
        // Low-passing leaves the jitter weak, so it is brought back to a peak of 1; the level
        // factor below then swings between 0.3 and 1.
        Synth.Normalise(jitter, 1f);
        Synth.Normalise(data, 1f);
        Synth.Normalise(grind, 0.6f);
        for (var i = 0; i < frames; i++) data[i] = (data[i] + grind[i]) * (0.65f + 0.35f * jitter[i]);
        Synth.NormaliseRms(data, 0.2f);
        return Synth.Clip("metal-scrape", data, LowRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip MakeTurboWhistle()
    {
        const float seconds = 1f;
        // A whole number of hertz over one second gives 2600 full cycles, and 5200 for the
        // overtone, so both sines meet themselves at the loop point.
        const int hz = 2600;
        var frames = Synth.Frames(seconds, LowRate);
        var data = Synth.BandPass(Synth.WhiteNoise(frames, 401), hz, 6f, LowRate);
        Synth.Normalise(data, 0.35f);
        for (var i = 0; i < frames; i++)
        {
            var p = MathF.Tau * hz * i / LowRate;
            data[i] += 0.6f * MathF.Sin(p) + 0.08f * MathF.Sin(2f * p);
        }
        Synth.NormaliseRms(data, 0.15f);
        return Synth.Clip("turbo-whistle", data, LowRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip MakeBlowOff()
    {
        const float seconds = 0.5f;
        var frames = Synth.Frames(seconds, Rate);
        var noise = Synth.WhiteNoise(frames, 409);
        var data = new float[frames];
        // The valve opens with a chirp and the hiss falls in pitch as the pressure goes.
        var high = Synth.BandPass(noise, 4200f, 1.2f, Rate, periodic: false);
        var low = Synth.BandPass(noise, 1400f, 1f, Rate, periodic: false);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            // Crossfades the two bands: all high at the start, about 63% low after 80 ms. The last
            // factor of the mix ramps up over 6 ms, so the sound starts from silence without a
            // click.
            var fall = MathF.Exp(-t / 0.08f);
            data[i] = (high[i] * fall + low[i] * (1f - fall)) * MathF.Exp(-t / 0.14f) * MathF.Min(1f, t / 0.006f);
        }
        Synth.ShapeOneShot(data, Rate, 0.1f);
        Synth.Normalise(data, 0.8f);
        return Synth.Clip("turbo-blow-off", data, Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip MakeBoost()
    {
        const float seconds = 1f;
        var frames = Synth.Frames(seconds, LowRate);
        var roar = Synth.WhiteNoise(frames, 503);
        Synth.LowPass(roar, 520f, LowRate);
        // The second pass steepens the cut above 520 Hz, leaving the upper range to the jet band.
        Synth.LowPass(roar, 520f, LowRate);
        Synth.Normalise(roar, 1f);
        var jet = Synth.BandPass(Synth.WhiteNoise(frames, 509), 1900f, 0.9f, LowRate);
        Synth.Normalise(jet, 0.5f);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // The flame flutters 23 whole times a loop.
            var flutter = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 23 * i / frames);
            data[i] = (roar[i] + jet[i]) * flutter;
        }
        // Low rumble is removed before the loudness is set, so it takes no share of the RMS
        // target.
        Synth.HighPass(data, 50f, LowRate);
        Synth.NormaliseRms(data, 0.2f);
        return Synth.Clip("boost-roar", data, LowRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip BackFire(string name, float thumpHz, float crackSeconds, float gain, uint seed)
    {
        const float seconds = 0.3f;
        var frames = Synth.Frames(seconds, Rate);
        var data = Synth.BandPass(Synth.WhiteNoise(frames, seed), 1200f, 0.5f, Rate, periodic: false);
        for (var i = 0; i < frames; i++) data[i] *= 2.5f * MathF.Exp(-i / (crackSeconds * Rate));
        Synth.AddPartial(data, 0, thumpHz, 0.05f, 1f, Rate, wrap: false);
        // A weaker, higher knock follows 4 ms after the thump: at 95 Hz it sounds at 218.5 Hz.
        Synth.AddPartial(data, Rate * 0.004, thumpHz * 2.3f, 0.02f, 0.4f, Rate, wrap: false);
        Synth.ShapeOneShot(data, Rate, 0.05f);
        // The variant's gain has to be applied here, since normalising would cancel it earlier:
        // 0.8 gives a peak of 0.72.
        Synth.Normalise(data, 0.9f * gain);
        return Synth.Clip(name, data, Rate);
    }

    /// <summary>A siren tone sweeping between two pitches <paramref name="sweeps"/> times a loop; the phase is
    /// closed on a whole cycle so the loop joins cleanly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Siren(string name, float seconds, int sweeps, float lowHz, float highHz)
    {
        var frames = Synth.Frames(seconds, LowRate);
        var hz = new double[frames];
        // The first pass adds up how many cycles the sweep makes; the second needs that total to
        // correct the pitch before it writes a sample.
        var total = 0.0;
        for (var i = 0; i < frames; i++)
        {
            // A raised cosine from 0 to 1 and back, so each sweep starts and ends at lowHz. The
            // sweep count must stay whole, or the pitch would jump at the loop point.
            var s = 0.5 - 0.5 * Math.Cos(2 * Math.PI * sweeps * i / frames);
            hz[i] = lowHz + (highHz - lowHz) * s;
            total += hz[i] / LowRate;
        }
        // Stretches every pitch by the same tiny ratio to reach a whole cycle count. The wail
        // averages 1060 Hz over 4 s, about 4240 cycles, so rounding moves the pitch by far less
        // than the ear can notice.
        var scale = Math.Round(total) / total;
        var data = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            // Phase is counted in cycles as a double, and only its fraction becomes a float, which
            // keeps precision over thousands of cycles. Dropping whole cycles leaves the overtones
            // intact because their multiples, 3 and 5, are whole.
            var p = (float)(2 * Math.PI * (phase - Math.Floor(phase)));
            // A horn speaker: strong odd overtones.
            data[i] = MathF.Sin(p) + 0.3f * MathF.Sin(3f * p) + 0.12f * MathF.Sin(5f * p);
            phase += hz[i] * scale / LowRate;
        }
        Synth.NormaliseRms(data, 0.22f);
        return Synth.Clip(name, data, LowRate);
    }
}
