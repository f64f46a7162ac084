using Kestro.Engine;

namespace Kestro.GameBalance;

/// <summary>Object templates the code spawns.</summary>
public sealed class ResourcesSettings : IAsset
{
    /// <summary>Player set-up on desktop and consoles.</summary>
    public SceneObject? PlayerControllerPrefab;
    /// <summary>Player set-up on mobile platforms.</summary>
    public SceneObject? PlayerControllerPrefab_ForMobile;
    /// <summary>Spawned when a scene has no ground detection of its own.</summary>
    public SceneObject? DefaultGroundDetection;
}
