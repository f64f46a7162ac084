namespace Kestro;

/// <summary>How the pursuit driver spots its target.</summary>
public sealed class PursuitAIConfig
{
    /// <summary>Layers 0, 8, 10, 11, 12, 13, 15 and 17: the world, vehicles, road, terrain, obstacles, props,
    /// buildings and hazards block the line of sight.</summary>
    public const int DefaultObstacleHitMask = 179457;

    /// <summary>Layers the line-of-sight ray hits.</summary>
    public int ObstacleHitMask = DefaultObstacleHitMask;
    /// <summary>Height added to the ray's origin.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Length of the line-of-sight ray: how far the driver sees its target.</summary>
    public float VisibilityArea = 150f;
    /// <summary>Within this distance the target is spotted without a ray.</summary>
    public float VisibilityAreaIgnoreObstacle = 30f;
    /// <summary>Seconds between line-of-sight checks.</summary>
    public float HitDellayTime = 5f;

    public PursuitAIConfig Clone() => (PursuitAIConfig)MemberwiseClone();
}
