namespace Kestro;

/// <summary>How the race driver reacts to traffic: its five obstacle rays and its sideways moves.</summary>
public sealed class RaceAIConfig
{
    /// <summary>Vehicle layer only.</summary>
    public const int DefaultObstacleHitMask = 1 << Layers.Vehicles;

    /// <summary>How little the driver slows for a car ahead: 0 down to that car's speed, 1 not at all.</summary>
    public float Aggressiveness = 0.5f;
    /// <summary>Length of the two outer forward rays; the centre ray is half, the rear-corner rays this plus the car's length.</summary>
    public float ObstacleHitDistance = 15f;
    /// <summary>Height of every ray origin in the car's frame.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Layers the rays hit.</summary>
    public int ObstacleHitMask = DefaultObstacleHitMask;
    /// <summary>How fast the sideways offset changes, distance units per second before the closeness factor.</summary>
    public float ChangeHorizontalOffsetSpeed = 3f;
    /// <summary>How far outside the car's side the outer forward rays start.</summary>
    public float OffsetForMainHitPoints = 0.7f;
    /// <summary>How much the outer forward rays lean inwards.</summary>
    public float OffsetForMainHitDirections = 0.8f;
    /// <summary>How far outside the car's side the rear-corner rays start.</summary>
    public float OffsetForAdditionalHitPoints = 1.2f;
    /// <summary>Seconds between refreshes of the forward rays.</summary>
    public float MainHitDellayTime = 0.4f;
    /// <summary>Seconds between refreshes of the rear-corner rays.</summary>
    public float AdditionalHitDellayTime = 0.6f;

    public RaceAIConfig Clone() => (RaceAIConfig)MemberwiseClone();
}
