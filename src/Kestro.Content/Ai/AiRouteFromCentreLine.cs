namespace Kestro.Content.Ai;

/// <summary>Makes a route from a track's centre line: waypoints at an even spacing, speed limits from how sharply the
/// line bends (with room to brake before each bend) and overtake zones that narrow in the bends.</summary>
public static class AiRouteFromCentreLine
{
    public const float Gravity = 9.81f;

    /// <summary>How the limits and zones are worked out; speeds in m/s, distances in m.</summary>
    public sealed class Settings
    {
        /// <summary>Distance between waypoints along the line.</summary>
        public float Spacing = 10f;
        /// <summary>Sideways grip the limits plan for, in g: below a tyre's peak so a driver keeps some in hand.</summary>
        public float CorneringGrip = 0.7f;
        /// <summary>Braking the limits plan for before a bend, m/s².</summary>
        public float Braking = 6f;
        public float MinLimit = 8f;
        public float MaxLimit = 60f;
        /// <summary>Half the road's width; the zones leave a car's half width and a margin inside it.</summary>
        public float RoadHalfWidth = 5f;
        public float CarHalfWidthAndMargin = 1.5f;
        /// <summary>Bends tighter than this radius get no overtake zone.</summary>
        public float NoOvertakeRadius = 40f;
        /// <summary>Above this radius the line counts as straight, with full zones.</summary>
        public float StraightRadius = 150f;
    }

    /// <summary>A route through <paramref name="centreLine"/> (in driving order).</summary>
    public static AiRouteData Build(IReadOnlyList<Vector3> centreLine, bool looped, Settings? settings = null, string name = "Centre line")
    {
        settings ??= new Settings();
        var points = Resample(centreLine, looped, settings.Spacing);
        var n = points.Count;
        var limits = new float[n];
        var zones = new float[n];
        var fullZone = MathF.Max(0f, settings.RoadHalfWidth - settings.CarHalfWidthAndMargin);
        for (var i = 0; i < n; i++)
        {
            var radius = RadiusAt(points, i, looped);
            limits[i] = Math.Clamp(MathF.Sqrt(settings.CorneringGrip * Gravity * radius), settings.MinLimit, settings.MaxLimit);
            var share = Math.Clamp((radius - settings.NoOvertakeRadius) / (settings.StraightRadius - settings.NoOvertakeRadius), 0f, 1f);
            zones[i] = fullZone * share;
        }
        // Room to brake: a point may be no faster than the next one allows after braking over the gap. Two passes
        // carry a slow bend back across the join of a loop.
        for (var pass = 0; pass < (looped ? 2 : 1); pass++)
        {
            for (var i = n - 1; i >= 0; i--)
            {
                var next = i + 1;
                if (next >= n)
                {
                    if (!looped) continue;
                    next = 0;
                }
                var gap = Vector3.Distance(points[i], points[next]);
                limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[next] * limits[next] + 2f * settings.Braking * gap));
            }
        }
        var route = new AiRouteData { Name = name, Looped = looped, MaxSpeedLimit = settings.MaxLimit };
        for (var i = 0; i < n; i++) route.Waypoints.Add(new AiWaypointData(points[i], zones[i], zones[i], limits[i]));
        return route;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along the polyline (its first point included).</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> line, bool looped, float spacing)
    {
        var result = new List<Vector3>();
        if (line.Count == 0) return result;
        result.Add(line[0]);
        var carried = 0f;
        var segments = looped ? line.Count : line.Count - 1;
        for (var s = 0; s < segments; s++)
        {
            var a = line[s];
            var b = line[(s + 1) % line.Count];
            var length = Vector3.Distance(a, b);
            var d = spacing - carried;
            while (d <= length)
            {
                result.Add(Vector3.Lerp(a, b, d / length));
                d += spacing;
            }
            carried = length - (d - spacing);
        }
        // A loop's last sample sitting on its first would make a zero-length closing segment.
        if (looped && result.Count > 1 && Vector3.Distance(result[^1], result[0]) < spacing * 0.5f) result.RemoveAt(result.Count - 1);
        if (!looped && Vector3.Distance(result[^1], line[^1]) > 0.01f) result.Add(line[^1]);
        return result;
    }

    /// <summary>Radius of the circle through a point and its two neighbours, flat; infinite on a straight or an end.</summary>
    private static float RadiusAt(List<Vector3> p, int i, bool looped)
    {
        var n = p.Count;
        if (!looped && (i == 0 || i == n - 1)) return float.PositiveInfinity;
        var a = p[(i + n - 1) % n];
        var b = p[i];
        var c = p[(i + 1) % n];
        a.Y = b.Y = c.Y = 0f;
        var ab = Vector3.Distance(a, b);
        var bc = Vector3.Distance(b, c);
        var ca = Vector3.Distance(c, a);
        var twiceArea = MathF.Abs(Vector3.Cross(b - a, c - a).Y);
        return twiceArea < 1e-6f ? float.PositiveInfinity : ab * bc * ca / (2f * twiceArea);
    }
}
