using Kestro.Engine;

/// <summary>Drives its object straight ahead along its own forward axis at a steady speed (scenery traffic).</summary>
public sealed class Move_Car : Component
{
    /// <summary>Speed along the forward axis, in metres per second.</summary>
    public const float Speed = 15f;

    protected override void OnUpdate() => Object.Position += Object.Forward * (Speed * Time.FrameDeltaTime);
}
