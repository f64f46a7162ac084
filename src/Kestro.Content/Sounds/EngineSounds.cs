using System.Runtime.CompilerServices;
using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>The kinds of engine the roster has; each has its own note.</summary>
public enum EngineCharacter
{
    SmallFour,
    BigV8,
    TurboFour,
    Diesel,
    Supercar,
}

/// <summary>Engine loops made from exhaust pulses: one short burst per firing, so the note's harmonics sit on the
/// firing frequency, with a per-cylinder pattern (the burble), a little random roughness and breath noise that pulses
/// with the firing. Each loop is one second made at a reference engine speed; the car plays it at pitch
/// rpm / reference, so idle and the limiter sound like the same engine at different speeds.</summary>
public static class EngineSounds
{
    private const float LoopSeconds = 1f;
    private const int Rate = Synth.HighRate;
    /// <summary>Engine loops are set to one loudness so that no car drowns the others.</summary>
    private const float LoopRms = 0.2f;
    /// <summary>Above this (Hz) the loop keeps almost nothing: pitched up it would fold back as hiss.</summary>
    private const float TopHz = 6500f;
    private const float DcHz = 25f;

    /// <summary>How an engine character sounds.</summary>
    public sealed record Voice(
        EngineCharacter Character,
        string Name,
        float ReferenceRpm,
        int FiringsPerRev,
        float[] CylinderPattern,
        (float Hz, float Decay, float Gain)[] Resonances,
        float Roughness,
        float BreathGain,
        float BreathHz,
        float KnockGain,
        uint Seed)
    {
        /// <summary>Firings per second at the reference speed; a whole number, so the loop holds whole cycles.</summary>
        public int FiringHz => (int)MathF.Round(ReferenceRpm * FiringsPerRev / 60f);
    }

    public static readonly Voice SmallFour = new(EngineCharacter.SmallFour, "engine-small-four", 3000f, 2,
        new[] { 1f, 0.86f, 0.95f, 0.82f },
        new[] { (290f, 0.0035f, 1f), (820f, 0.002f, 0.6f), (2100f, 0.0008f, 0.3f) },
        0.12f, 0.18f, 1400f, 0f, 11);

    public static readonly Voice BigV8 = new(EngineCharacter.BigV8, "engine-v8", 2400f, 4,
        // The cross-plane crank fires the banks unevenly: loud and soft pulses in a pattern of eight.
        new[] { 1f, 0.55f, 0.85f, 0.62f, 0.95f, 0.5f, 0.8f, 0.7f },
        new[] { (150f, 0.005f, 1f), (440f, 0.003f, 0.7f), (1150f, 0.0012f, 0.35f) },
        0.18f, 0.14f, 700f, 0f, 23);

    public static readonly Voice TurboFour = new(EngineCharacter.TurboFour, "engine-turbo-four", 3600f, 2,
        new[] { 1f, 0.9f, 0.96f, 0.88f },
        new[] { (360f, 0.003f, 0.85f), (1300f, 0.0018f, 0.7f), (2900f, 0.0007f, 0.3f) },
        0.1f, 0.26f, 2200f, 0f, 37);

    public static readonly Voice Diesel = new(EngineCharacter.Diesel, "engine-diesel", 2400f, 2,
        new[] { 1f, 0.8f, 0.92f, 0.78f },
        new[] { (110f, 0.007f, 1f), (330f, 0.004f, 0.6f), (950f, 0.0013f, 0.25f) },
        0.22f, 0.1f, 500f, 0.55f, 41);

    public static readonly Voice Supercar = new(EngineCharacter.Supercar, "engine-supercar", 4800f, 6,
        new[] { 1f, 0.93f, 0.97f, 0.9f, 0.98f, 0.92f },
        new[] { (620f, 0.0035f, 1f), (1500f, 0.0017f, 0.7f), (3400f, 0.0007f, 0.3f) },
        0.06f, 0.2f, 3000f, 0f, 53);

    private static readonly Voice[] All = { SmallFour, BigV8, TurboFour, Diesel, Supercar };
    private static readonly Lazy<AudioClip>[] Clips = MakeLazies();

    public static Voice VoiceOf(EngineCharacter character) => All[(int)character];

    /// <summary>The loop of <paramref name="character"/>, made on first use and shared.</summary>
    public static AudioClip Clip(EngineCharacter character) => Clips[(int)character].Value;

    /// <summary>Pitch of the loop at <paramref name="rpm"/>.</summary>
    public static float PitchAt(EngineCharacter character, float rpm) => rpm / VoiceOf(character).ReferenceRpm;

    private static Lazy<AudioClip>[] MakeLazies()
    {
        var lazies = new Lazy<AudioClip>[All.Length];
        for (var i = 0; i < lazies.Length; i++)
        {
            var voice = All[i];
            lazies[i] = new Lazy<AudioClip>(() => Make(voice));
        }
        return lazies;
    }

    /// <summary>Renders one loop of <paramref name="voice"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Make(Voice voice)
    {
        var frames = Synth.Frames(LoopSeconds, Rate);
        var data = new float[frames];
        var envelope = new float[frames];
        var firings = (int)(voice.FiringHz * LoopSeconds);
        var period = frames / (double)firings;
        var noise = new Synth.Noise(voice.Seed);
        var pattern = voice.CylinderPattern;
        for (var i = 0; i < firings; i++)
        {
            // Each firing is a little louder or softer than the last, and a little early or late: roughness.
            var amplitude = pattern[i % pattern.Length] * (1f + voice.Roughness * noise.Next());
            var start = i * period + voice.Roughness * 0.08 * period * noise.Next();
            if (start < 0) start += frames;
            foreach (var (hz, decay, gain) in voice.Resonances)
                Synth.AddPartial(data, start, hz, decay, gain * amplitude, Rate, wrap: true);
            // The breath envelope: a fast rise and a decay of about a third of the firing interval.
            Synth.AddPartial(envelope, start, 0f, (float)(period / Rate * 0.35), amplitude, Rate, wrap: true, phase: MathF.PI / 2f);
        }

        var breath = Synth.BandPass(Synth.WhiteNoise(frames, voice.Seed * 7919u), voice.BreathHz, 0.8f, Rate);
        var knock = voice.KnockGain > 0f ? Synth.BandPass(Synth.WhiteNoise(frames, voice.Seed * 104_729u), 3200f, 1.5f, Rate) : null;
        var sharp = new float[frames];
        if (knock is not null)
            for (var i = 0; i < firings; i++)
                Synth.AddPartial(sharp, i * period, 0f, 0.0012f, 1f, Rate, wrap: true, phase: MathF.PI / 2f);
        var rms = Rms(data);
        for (var i = 0; i < frames; i++)
        {
            data[i] += breath[i] * envelope[i] * voice.BreathGain * 4f * rms;
            if (knock is not null) data[i] += knock[i] * sharp[i] * voice.KnockGain * 6f * rms;
        }
        Synth.LowPass(data, TopHz, Rate);
        Synth.HighPass(data, DcHz, Rate);
        Synth.NormaliseRms(data, LoopRms);
        return Synth.Clip(voice.Name, data, Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Rms(float[] data)
    {
        double sum = 0;
        for (var i = 0; i < data.Length; i++) sum += data[i] * data[i];
        return (float)Math.Sqrt(sum / Math.Max(1, data.Length));
    }
}
