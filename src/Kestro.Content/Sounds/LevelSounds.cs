using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>The music source of a scene (tagged "music" for the sound switches) and the levels' victory fanfare.</summary>
public static class LevelSounds
{
    public const int SampleRate = 44100;
    public const string MusicObjectName = "Level Music";
    public const float MusicVolume = 0.35f;
    private static readonly float[] Fanfare = { 523.25f, 659.25f, 783.99f, 1046.50f };

    private static readonly Lazy<AudioClip> VictoryClip = new(MakeVictory);

    /// <summary>The loop of level <paramref name="buildIndex"/>: four moods take turns along the level list.</summary>
    public static AudioClip MusicFor(int buildIndex) => MusicLoops.Clip(MusicLoops.ForLevel(buildIndex));

    public static AudioClip Victory => VictoryClip.Value;

    // A rising arpeggio, then the held chord; each note rings on under the next, so no note ends in a step.
    private static AudioClip MakeVictory()
    {
        const float note = 0.14f, hold = 1.2f;
        var frames = (int)((note * Fanfare.Length + hold) * SampleRate);
        var data = new float[frames];
        for (var step = 0; step < Fanfare.Length; step++)
            Synth.AddPartial(data, step * note * SampleRate, Fanfare[step], 1f / 6f, 0.35f, SampleRate, wrap: false);
        for (var k = 0; k < 3; k++)
            Synth.AddPartial(data, Fanfare.Length * note * SampleRate, Fanfare[k], 1f / 2.2f, 0.16f, SampleRate, wrap: false);
        Synth.ShapeOneShot(data, SampleRate, 0.2f);
        return Synth.Clip("Victory", data, SampleRate);
    }

    /// <summary>The level's music source, tagged "music" for the sound switches; it plays from the start, looping.</summary>
    public static SceneObject MusicObject(SceneBuildContext ctx) => MusicObject(ctx, MusicFor(ctx.BuildIndex));

    /// <summary>A music source tagged "music" playing <paramref name="clip"/> from the start, looping.</summary>
    public static SceneObject MusicObject(SceneBuildContext ctx, AudioClip clip)
    {
        var music = ctx.Create(MusicObjectName);
        music.Tag = Sound_handler.MusicTag;
        music.AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = MusicVolume, PlayOnEnable = true, IgnoreListenerPause = true });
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
