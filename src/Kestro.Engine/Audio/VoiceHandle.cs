namespace Kestro.Engine;

/// <summary>Names one voice of an <see cref="AudioMixer"/>. It goes stale when the voice ends, because the slot is reused under a new generation.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    /// <summary>No voice (what a start returns when the pool had no room).</summary>
    public static VoiceHandle None => default;
    public bool IsNone => Generation == 0;
}

/// <summary>How a voice plays; its owner sends fresh values every frame.</summary>
public struct VoiceSettings
{
    /// <summary>Linear gain, 0 and up (one-shots may be louder than 1).</summary>
    public float Volume = 1f;
    /// <summary>Playback rate: 2 plays twice as fast and an octave higher; 0 holds the voice still.</summary>
    public float Pitch = 1f;
    /// <summary>−1 fully left, 0 centre (both channels at full level), +1 fully right.</summary>
    public float Pan;
    public bool Loop;
    public bool Mute;
    public bool Paused;

    public VoiceSettings() { }
}
