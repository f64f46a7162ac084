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
    /// <summary>The music's share of its own level while the game is paused.</summary>
    public const float PausedMusicShare = 0.35f;

    /// <summary>Music volume 0..1 of the settings screen.</summary>
    public float MusicVolume => PlayerSettings.MusicVolume(Host) / (float)PlayerSettings.FullVolume;
    /// <summary>Sound volume 0..1 of everything heard.</summary>
    public float SoundVolume => PlayerSettings.SoundVolume(Host) / (float)PlayerSettings.FullVolume;
    /// <summary>True while the pause holds the music down.</summary>
    public bool MusicQuiet { get; private set; }

    private AudioSource? _music;
    private float _musicLevel = FullVolume;

    private SavedProgress Progress => new(Host.Progress);

    // The saved switches apply before the first frame, so a muted game never lets a note out.
    protected override void OnCreate()
    {
        Host.Audio.Volume = SoundOn ? SoundVolume : Silent;
        ShowState();
    }

    protected override void OnStart()
    {
        FindMusic();
        ApplyMusicLevel();
        if (!MusicOn) SetMusic(false, warn: false);
        ShowState();
    }

    /// <summary>The settings' music slider, 0..1; raising it from silence also switches the music on.</summary>
    public void Set_music_volume(float volume)
    {
        PlayerSettings.SetMusicVolume(Host, (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * PlayerSettings.FullVolume));
        ApplyMusicLevel();
        if (volume > 0f && !MusicOn) SwitchMusic(true);
    }

    /// <summary>The settings' sound slider, 0..1; raising it from silence also switches the sound on.</summary>
    public void Set_sound_volume(float volume)
    {
        PlayerSettings.SetSoundVolume(Host, (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * PlayerSettings.FullVolume));
        if (volume > 0f && !SoundOn) SwitchSound(true);
        else Host.Audio.Volume = SoundOn ? SoundVolume : Silent;
    }

    /// <summary>The pause: the music plays on, quietly, through the held sounds of the scene.</summary>
    public void Quiet_music(bool quiet)
    {
        MusicQuiet = quiet;
        FindMusic();
        if (_music is not null) _music.IgnoreListenerPause = quiet;
        ApplyMusicLevel();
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
        Host.Audio.Volume = on ? SoundVolume : Silent;
        ShowState();
    }

    private void FindMusic()
    {
        if (_music is not null && _music.IsAlive()) return;
        _music = Host.ActiveScene.FindWithTag(MusicTag)?.GetComponent<AudioSource>();
        // The designer's level of the music; the sliders and the pause scale it.
        if (_music is not null) _musicLevel = _music.Volume;
    }

    private void ApplyMusicLevel()
    {
        if (_music is null || !_music.IsAlive()) return;
        _music.Volume = _musicLevel * MusicVolume * (MusicQuiet ? PausedMusicShare : FullVolume);
    }

    private void SetMusic(bool on, bool warn)
    {
        FindMusic();
        var source = _music;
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
