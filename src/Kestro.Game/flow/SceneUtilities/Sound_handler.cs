using Kestro;
using Kestro.Engine;

/// <summary>The music and sound switches of the garage and the levels. The player's choice is kept in the progress
/// store, so every scene starts the way the player left the switches.</summary>
public sealed class Sound_handler : Component
{
    /// <summary>Tag of the object whose sound source plays the music.</summary>
    public const string MusicTag = "music";
    public const string MusicOnText = "MUSIC ON", MusicOffText = "MUSIC OFF", SoundOnText = "SOUND ON", SoundOffText = "SOUND OFF";
    private const float Silent = 0f, FullVolume = 1f;

    /// <summary>Caption of the music button, kept in step with the switch.</summary>
    public UiText? Music_text;
    /// <summary>Caption of the sound button.</summary>
    public UiText? Sound_text;

    public bool MusicOn => Progress.MusicOn;
    public bool SoundOn => Progress.SoundOn;

    private SavedProgress Progress => new(Host.Progress);

    // The saved switches apply before the first frame, so a muted game never lets a note out.
    protected override void OnCreate()
    {
        Host.Audio.Volume = SoundOn ? FullVolume : Silent;
        ShowState();
    }

    protected override void OnStart()
    {
        if (!MusicOn) SetMusic(false, warn: false);
        ShowState();
    }

    /// <summary>Turns the music source on.</summary>
    public void Music_enable() => SwitchMusic(true);

    /// <summary>Turns the music source off.</summary>
    public void Music_Disable() => SwitchMusic(false);

    /// <summary>Silences everything heard.</summary>
    public void Mute_sound() => SwitchSound(false);

    /// <summary>Brings everything heard back to full volume.</summary>
    public void Un_Mute_sound() => SwitchSound(true);

    /// <summary>The music button: on when off, off when on.</summary>
    public void Toggle_music() => SwitchMusic(!MusicOn);

    /// <summary>The sound button.</summary>
    public void Toggle_sound() => SwitchSound(!SoundOn);

    private void SwitchMusic(bool on)
    {
        var progress = Progress;
        progress.MusicOn = on;
        SetMusic(on, warn: true);
        ShowState();
    }

    private void SwitchSound(bool on)
    {
        var progress = Progress;
        progress.SoundOn = on;
        Host.Audio.Volume = on ? FullVolume : Silent;
        ShowState();
    }

    private void SetMusic(bool on, bool warn)
    {
        var source = Host.ActiveScene.FindWithTag(MusicTag)?.GetComponent<AudioSource>();
        if (source is null)
        {
            if (warn) Log.Warning($"[{Object.Name}] no sound source on an object tagged \"{MusicTag}\"");
            return;
        }
        source.Enabled = on;
    }

    private void ShowState()
    {
        if (Music_text is not null) Music_text.Text = MusicOn ? MusicOnText : MusicOffText;
        if (Sound_text is not null) Sound_text.Text = SoundOn ? SoundOnText : SoundOffText;
    }
}
