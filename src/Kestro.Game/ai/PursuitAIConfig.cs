namespace Kestro;

/// <summary>How the pursuit driver spots its target.</summary>
public sealed class PursuitAIConfig
{
    /// <summary>The world, vehicles, road, terrain, obstacles, props, buildings and hazards block the line of sight.</summary>
    public const int DefaultObstacleHitMask = 1 << Layers.StaticWorld | 1 << Layers.Vehicles | 1 << Layers.Road | 1 << Layers.Terrain
        | 1 << Layers.Obstacles | 1 << Layers.Props | 1 << Layers.Buildings | 1 << Layers.Hazards;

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
