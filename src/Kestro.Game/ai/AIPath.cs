using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>A route for computer drivers: waypoints joined into a Catmull–Rom curve addressed by distance along the
/// waypoint polyline, with overtake zones and speed limits interpolated between waypoints.</summary>
public sealed class AIPath : Component
{
    /// <summary>How far ahead the direction of a route point is sampled.</summary>
    public const float DirectionProbe = 0.1f;
    /// <summary>A step shorter than this gives no direction.</summary>
    private const float MinDirectionLength = 0.00001f;

    /// <summary>The route closes from the last waypoint back to the first.</summary>
    public bool LoopedPath = true;
    /// <summary>Upper bound of every waypoint's speed limit.</summary>
    public float MaxSpeedLimit = 150f;
    /// <summary>The configuration drivers on this route use when they bring none.</summary>
    public BaseAIConfigAsset? AIConfigAsset;
    /// <summary>The waypoints in driving order.</summary>
    public List<WaypointData> Waypoints = new();

    /// <summary>Every registered route, in registration order; may hold routes of an unloaded scene until the next
    /// route registers.</summary>
    public static List<AIPath> AIPaths => Paths.Value;

    /// <summary>The route that registered first in the current scene.</summary>
    public static AIPath? FirstPath
    {
        get => First.Value;
        private set => First.Value = value;
    }

    private static readonly HostLocal<List<AIPath>> Paths = new(static () => new List<AIPath>());
    private static readonly HostLocal<AIPath?> First = new();

    [NotCopied] private int PointsCount;
    [NotCopied] private Vector3[]? Points;
    [NotCopied] private float[]? Distances;

    // Scratch of the latest query.
    [NotCopied] private int P0n, P1n, P2n, P3n;
    [NotCopied] private float I;
    [NotCopied] private Vector3 P0, P1, P2, P3;

    /// <summary>The route's total length along the waypoint polyline.</summary>
    public float Length { get; private set; }

    /// <summary>The marker of the last waypoint.</summary>
    public SceneObject? GetLastPoint => Waypoints[^1].Point;

    /// <summary>Number of waypoints the cache was built from.</summary>
    public int WaypointCount => PointsCount;

    protected override void OnCreate()
    {
        var paths = Paths.For(Host);
        paths.RemoveAll(static p => !p.IsAlive());
        if (paths.Count == 0) First.Set(Host, this);
        paths.Add(this);
        if (Waypoints.Count >= 2) CachePositionsAndDistances();
        PointsCount = Waypoints.Count;
        for (var i = 0; i < Waypoints.Count; i++)
        {
            var w = Waypoints[i];
            w.SpeedLimit = Math.Clamp(w.SpeedLimit, 0f, MaxSpeedLimit);
            Waypoints[i] = w;
        }
        if (Waypoints.Count < 2) Log.Error($"[{Name}] AIPath needs at least 2 waypoints, has {Waypoints.Count}");
    }

    /// <summary>Reads the waypoint positions once and sums the straight distances between them.</summary>
    public void CachePositionsAndDistances()
    {
        var n = Waypoints.Count;
        var entries = LoopedPath ? n + 1 : n;
        Points = new Vector3[entries];
        Distances = new float[entries];
        var s = 0f;
        for (var i = 0; i < n; i++)
        {
            Points[i] = Waypoints[i].position;
            Distances[i] = s;
            s += Vector3.Distance(Waypoints[i].position, Waypoints[(i + 1) % n].position);
        }
        if (LoopedPath)
        {
            Distances[n] = s;
            Points[n] = Waypoints[0].position;
        }
        Length = Distances[entries - 1];
    }

    /// <summary>The route at <paramref name="dist"/>: position, direction, zones and speed limit.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var position = GetRoutePosition(dist, out var left, out var right, out var limit);
        var ahead = GetRoutePosition(dist + DirectionProbe, out _, out _, out _);
        var delta = ahead - position;
        var length = delta.Length();
        var direction = length > MinDirectionLength ? delta / length : Vector3.Zero;
        return new RoutePoint(position, direction, left, right, limit);
    }

    /// <summary>The world position at <paramref name="dist"/> along the route, with the interpolated zones and limit.
    /// A looped route wraps any distance; an open one clamps past its end and starts at its first waypoint.</summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        var points = Points;
        var distances = Distances;
        if (points is null || distances is null)
        {
            // Too few waypoints to make a route: stand on the only one there is, if any.
            var only = Waypoints.Count > 0 ? Waypoints[0] : default;
            overtakeZoneLeft = only.OvertakeZoneLeft;
            overtakeZoneRight = only.OvertakeZoneRight;
            speedLimit = only.SpeedLimit;
            return only.position;
        }

        var n = PointsCount;
        var count = distances.Length;
        float d;
        if (LoopedPath) d = Math.Clamp(dist - MathF.Floor(dist / Length) * Length, 0f, Length);
        else d = MathF.Min(dist, Length);

        var index = count;
        for (var i = 0; i < count; i++)
        {
            if (distances[i] > d) { index = i; break; }
        }

        P1n = (index + n - 1) % n;
        P2n = index % n;
        var a = distances[P1n];
        var b = distances[index % count];
        I = a == b ? 0f : GameMath.Clamp01((d - a) / (b - a));

        var from = Waypoints[P1n];
        var to = Waypoints[P2n];
        overtakeZoneLeft = GameMath.Lerp(from.OvertakeZoneLeft, to.OvertakeZoneLeft, I);
        overtakeZoneRight = GameMath.Lerp(from.OvertakeZoneRight, to.OvertakeZoneRight, I);
        speedLimit = GameMath.Lerp(from.SpeedLimit, to.SpeedLimit, I);

        if (LoopedPath)
        {
            P0n = (index + n - 2) % n;
            P3n = (index + 1) % n;
        }
        else
        {
            P0n = Math.Max(index - 2, 0);
            P3n = Math.Min(index + 1, points.Length - 1);
        }
        P0 = points[P0n];
        P1 = points[P1n];
        P2 = points[P2n];
        P3 = points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>The uniform Catmull–Rom spline through <paramref name="p1"/> (at 0) and <paramref name="p2"/> (at 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float i)
    {
        var i2 = i * i;
        var i3 = i2 * i;
        return 0.5f * (2f * p1 + (p2 - p0) * i + (2f * p0 - 5f * p1 + 4f * p2 - p3) * i2 + (-p0 + 3f * p1 - 3f * p2 + p3) * i3);
    }
}
