namespace Kestro;

/// <summary>The drift driver's single obstacle ray.</summary>
public sealed class DriftAIConfig
{
    /// <summary>Length of the obstacle ray; a body farther ahead stops mattering.</summary>
    public float ObstacleHitDistance = 15f;
    /// <summary>Height of the ray's base point above the car's origin, in the car's frame.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Layers the ray hits (vehicles only by default).</summary>
    public int ObstacleHitMask = RaceAIConfig.DefaultObstacleHitMask;
    /// <summary>Seconds between ray casts.</summary>
    public float HitDellayTime = 0.5f;

    public DriftAIConfig Clone() => (DriftAIConfig)MemberwiseClone();
}
