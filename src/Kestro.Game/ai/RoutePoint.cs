namespace Kestro;

/// <summary>A route queried at a distance: where it is, which way it runs, the overtake zones and the speed limit.</summary>
public readonly struct RoutePoint
{
    public readonly Vector3 Position;
    /// <summary>Unit vector along the route, or zero where it does not advance (the end of an open route).</summary>
    public readonly Vector3 Direction;
    public readonly float OvertakeZoneLeft;
    public readonly float OvertakeZoneRight;
    public readonly float SpeedLimit;

    public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Position = position;
        Direction = direction;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }

    public override string ToString() => $"{Position} dir {Direction} zones {OvertakeZoneLeft}/{OvertakeZoneRight} limit {SpeedLimit}";
}
