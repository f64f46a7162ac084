using Kestro.Engine;

/// <summary>The music and sound switches of the pause and settings panels. Nothing is stored: every scene starts with
/// music and sound on.</summary>
public sealed class Sound_handler : Component
{
    /// <summary>Tag of the object whose sound source plays the music.</summary>
    public const string MusicTag = "music";
    private const float Silent = 0f, FullVolume = 1f;

    /// <summary>Turns the music source on.</summary>
    public void Music_enable() => SetMusic(true);

    /// <summary>Turns the music source off.</summary>
    public void Music_Disable() => SetMusic(false);

    /// <summary>Silences everything heard.</summary>
    public void Mute_sound() => Host.Audio.Volume = Silent;

    /// <summary>Brings everything heard back to full volume.</summary>
    public void Un_Mute_sound() => Host.Audio.Volume = FullVolume;

    private void SetMusic(bool on)
    {
        var source = Host.ActiveScene.FindWithTag(MusicTag)?.GetComponent<AudioSource>();
        if (source is null) { Log.Warning($"[{Object.Name}] no sound source on an object tagged \"{MusicTag}\""); return; }
        source.Enabled = on;
    }
}
