using Kestro.Engine;

namespace Kestro;

/// <summary>One waypoint of a route: its marker, the overtake zones beside it and the speed limit there.</summary>
public struct WaypointData
{
    /// <summary>The waypoint marker; may be missing.</summary>
    public SceneObject? Point;
    /// <summary>How far left of the route line a driver may steer here; not negative.</summary>
    public float OvertakeZoneLeft;
    /// <summary>How far right of the route line a driver may steer here; not negative.</summary>
    public float OvertakeZoneRight;
    /// <summary>Speed limit here, in the unit of <see cref="VehicleController.CurrentSpeed"/>.</summary>
    public float SpeedLimit;

    public WaypointData(SceneObject? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Point = point;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }

    /// <summary>The marker's world position, or zero without a marker.</summary>
    public readonly Vector3 position => Point.IsAlive() ? Point!.Position : Vector3.Zero;

    /// <summary>The marker's position relative to its parent, or zero without a marker.</summary>
    public readonly Vector3 localPosition => Point.IsAlive() ? Point!.LocalPosition : Vector3.Zero;
}
