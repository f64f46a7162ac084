using Kestro.Engine;

namespace Kestro.Content.Scenes.AudioTone;

/// <summary>A steady sine tone and a listener, nothing else: the scene the sound-device test records.</summary>
public static class AudioToneScene
{
    public const string Name = "audio-tone";
    /// <summary>A whole number of cycles fits the one-second clip, so the loop is seamless.</summary>
    public const int FrequencyHz = 660;
    public const float Amplitude = 0.5f;
    private const int SampleRate = AudioMixer.DefaultSampleRate;

    public static void Build(SceneBuildContext ctx)
    {
        ctx.Create("Listener").AddComponent<AudioListener>();
        var clip = AudioClip.Generate("tone-660", SampleRate, SampleRate,
            i => Amplitude * MathF.Sin(MathF.Tau * FrequencyHz * i / SampleRate));
        var source = ctx.Create("Tone").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnEnable = true;
    }
}
