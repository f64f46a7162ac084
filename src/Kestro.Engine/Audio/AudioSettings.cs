namespace Kestro.Engine;

/// <summary>How the audio system sets up the mixer and its device stream.</summary>
public sealed class AudioSettings
{
    /// <summary>Mixer and stream rate in frames per second.</summary>
    public int SampleRate { get; init; } = AudioMixer.DefaultSampleRate;
    /// <summary>Voices that can sound at once.</summary>
    public int Voices { get; init; } = AudioMixer.DefaultVoiceCount;
    /// <summary>Frames in each half of the stream's double buffer. 2,048 at 44.1 kHz is 46 ms a half: a frame may
    /// stall for that long before the device runs dry.</summary>
    public int StreamBufferFrames { get; init; } = 2048;
    /// <summary>One-shots played at a world point that keep following the listener.</summary>
    public int PointOneShots { get; init; } = 32;
}
