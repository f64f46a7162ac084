namespace Kestro.Engine;

/// <summary>A sound as float PCM (mono or interleaved stereo) at its own sample rate; shared by every source that plays it.</summary>
public sealed class AudioClip : IAsset
{
    /// <summary>Lowest and highest sample rates a clip may have.</summary>
    public const int MinSampleRate = 1000, MaxSampleRate = 384_000;

    private readonly float[] _samples;

    /// <summary>A clip over <paramref name="samples"/> (interleaved when stereo); the array is copied.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': only mono (1) or stereo (2) clips are supported");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be {MinSampleRate}..{MaxSampleRate} Hz");
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        for (var i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"clip '{name}': sample {i} is not a finite number", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        Frames = _samples.Length / channels;
    }

    public string Name { get; }
    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Frames / (float)SampleRate;
    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;
    internal float[] SampleArray => _samples;

    /// <summary>A mono clip of <paramref name="frames"/> samples computed by <paramref name="sampleAt"/> (synthesised sounds).</summary>
    public static AudioClip Generate(string name, int frames, int sampleRate, Func<int, float> sampleAt)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = sampleAt(i);
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>Loads a 16-bit PCM WAV file; damaged or unsupported data throws <see cref="InvalidDataException"/> naming the file.</summary>
    public static AudioClip LoadWav(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read the sound file '{path}': {e.Message}", e);
        }
        return WavReader.Read(bytes, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a 16-bit PCM WAV image; <paramref name="sourceName"/> names it in error messages.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string sourceName) =>
        WavReader.Read(wav, sourceName, Path.GetFileNameWithoutExtension(sourceName));

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
