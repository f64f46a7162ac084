namespace Kestro.Engine;

/// <summary>The ears of the scene: 3-D sounds are heard from this object's position and orientation.
/// The global volume and pause apply to everything heard.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>Master volume 0..1 of the whole game.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every source except those that ignore the listener's pause (menus keep their clicks).</summary>
    public static bool Pause { get; set; }

    /// <summary>Position and right-hand direction of this listener.</summary>
    public ListenerPose Pose => new(Object.Position, Object.Right);

    protected override void OnEnabled() => Host.Audio.AddListener(this);

    protected override void OnDisabled() => Host.Audio.RemoveListener(this);
}
