using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>The levels' music loop and victory fanfare, synthesised once: soft pads over a walking bass, and a rising
/// major arpeggio with a held chord.</summary>
public static class LevelSounds
{
    public const int SampleRate = 44100;
    private const float Beat = 0.5f;                 // seconds per beat, 120 bpm
    private const int BeatsPerChord = 4;
    private static readonly float[][] Progression =  // I - vi - IV - V in C, as chord tones in Hz
    {
        new[] { 261.63f, 329.63f, 392.00f },
        new[] { 220.00f, 261.63f, 329.63f },
        new[] { 174.61f, 220.00f, 261.63f },
        new[] { 196.00f, 246.94f, 293.66f },
    };
    private static readonly float[] Fanfare = { 523.25f, 659.25f, 783.99f, 1046.50f };

    private static AudioClip? _music, _victory;

    /// <summary>An 8-second loop; the pads fade to nothing at every chord change, so the loop joins without a click.</summary>
    public static AudioClip Music => _music ??= MakeMusic();

    public static AudioClip Victory => _victory ??= MakeVictory();

    private static AudioClip MakeMusic()
    {
        var chordFrames = (int)(Beat * BeatsPerChord * SampleRate);
        var frames = chordFrames * Progression.Length;
        return AudioClip.Generate("Level music", frames, SampleRate, i =>
        {
            var chord = Progression[i / chordFrames];
            var inChord = i % chordFrames;
            var t = i / (float)SampleRate;
            // Pads swell in and out with each chord, so the changes never click.
            var swell = MathF.Sin(MathF.PI * inChord / chordFrames);
            var pad = 0f;
            foreach (var f in chord) pad += MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t);
            var beatPhase = inChord % (int)(Beat * SampleRate) / (Beat * SampleRate);
            var bass = MathF.Sin(MathF.Tau * chord[0] * 0.5f * t) * MathF.Exp(-4f * beatPhase);
            return 0.08f * pad * swell + 0.22f * bass;
        });
    }

    private static AudioClip MakeVictory()
    {
        const float note = 0.14f, hold = 1.2f;
        var frames = (int)((note * Fanfare.Length + hold) * SampleRate);
        return AudioClip.Generate("Victory", frames, SampleRate, i =>
        {
            var t = i / (float)SampleRate;
            var step = (int)(t / note);
            if (step < Fanfare.Length)
            {
                var local = t - step * note;
                return 0.35f * MathF.Sin(MathF.Tau * Fanfare[step] * t) * MathF.Exp(-6f * local);
            }
            var tail = t - Fanfare.Length * note;
            var chord = 0f;
            for (var k = 0; k < 3; k++) chord += MathF.Sin(MathF.Tau * Fanfare[k] * t);
            return 0.16f * chord * MathF.Exp(-2.2f * tail);
        });
    }

    /// <summary>The level's music source, tagged "music" for the sound switches; it plays from the start, looping.</summary>
    public static SceneObject MusicObject(SceneBuildContext ctx)
    {
        var music = ctx.Create("Level Music");
        music.Tag = "music";
        music.AddComponent(new AudioSource { Clip = Music, Loop = true, Volume = 0.35f, PlayOnEnable = true });
        return music;
    }

    /// <summary>The victory sound, off until the finish switches it on.</summary>
    public static SceneObject VictoryObject(SceneBuildContext ctx)
    {
        var victory = ctx.Create("Victory Sound");
        victory.AddComponent(new AudioSource { Clip = Victory, Volume = 0.8f, PlayOnEnable = true });
        victory.SetActive(false);
        return victory;
    }
}
