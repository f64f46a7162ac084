using Raylib_cs;

namespace Kestro.Engine;

/// <summary>Runs the mixer once a frame: sends every source's settings to its voices, then feeds the sound device's
/// stream with fresh mix. Headless runs open no device; when no device is available the game runs silent with the
/// same voices, ends and positions (the mixer is advanced by the frame time instead of being heard).</summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Bits per sample of the device stream: 32 selects float samples.</summary>
    private const uint StreamSampleBits = 32;
    private const uint StreamChannels = 2;
    /// <summary>The device stream is double-buffered.</summary>
    private const int StreamHalves = 2;
    /// <summary>raylib's pan law leaves a centred stream at 0.6875 of full level in each channel; this gain puts the
    /// mix back to unity, so what the mixer produces is what is heard.</summary>
    private const float StreamCentreGainCompensation = 1f / 0.6875f;

    private readonly EngineHost _host;
    // Room for a full field of cars' engine, tyre and scrape sources and a level's own, so a sound that joins
    // mid-drive (the victory jingle at the finish) never grows the list.
    private readonly List<AudioSource> _sources = new(512);
    private readonly List<AudioListener> _listeners = new();
    private readonly PointOneShot[] _pointOneShots;
    private readonly float[] _streamBuffer = Array.Empty<float>();
    private readonly int _streamFrames;
    private AudioStream _stream;
    private bool _streamPlaying;
    private long _pointOneShotCounter;
    private double _silentFrameDebt;
    private bool _warnedListeners;
    private bool _shutDown;

    /// <summary>Sets up audio for <paramref name="host"/>; with <paramref name="useDevice"/> false (headless) no device is touched.</summary>
    public AudioSystem(EngineHost host, bool useDevice, AudioSettings? settings = null)
    {
        _host = host;
        Settings = settings ?? new AudioSettings();
        Mixer = new AudioMixer(Settings.SampleRate, Settings.Voices);
        _pointOneShots = new PointOneShot[Math.Max(1, Settings.PointOneShots)];
        _streamFrames = Math.Max(1, Settings.StreamBufferFrames);
        if (useDevice && OpenDevice())
        {
            HasDevice = true;
            _streamBuffer = new float[_streamFrames * StreamChannels];
            host.Log.Info($"Audio: device ready, {Settings.SampleRate} Hz stereo stream, {StreamHalves} x {_streamFrames} frames");
            // Both halves start empty: fill them before the device starts pulling.
            Raylib.SetAudioStreamVolume(_stream, StreamCentreGainCompensation);
            FeedDevice();
            Raylib.PlayAudioStream(_stream);
            _streamPlaying = true;
        }
        else if (useDevice)
        {
            host.Log.Info("Audio: no sound device available, running silent");
        }
        host.Events.SetSection("audio", Describe);
    }

    public AudioSettings Settings { get; }
    public AudioMixer Mixer { get; }
    /// <summary>True when the mix is heard through a sound device.</summary>
    public bool HasDevice { get; }
    /// <summary>Times the device ran dry because a frame came too late.</summary>
    public int Underruns { get; private set; }
    /// <summary>The listener that 3-D sound is heard from (the one enabled last), or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;
    internal bool ListenerPaused => Pause;

    private float _volume = 1f;

    /// <summary>Master volume 0..1 of everything heard.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every source except those that ignore the listener's pause (menus keep their clicks).</summary>
    public bool Pause { get; set; }

    /// <summary>Plays <paramref name="clip"/> once, fully 3-D, at a fixed world point; within <paramref name="minDistance"/>
    /// of the listener it is at full volume.</summary>
    public VoiceHandle PlayAtPoint(AudioClip clip, Vector3 position, float volume = 1f, float minDistance = AudioSource.DefaultMinDistance)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var gain = float.IsFinite(volume) ? MathF.Max(0f, volume) : 0f;
        var shot = new PointOneShot
        {
            Position = position,
            Volume = gain,
            MinDistance = float.IsFinite(minDistance) ? Math.Clamp(minDistance, 0f, AudioSource.DefaultMaxDistance) : AudioSource.DefaultMinDistance,
            Order = ++_pointOneShotCounter,
        };
        var handle = Mixer.Start(clip, shot.Settings(CurrentListenerPose(), ListenerPaused), 0, oneShot: true);
        if (handle.IsNone) return handle;
        shot.Voice = handle;
        _pointOneShots[FreePointSlot()] = shot;
        return handle;
    }

    /// <summary>Where sound is heard from right now.</summary>
    public ListenerPose CurrentListenerPose() => Listener is { } l ? l.Pose : ListenerPose.Default;

    // Frame stage 6, after drawing: the components have set this frame's volumes and pitches.
    void IEngineSystem.EndRender() => Update(_host.Time.UnscaledDeltaTime);

    /// <summary>Updates the voices and feeds the device (or advances the silent mix by <paramref name="unscaledSeconds"/>).</summary>
    internal void Update(float unscaledSeconds)
    {
        if (_shutDown) return;
        var listener = CurrentListenerPose();
        var paused = ListenerPaused;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Sync(listener, paused);
        for (var i = 0; i < _pointOneShots.Length; i++)
        {
            ref var shot = ref _pointOneShots[i];
            if (shot.Voice.IsNone) continue;
            if (!Mixer.Update(shot.Voice, shot.Settings(listener, paused))) shot.Voice = VoiceHandle.None;
        }
        Mixer.MasterVolume = _volume;

        if (HasDevice) { FeedDevice(); return; }
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds <= 0f) return;
        _silentFrameDebt += unscaledSeconds * (double)Mixer.SampleRate;
        var frames = (int)_silentFrameDebt;
        _silentFrameDebt -= frames;
        Mixer.Advance(frames);
    }

    void IEngineSystem.Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Mixer.StopAll();
        if (!HasDevice) return;
        if (_streamPlaying) Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    internal void AddSource(AudioSource source)
    {
        if (source.SystemSlot >= 0) return;
        source.SystemSlot = _sources.Count;
        _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source)
    {
        var slot = source.SystemSlot;
        if (slot < 0 || slot >= _sources.Count || !ReferenceEquals(_sources[slot], source)) return;
        var last = _sources[^1];
        _sources[slot] = last;
        last.SystemSlot = slot;
        _sources.RemoveAt(_sources.Count - 1);
        source.SystemSlot = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            _host.Log.Warning($"Audio: {_listeners.Count} audio listeners are enabled; sound is heard from the last one, on '{listener.Name}'");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    private bool OpenDevice()
    {
        try
        {
            var noise = NativeErrorCapture.Run(Raylib.InitAudioDevice);
            ReportNativeNoise(noise);
            if (!Raylib.IsAudioDeviceReady()) return false;
            Raylib.SetAudioStreamBufferSizeDefault(_streamFrames);
            _stream = Raylib.LoadAudioStream((uint)Settings.SampleRate, StreamSampleBits, StreamChannels);
            if (Raylib.IsAudioStreamValid(_stream)) return true;
            _host.Log.Warning("Audio: the sound device refused a float stereo stream, running silent");
            Raylib.CloseAudioDevice();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _host.Log.Warning($"Audio: the native audio library cannot be loaded ({e.Message}), running silent");
            return false;
        }
    }

    // The system sound library lists every device it tried and failed; one line says what that means.
    private void ReportNativeNoise(string noise)
    {
        if (string.IsNullOrWhiteSpace(noise)) return;
        var lines = noise.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        _host.Log.Info($"Audio: the system sound library printed {lines.Length} lines of detail while looking for a sound card; they are kept out of the terminal");
    }

    private unsafe void FeedDevice()
    {
        var filled = 0;
        while (filled < StreamHalves && Raylib.IsAudioStreamProcessed(_stream))
        {
            Mixer.Mix(_streamBuffer);
            fixed (float* samples = _streamBuffer) Raylib.UpdateAudioStream(_stream, samples, _streamFrames);
            filled++;
        }
        // Both halves empty at once means the device had nothing left to play.
        if (filled == StreamHalves && _streamPlaying) Underruns++;
    }

    private int FreePointSlot()
    {
        var oldest = 0;
        for (var i = 0; i < _pointOneShots.Length; i++)
        {
            if (!Mixer.IsActive(_pointOneShots[i].Voice)) return i;
            if (_pointOneShots[i].Order < _pointOneShots[oldest].Order) oldest = i;
        }
        return oldest;
    }

    private object Describe() => new Dictionary<string, object>
    {
        ["device"] = HasDevice,
        ["sampleRate"] = Mixer.SampleRate,
        ["peakVoices"] = Mixer.PeakVoiceCount,
        ["droppedStarts"] = Mixer.DroppedStarts,
        ["underruns"] = Underruns,
    };

    private struct PointOneShot
    {
        public VoiceHandle Voice;
        public Vector3 Position;
        public float Volume;
        public float MinDistance;
        public long Order;

        public readonly VoiceSettings Settings(in ListenerPose listener, bool paused) => new()
        {
            Volume = Volume * AudioSpatial.DistanceGain(Vector3.Distance(Position, listener.Position), MinDistance, AudioSource.DefaultMaxDistance, AudioRolloff.Logarithmic),
            Pan = AudioSpatial.Pan(listener, Position),
            Paused = paused,
        };
    }
}
