/*
 * Synthesises the tyre loops from seeded noise and decaying tones, and hands each out as a cached
 * clip. A property read goes to its Lazy, whose first read runs one of five generators: Rumble,
 * Squeal, Crunch, Swish or Hiss. Each generator fills a buffer of one loop, sets its loudness as
 * the last change to the samples and wraps it in a clip. The loop joins because the filters run in
 * their periodic mode, ticks wrap past the end and each modulation completes whole cycles per
 * loop.
 */
using System.Runtime.CompilerServices;
using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>Rolling and skidding loops for every surface: asphalt rumbles and squeals, gravel and dirt crunch, grass
/// and sand swish, snow and ice hiss. All are one-second loops that join without a step.</summary>
public static class TyreSounds
{
    /// <summary>
    /// Squeal needs baseHz times this length to be a whole number: 840 Hz over 1 s is 840 cycles,
    /// so the tone ends where it began.
    /// </summary>
    private const float LoopSeconds = 1f;
    private const int Rate = Synth.LowRate;
    // Under the engine: at full slip a skid is heard clearly without drowning the car it comes from.
    private const float RollRms = 0.12f, SlipRms = 0.13f;

    /// <summary>
    /// Lazy's default mode lets one thread render while others asking for the same clip wait, and a
    /// generator that throws has its exception rethrown on later reads. Rumble and Crunch also use
    /// seed + 1 for a second noise, so the seeds here are all odd and no two layers share a
    /// sequence.
    /// </summary>
    private static readonly Lazy<AudioClip> AsphaltRollClip = new(() => Rumble("tyre-roll-asphalt", 220f, 900f, 0.15f, 101));
    private static readonly Lazy<AudioClip> AsphaltSlipClip = new(() => Squeal("tyre-squeal-asphalt", 840, 0.35f, 103));
    private static readonly Lazy<AudioClip> GravelRollClip = new(() => Crunch("tyre-roll-gravel", 260, 2200f, 0.6f, 107));
    private static readonly Lazy<AudioClip> GravelSlipClip = new(() => Crunch("tyre-slip-gravel", 900, 2600f, 0.35f, 109));
    private static readonly Lazy<AudioClip> DirtRollClip = new(() => Crunch("tyre-roll-dirt", 140, 1200f, 0.8f, 113));
    private static readonly Lazy<AudioClip> DirtSlipClip = new(() => Swish("tyre-slip-dirt", 900f, 0.9f, 0.25f, 127));
    private static readonly Lazy<AudioClip> GrassRollClip = new(() => Swish("tyre-roll-grass", 1500f, 0.7f, 0.4f, 131));
    private static readonly Lazy<AudioClip> GrassSlipClip = new(() => Swish("tyre-slip-grass", 2300f, 0.9f, 0.3f, 137));
    private static readonly Lazy<AudioClip> SandRollClip = new(() => Swish("tyre-roll-sand", 700f, 0.8f, 0.5f, 139));
    private static readonly Lazy<AudioClip> SandSlipClip = new(() => Swish("tyre-slip-sand", 1100f, 0.7f, 0.35f, 149));
    private static readonly Lazy<AudioClip> SnowRollClip = new(() => Crunch("tyre-roll-snow", 180, 3200f, 0.3f, 151));
    private static readonly Lazy<AudioClip> SnowSlipClip = new(() => Hiss("tyre-slip-snow", 4200f, 0.25f, 157));
    private static readonly Lazy<AudioClip> IceRollClip = new(() => Hiss("tyre-roll-ice", 5200f, 0.5f, 163));
    private static readonly Lazy<AudioClip> IceSlipClip = new(() => Hiss("tyre-slip-ice", 3600f, 0.2f, 167));

    public static AudioClip AsphaltRoll => AsphaltRollClip.Value;
    public static AudioClip AsphaltSqueal => AsphaltSlipClip.Value;
    /// <summary>
    /// SoundBank.WarmUp reads just the asphalt and grass clips, so the first read of one of the
    /// others can render on the calling thread.
    /// </summary>
    public static AudioClip GravelRoll => GravelRollClip.Value;
    public static AudioClip GravelSlip => GravelSlipClip.Value;
    public static AudioClip DirtRoll => DirtRollClip.Value;
    public static AudioClip DirtSlip => DirtSlipClip.Value;
    public static AudioClip GrassRoll => GrassRollClip.Value;
    public static AudioClip GrassSlip => GrassSlipClip.Value;
    public static AudioClip SandRoll => SandRollClip.Value;
    public static AudioClip SandSlip => SandSlipClip.Value;
    public static AudioClip SnowRoll => SnowRollClip.Value;
    public static AudioClip SnowSlip => SnowSlipClip.Value;
    public static AudioClip IceRoll => IceRollClip.Value;
    public static AudioClip IceSlip => IceSlipClip.Value;

    /// <summary>Low road noise with a little tread hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Rumble(string name, float lowHz, float hissHz, float hissGain, uint seed)
    {
        var frames = Synth.Frames(LoopSeconds, Rate);
        var data = Synth.WhiteNoise(frames, seed);
        Synth.LowPass(data, lowHz, Rate);
        // A second pass of the one-pole filter doubles the steepness of the cut above lowHz.
        Synth.LowPass(data, lowHz, Rate);
        // With the rumble's peak at 1, hissGain is a plain ratio: 0.15 puts the hiss's peak at 15%
        // of the rumble's.
        Synth.Normalise(data, 1f);
        var hiss = Synth.BandPass(Synth.WhiteNoise(frames, seed + 1), hissHz, 0.7f, Rate);
        Synth.Normalise(hiss, hissGain);
        for (var i = 0; i < frames; i++) data[i] += hiss[i];
        // Removes drift below hearing, which would otherwise count towards the RMS level; the
        // filter changes loudness, so the level is set after it.
        Synth.HighPass(data, 40f, Rate);
        Synth.NormaliseRms(data, RollRms);
        return Synth.Clip(name, data, Rate);
    }

    /// <summary>The rubber's squeal: a wavering tone with its overtones over a rough band of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Squeal(string name, int baseHz, float noiseGain, uint seed)
    {
        var frames = Synth.Frames(LoopSeconds, Rate);
        var data = new float[frames];
        // Whole cycles per loop for the tone and both waverings, so the phase meets itself at the join.
        const int slowWaver = 3, fastWaver = 11;
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)frames;
            // The two waverings move the pitch by at most 3.3%, so 840 Hz stays within about 812
            // to 868 Hz.
            var hz = baseHz * (1f + 0.025f * MathF.Sin(MathF.Tau * slowWaver * t) + 0.008f * MathF.Sin(MathF.Tau * fastWaver * t));
            // The pitch changes each frame, so the phase is summed rather than computed as hz
            // times t. The waverings cancel out over the loop, leaving baseHz cycles in total.
            phase += hz / Rate;
            // Dropping whole cycles while still in double keeps the float angle precise late in
            // the loop; the overtones stay continuous because they are whole multiples of p.
            var p = (float)(MathF.Tau * (phase - Math.Floor(phase)));
            var level = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 5 * t + 0.7f);
            data[i] = level * (MathF.Sin(p) + 0.35f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p));
        }
        var noise = Synth.BandPass(Synth.WhiteNoise(frames, seed), baseHz * 2.4f, 1.2f, Rate);
        Synth.Normalise(noise, noiseGain);
        for (var i = 0; i < frames; i++) data[i] += noise[i];
        Synth.NormaliseRms(data, SlipRms);
        return Synth.Clip(name, data, Rate);
    }

    /// <summary>Stones or snow under the tread: many small bright ticks over a low rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Crunch(string name, int ticksPerSecond, float tickHz, float rumbleGain, uint seed)
    {
        var frames = Synth.Frames(LoopSeconds, Rate);
        var data = new float[frames];
        var noise = new Synth.Noise(seed);
        var ticks = (int)(ticksPerSecond * LoopSeconds);
        for (var i = 0; i < ticks; i++)
        {
            // A start near the end is fine because wrap is on: 22049.5 rounds up to frame 22050,
            // which lands on index 0.
            var start = noise.Unit() * frames;
            var hz = tickHz * (0.6f + 0.8f * noise.Unit());
            // Each tick takes five draws in a fixed order (start, pitch, decay, gain, phase), so
            // reordering or adding one changes the whole sound. Decay constants of 1.5 to 3.5 ms,
            // rendered for six constants, give ticks of about 9 to 21 ms.
            Synth.AddPartial(data, start, hz, 0.0015f + 0.002f * noise.Unit(), 0.4f + 0.6f * noise.Unit(), Rate, wrap: true, phase: noise.Unit() * MathF.Tau);
        }
        // Synth's 4 ms attack outlasts a tick's decay constant, so single ticks peak well below
        // their gain while overlapping ones add up; fixing the peak at 1 makes rumbleGain a ratio.
        Synth.Normalise(data, 1f);
        var rumble = Synth.WhiteNoise(frames, seed + 1);
        Synth.LowPass(rumble, 180f, Rate);
        Synth.LowPass(rumble, 180f, Rate);
        Synth.Normalise(rumble, rumbleGain);
        for (var i = 0; i < frames; i++) data[i] += rumble[i];
        Synth.HighPass(data, 40f, Rate);
        Synth.NormaliseRms(data, RollRms);
        return Synth.Clip(name, data, Rate);
    }

    /// <summary>Blades or grains brushing past: band noise that swells a few whole times a loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Swish(string name, float hz, float q, float swellDepth, uint seed)
    {
        var frames = Synth.Frames(LoopSeconds, Rate);
        var data = Synth.BandPass(Synth.WhiteNoise(frames, seed), hz, q, Rate);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)frames;
            // The factor runs between 1 - swellDepth and 1, so a depth of 0.4 never drops below
            // 0.6. Both sines need whole cycle counts (4 and 7), or the volume would jump at the
            // join.
            data[i] *= 1f - swellDepth + swellDepth * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 4 * t) * MathF.Sin(MathF.Tau * 7 * t + 1f));
        }
        Synth.NormaliseRms(data, RollRms);
        return Synth.Clip(name, data, Rate);
    }

    /// <summary>A thin high hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Hiss(string name, float hz, float flutter, uint seed)
    {
        var frames = Synth.Frames(LoopSeconds, Rate);
        var data = Synth.BandPass(Synth.WhiteNoise(frames, seed), hz, 0.9f, Rate);
        // Nine whole flutters per loop scale the noise between 1 - flutter and 1, so 0.25 gives
        // 0.75 to 1.
        for (var i = 0; i < frames; i++)
            data[i] *= 1f - flutter * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 9 * i / frames));
        Synth.NormaliseRms(data, SlipRms * 0.8f);
        return Synth.Clip(name, data, Rate);
    }
}
