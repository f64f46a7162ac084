using Kestro.Engine;

namespace Kestro;

/// <summary>A boost zone for computer drivers, on an object with a trigger collider: a driver entering it rolls once
/// for boost and keeps boosting until it leaves.</summary>
public sealed class AITrigger : Component
{
    /// <summary>Chance, 0..1, that a driver entering the zone switches boost on.</summary>
    public float BoostProbability;

    /// <summary>Whether the zone can give boost at all.</summary>
    public bool Boost => BoostProbability > 0f;
}
