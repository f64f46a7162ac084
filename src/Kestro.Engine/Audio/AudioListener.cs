namespace Kestro.Engine;

/// <summary>The ears of the scene: 3-D sounds are heard from this object's position and orientation.
/// The master volume and pause of everything heard are the audio system's (<see cref="AudioSystem.Volume"/>,
/// <see cref="AudioSystem.Pause"/>).</summary>
public sealed class AudioListener : Component
{
    /// <summary>Position and right-hand direction of this listener.</summary>
    public ListenerPose Pose => new(Object.Position, Object.Right);

    protected override void OnEnabled() => Host.Audio.AddListener(this);

    protected override void OnDisabled() => Host.Audio.RemoveListener(this);
}
