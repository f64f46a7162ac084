using System.Runtime.CompilerServices;
using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>The game's music: a garage loop and four level loops of different moods, made by a small sequencer.
/// Every note rises over a few milliseconds and falls to exactly zero before its end, and notes that ring past the
/// loop's end continue at its start, so neither a beat nor the loop's join clicks.</summary>
public static class MusicLoops
{
    public const int Rate = Synth.LowRate;
    private const int StepsPerBeat = 4;
    private const float Release = 0.03f;
    private const float MasterPeak = 0.8f;

    /// <summary>One loop's score: chords per bar as MIDI notes, and per sixteenth-note step patterns.</summary>
    public sealed record Score(
        string Name,
        float Bpm,
        int[][] Chords,
        int BeatsPerChord,
        string Bass,
        string Arpeggio,
        string Kick,
        string Snare,
        string Hat,
        float PadGain,
        float BassGain,
        float ArpGain,
        float DrumGain,
        float[] ArpHarmonics);

    // Step patterns, one character a sixteenth: 'x' plays, '.' rests; the bass's digits pick the chord tone
    // (0 the root an octave down, 1 the third, 2 the fifth) and the arpeggio's the chord tone an octave up.
    public static readonly Score Garage = new("music-garage", 92f,
        new[] { new[] { 62, 66, 69, 73 }, new[] { 59, 62, 66, 69 }, new[] { 55, 59, 62, 66 }, new[] { 57, 61, 64, 67 } }, 4,
        "0.....2.0.....1.", "0...2...1...3...", "x.......x.......", "....x.......x...", "..x...x...x...x.",
        0.5f, 0.8f, 0.35f, 0.35f, new[] { 1f, 0.2f, 0.05f });

    public static readonly Score Sunny = new("music-sunny", 120f,
        new[] { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } }, 4,
        "0...0...2...1...", "0.1.2.1.0.1.2.1.", "x...x...x...x...", "....x.......x...", "..x...x...x...x.",
        0.55f, 0.9f, 0.3f, 0.4f, new[] { 1f, 0.35f, 0.1f });

    public static readonly Score Drive = new("music-drive", 128f,
        new[] { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } }, 4,
        "0.0.0.0.0.0.2.0.", "0.2.1.2.0.2.1.2.", "x...x...x...x...", "....x.......x...", "..x...x...x...xx",
        0.35f, 1f, 0.35f, 0.55f, new[] { 1f, 0.5f, 0.3f, 0.15f });

    public static readonly Score Night = new("music-night", 100f,
        new[] { new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 } }, 4,
        "0..0..0.0..0..2.", "0120120120120121", "x.....x.x.......", "....x.......x...", "xxxxxxxxxxxxxxxx",
        0.45f, 0.9f, 0.3f, 0.45f, new[] { 1f, 0.6f, 0.4f, 0.25f, 0.12f });

    public static readonly Score Frost = new("music-frost", 84f,
        new[] { new[] { 52, 55, 59 }, new[] { 48, 52, 55, 59 }, new[] { 55, 59, 62 }, new[] { 50, 54, 57 } }, 4,
        "0...............", "0..2..1..2..0..1", "................", "................", "................",
        0.7f, 0.6f, 0.4f, 0f, new[] { 1f, 0f, 0.25f, 0f, 0.08f });

    /// <summary>The level loops, in the order levels take them.</summary>
    public static readonly Score[] LevelScores = { Sunny, Drive, Night, Frost };

    // One entry per score, so asking for one loop never waits on another being made on a worker.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> Made = new();

    /// <summary>The loop of <paramref name="score"/>, made on first use.</summary>
    public static AudioClip Clip(Score score) => Made.GetOrAdd(score.Name, _ => new Lazy<AudioClip>(() => Render(score))).Value;

    /// <summary>The loop a level plays: the four moods take turns along the level list.</summary>
    public static Score ForLevel(int buildIndex) => LevelScores[(Math.Max(1, buildIndex) - 1) % LevelScores.Length];

    /// <summary>Sample frames from one beat to the next.</summary>
    public static double FramesPerBeat(Score score) => 60.0 / score.Bpm * Rate;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Render(Score score)
    {
        var beat = FramesPerBeat(score);
        var step = beat / StepsPerBeat;
        var chordFrames = beat * score.BeatsPerChord;
        var frames = (int)Math.Round(chordFrames * score.Chords.Length);
        var data = new float[frames];
        var padHarmonics = new[] { 1f, 0.3f, 0.12f };
        var bassHarmonics = new[] { 1f, 0.45f, 0.2f, 0.1f };
        var kick = Kick();
        var snare = Snare();
        var hat = Hat();

        for (var c = 0; c < score.Chords.Length; c++)
        {
            var chord = score.Chords[c];
            var chordStart = c * chordFrames;
            if (score.PadGain > 0f)
                foreach (var note in chord)
                    Note(data, chordStart, chordFrames, Hz(note), score.PadGain * 0.12f, padHarmonics, attack: 0.25f, decay: 3f);
            var steps = StepsPerBeat * score.BeatsPerChord;
            for (var s = 0; s < steps; s++)
            {
                var at = chordStart + s * step;
                var p = s % score.Bass.Length;
                if (char.IsDigit(score.Bass[p]))
                    Note(data, at, step * Hold(score.Bass, p), Hz(Tone(chord, score.Bass[p] - '0') - 24), score.BassGain * 0.22f, bassHarmonics, attack: Synth.Attack, decay: 0.35f);
                if (char.IsDigit(score.Arpeggio[s % score.Arpeggio.Length]))
                    Note(data, at, step * 1.5, Hz(Tone(chord, score.Arpeggio[s % score.Arpeggio.Length] - '0') + 12), score.ArpGain * 0.1f, score.ArpHarmonics, attack: Synth.Attack, decay: 0.18f);
                if (score.DrumGain <= 0f) continue;
                if (score.Kick[s % score.Kick.Length] == 'x') Add(data, kick, at, score.DrumGain * 0.5f);
                if (score.Snare[s % score.Snare.Length] == 'x') Add(data, snare, at, score.DrumGain * 0.3f);
                if (score.Hat[s % score.Hat.Length] == 'x') Add(data, hat, at, score.DrumGain * 0.12f);
            }
        }
        Synth.Normalise(data, MasterPeak);
        return Synth.Clip(score.Name, data, Rate);
    }

    /// <summary>How many steps a bass note holds: until the next note of its pattern.</summary>
    private static int Hold(string pattern, int at)
    {
        var hold = 1;
        while (hold < pattern.Length && !char.IsDigit(pattern[(at + hold) % pattern.Length])) hold++;
        return hold;
    }

    private static int Tone(int[] chord, int index) => chord[index % chord.Length] + 12 * (index / chord.Length);

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds one note: a rise over <paramref name="attack"/> s, an exponential fall with time constant
    /// <paramref name="decay"/> s, and a release that reaches exactly zero at the note's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note(float[] data, double start, double length, float hz, float gain, float[] harmonics, float attack, float decay)
    {
        var first = (int)Math.Ceiling(start);
        var count = (int)(start + length) - first;
        if (count <= 0) return;
        var attackFrames = MathF.Max(1f, attack * Rate);
        var releaseFrames = MathF.Min(Release * Rate, count * 0.5f);
        var fall = MathF.Exp(-1f / (decay * Rate));
        for (var h = 0; h < harmonics.Length; h++)
        {
            var g = harmonics[h] * gain;
            var w = MathF.Tau * hz * (h + 1) / Rate;
            if (g <= 0f || w >= MathF.PI) continue;
            float c = MathF.Cos(w), s = MathF.Sin(w), re = 1f, im = 0f, level = 1f;
            for (var k = 0; k < count; k++)
            {
                var envelope = level * MathF.Min(1f, (k + 1) / attackFrames) * MathF.Min(1f, (count - k) / releaseFrames);
                data[(first + k) % data.Length] += im * g * envelope;
                var nre = re * c - im * s;
                im = re * s + im * c;
                re = nre;
                level *= fall;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] data, float[] sample, double at, float gain)
    {
        var first = (int)Math.Round(at);
        for (var k = 0; k < sample.Length; k++) data[(first + k) % data.Length] += sample[k] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick()
    {
        var frames = Synth.Frames(0.35f, Rate);
        var data = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            var hz = 45f + 85f * MathF.Exp(-t / 0.04f);
            phase += hz / Rate;
            data[i] = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Exp(-t / 0.12f);
        }
        Synth.ShapeOneShot(data, Rate, 0.05f);
        return data;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Snare()
    {
        var frames = Synth.Frames(0.25f, Rate);
        var data = Synth.BandPass(Synth.WhiteNoise(frames, 601), 2200f, 0.7f, Rate, periodic: false);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            data[i] = data[i] * 1.6f * MathF.Exp(-t / 0.07f) + 0.5f * MathF.Sin(MathF.Tau * 185f * t) * MathF.Exp(-t / 0.05f);
        }
        Synth.ShapeOneShot(data, Rate, 0.05f);
        return data;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hat()
    {
        var frames = Synth.Frames(0.08f, Rate);
        var data = Synth.WhiteNoise(frames, 607);
        Synth.HighPass(data, 6000f, Rate, periodic: false);
        for (var i = 0; i < frames; i++) data[i] *= MathF.Exp(-i / (0.02f * Rate));
        Synth.ShapeOneShot(data, Rate, 0.02f);
        return data;
    }
}
