namespace Kestro.Engine;

/// <summary>Plays clips from its scene object: one main voice (play, pause, stop, loop) plus overlapping one-shots,
/// with volume, pitch, mute, stereo pan and a blend towards 3-D sound that fades with distance from the listener.</summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots per source that keep following its settings; older ones play out unchanged.</summary>
    public const int TrackedOneShots = 8;
    public const float DefaultMinDistance = 1f;
    public const float DefaultMaxDistance = 500f;

    [Copied] private AudioClip? _clip;
    [Copied] private float _volume = 1f;
    [Copied] private float _pitch = 1f;
    [Copied] private float _stereoPan;
    [Copied] private float _spatialBlend;
    [Copied] private float _minDistance = DefaultMinDistance;
    [Copied] private float _maxDistance = DefaultMaxDistance;
    [Copied] private AudioRolloff _rolloff = AudioRolloff.Logarithmic;
    [Copied] private bool _loop;
    [Copied] private bool _mute;
    [Copied] private bool _playOnEnable;
    [Copied] private bool _ignoreListenerPause;

    private readonly VoiceHandle[] _oneShots = new VoiceHandle[TrackedOneShots];
    private readonly float[] _oneShotScales = new float[TrackedOneShots];
    private int _nextOneShot;
    private AudioSystem? _system;
    private VoiceHandle _voice;
    private bool _paused;
    private double _startFrame;
    private bool _warnedNoClip, _warnedInactive;
    internal int SystemSlot = -1;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMainVoice();
            _clip = value;
            _startFrame = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f, 0f); }
    /// <summary>Playback rate 0..<see cref="AudioMixer.MaxPitch"/>; 1 is the clip as recorded.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0f, AudioMixer.MaxPitch, 1f); }
    /// <summary>−1 left .. +1 right, for the 2-D share of the sound.</summary>
    public float StereoPan { get => _stereoPan; set => _stereoPan = Clamp(value, -1f, 1f, 0f); }
    /// <summary>0 plays flat (2-D), 1 places the sound at this object in 3-D.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f, 0f); }
    /// <summary>Within this distance a 3-D sound is at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Clamp(value, 0f, float.MaxValue, DefaultMinDistance); }
    /// <summary>Beyond this distance a 3-D sound fades no further (and the linear roll-off reaches silence).</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Clamp(value, 0f, float.MaxValue, DefaultMaxDistance); }
    public AudioRolloff Rolloff { get => _rolloff; set => _rolloff = value; }
    public bool Loop { get => _loop; set => _loop = value; }
    public bool Mute { get => _mute; set => _mute = value; }
    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }
    /// <summary>Keeps playing while <see cref="AudioSystem.Pause"/> holds the rest.</summary>
    public bool IgnoreListenerPause { get => _ignoreListenerPause; set => _ignoreListenerPause = value; }

    /// <summary>True while the main voice plays (not paused, not ended).</summary>
    public bool IsPlaying => !_paused && IsMainVoiceAlive;
    public bool IsPaused => _paused && IsMainVoiceAlive;

    /// <summary>Position in the clip in seconds; set it before <see cref="Play"/> to start part-way.</summary>
    public float PlaybackTime
    {
        get => _clip is null ? 0f : (float)(PlaybackFrameExact / _clip.SampleRate);
        set { if (_clip is not null) PlaybackFrameExact = value * (double)_clip.SampleRate; }
    }

    /// <summary>Position in the clip in sample frames.</summary>
    public int PlaybackFrame
    {
        get => (int)PlaybackFrameExact;
        set => PlaybackFrameExact = value;
    }

    private double PlaybackFrameExact
    {
        get => IsMainVoiceAlive ? _system!.Mixer.GetPosition(_voice) : _startFrame;
        set
        {
            var frame = _clip is null || !double.IsFinite(value) ? 0 : Math.Clamp(value, 0, Math.Max(0, _clip.Frames - 1));
            if (IsMainVoiceAlive) _system!.Mixer.SetPosition(_voice, frame);
            else _startFrame = frame;
        }
    }

    private bool IsMainVoiceAlive => _system is not null && _system.Mixer.IsActive(_voice);

    /// <summary>Plays <see cref="Clip"/> from the start (or from <see cref="PlaybackTime"/> set while stopped); a paused source resumes.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        if (_paused && IsMainVoiceAlive) { UnPause(); return; }
        StopMainVoice();
        _paused = false;
        var system = _system!;
        var settings = Settings(system.CurrentListenerPose(), system.ListenerPaused, 1f, _loop);
        _voice = system.Mixer.Start(_clip!, settings, _startFrame);
        _startFrame = 0;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        var scale = Clamp(volumeScale, 0f, float.MaxValue, 1f);
        var system = _system!;
        var settings = Settings(system.CurrentListenerPose(), system.ListenerPaused, scale, loop: false);
        var handle = system.Mixer.Start(clip!, settings, 0, oneShot: true);
        if (handle.IsNone) return;
        var slot = FreeOneShotSlot();
        _oneShots[slot] = handle;
        _oneShotScales[slot] = scale;
    }

    /// <summary>Stops the main voice and this source's one-shots.</summary>
    public void Stop()
    {
        StopMainVoice();
        if (_system is not null)
            for (var i = 0; i < _oneShots.Length; i++) { _system.Mixer.Stop(_oneShots[i]); _oneShots[i] = VoiceHandle.None; }
        _startFrame = 0;
    }

    /// <summary>Holds the main voice and one-shots where they are.</summary>
    public void Pause()
    {
        if (!IsMainVoiceAlive && !AnyOneShot()) return;
        _paused = true;
        Sync(_system!.CurrentListenerPose(), _system.ListenerPaused);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_system is not null) Sync(_system.CurrentListenerPose(), _system.ListenerPaused);
    }

    /// <summary>Plays <paramref name="clip"/> once at a world point, fully 3-D, with nothing to clean up afterwards.</summary>
    public static VoiceHandle PlayClipAtPoint(EngineHost host, AudioClip clip, Vector3 position, float volume = 1f, float minDistance = DefaultMinDistance) =>
        host.Audio.PlayAtPoint(clip, position, volume, minDistance);

    protected override void OnEnabled()
    {
        _system = Host.Audio;
        _system.AddSource(this);
        if (_playOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        _paused = false;
        _system?.RemoveSource(this);
    }

    /// <summary>Sends this frame's settings to the voices; called by the audio system once a frame.</summary>
    internal void Sync(in ListenerPose listener, bool listenerPaused)
    {
        var mixer = _system!.Mixer;
        if (mixer.IsActive(_voice)) mixer.Update(_voice, Settings(listener, listenerPaused, 1f, _loop));
        for (var i = 0; i < _oneShots.Length; i++)
        {
            if (_oneShots[i].IsNone) continue;
            if (!mixer.Update(_oneShots[i], Settings(listener, listenerPaused, _oneShotScales[i], loop: false))) _oneShots[i] = VoiceHandle.None;
        }
        if (_paused && !mixer.IsActive(_voice) && !AnyOneShot()) _paused = false;
    }

    private VoiceSettings Settings(in ListenerPose listener, bool listenerPaused, float scale, bool loop)
    {
        AudioSpatial.Blend(listener, _spatialBlend > 0f ? Object.Position : Vector3.Zero, _spatialBlend, _stereoPan,
            _minDistance, _maxDistance, _rolloff, out var gain, out var pan);
        return new VoiceSettings
        {
            Volume = _volume * scale * gain,
            Pitch = _pitch,
            Pan = pan,
            Loop = loop,
            Mute = _mute,
            Paused = _paused || (listenerPaused && !_ignoreListenerPause),
        };
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (!IsActiveAndEnabled || _system is null)
        {
            if (!_warnedInactive && OwnerObject?.Host is { } host) host.Log.Warning($"AudioSource on '{Name}': {what} ignored, the source is not active and enabled");
            _warnedInactive = true;
            return false;
        }
        if (clip is null)
        {
            if (!_warnedNoClip) Log.Warning($"AudioSource on '{Name}': {what} has no clip to play");
            _warnedNoClip = true;
            return false;
        }
        return true;
    }

    private void StopMainVoice()
    {
        if (_system is not null) _system.Mixer.Stop(_voice);
        _voice = VoiceHandle.None;
        _paused = false;
    }

    private bool AnyOneShot()
    {
        if (_system is null) return false;
        for (var i = 0; i < _oneShots.Length; i++)
            if (_system.Mixer.IsActive(_oneShots[i])) return true;
        return false;
    }

    private int FreeOneShotSlot()
    {
        for (var i = 0; i < _oneShots.Length; i++)
            if (!_system!.Mixer.IsActive(_oneShots[i])) return i;
        // All tracked: the oldest keeps playing on its own and its slot goes to the new one.
        var slot = _nextOneShot;
        _nextOneShot = (_nextOneShot + 1) % _oneShots.Length;
        return slot;
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
