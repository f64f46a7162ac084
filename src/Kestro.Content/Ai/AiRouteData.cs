namespace Kestro.Content.Ai;

/// <summary>A computer drivers' route as a level designer writes it.</summary>
public sealed class AiRouteData
{
    public string Name = "";
    public bool Looped = true;
    /// <summary>The route the player's car follows on autopilot.</summary>
    public bool Player;
    /// <summary>Upper bound of every waypoint's speed limit, m/s.</summary>
    public float MaxSpeedLimit = 150f;
    /// <summary>Which driver kind the route's own configuration is for: race, drift or pursuit.</summary>
    public string Driver = AiDriverKinds.Race;
    public List<AiWaypointData> Waypoints = new();
    public List<AiBoostZoneData> BoostZones = new();
}

/// <summary>One waypoint: where it is, the overtake zones beside it and the speed limit there (m/s).</summary>
public readonly record struct AiWaypointData(Vector3 Position, float Left, float Right, float SpeedLimit);

/// <summary>A boost zone: a box trigger at a place, with the chance that a driver entering it boosts.</summary>
public readonly record struct AiBoostZoneData(Vector3 Position, Vector3 Size, float Yaw, float Chance);

/// <summary>The driver kinds a route or an autopilot can name.</summary>
public static class AiDriverKinds
{
    public const string Race = "race";
    public const string Drift = "drift";
    public const string Pursuit = "pursuit";
}
