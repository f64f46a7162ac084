using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>A level's road as runs of pieces that share width, surface and deck: each run is its own centre line and
/// road, starting where the one before ends. Distances are along the whole road.</summary>
public sealed class LevelRoad
{
    /// <summary>Height of the road's centre line above the ground at the start.</summary>
    public const float StartHeight = 0.3f;
    /// <summary>Sheer sides for raised decks: a verge this steep is a wall.</summary>
    public const float DeckSideSlope = 12f;
    public const float DeckKerbWidth = 0.4f;
    public const float DeckShoulderWidth = 0.3f;
    /// <summary>Width of the gentle first part of a verge beside the road.</summary>
    public const float VergeEaseWidth = 5f;
    /// <summary>Slope of an embankment past the ease, down to the ground (rise per metre): a car that leaves a road
    /// on a hill rolls down it on its wheels instead of diving nose first.</summary>
    public const float EmbankmentSlope = 0.2f;

    private readonly List<Section> _sections = new();

    /// <summary>One run of alike pieces.</summary>
    public sealed record Section(float Start, CentreLine Line, RoadBuilder Road, LevelPiece Kind)
    {
        /// <summary>Distance along the whole road where this run ends.</summary>
        public float End => Start + Line.Length;
    }

    /// <summary>Lays out the road of <paramref name="level"/> from the origin, heading +z.</summary>
    public LevelRoad(LevelData level)
    {
        var position = new Vector3(0f, StartHeight, 0f);
        var heading = 0f;
        var start = 0f;
        var i = 0;
        while (i < level.Pieces.Count)
        {
            var first = level.Pieces[i];
            var run = new List<TrackPiece>();
            while (i < level.Pieces.Count && SameKind(level.Pieces[i], first)) run.Add(level.Pieces[i++].Shape);
            var line = new CentreLine(position, heading, run);
            var road = new RoadBuilder(line, Profile(first, level.Palette)) { Surface = LevelSurfaces.Config(first.Surface), VergeSurface = LevelSurfaces.Config(level.Palette.GroundSurface) };
            // Only the road's own two ends are open; where one run meets the next the road goes on.
            road.StartApron = _sections.Count == 0;
            road.EndApron = i >= level.Pieces.Count;
            var section = new Section(start, line, road, first);
            _sections.Add(section);
            start = section.End;
            position = line.End.Position;
            heading = line.End.Heading;
        }
        Length = start;
    }

    /// <summary>The runs in driving order.</summary>
    public IReadOnlyList<Section> Sections => _sections;
    /// <summary>Length of the whole road, metres.</summary>
    public float Length { get; }

    /// <summary>The run holding <paramref name="distance"/> (clamped onto the road).</summary>
    public Section SectionAt(float distance)
    {
        foreach (var s in _sections) if (distance < s.End) return s;
        return _sections[^1];
    }

    /// <summary>The centre line at <paramref name="distance"/>.</summary>
    public TrackPoint Sample(float distance)
    {
        var s = SectionAt(distance);
        return s.Line.Sample(Math.Clamp(distance - s.Start, 0f, s.Line.Length));
    }

    /// <summary>The road's top <paramref name="lateral"/> metres right of the centre line.</summary>
    public Vector3 SurfacePoint(float distance, float lateral)
    {
        var s = SectionAt(distance);
        return s.Road.SurfacePoint(Math.Clamp(distance - s.Start, 0f, s.Line.Length), lateral);
    }

    /// <summary>Points along the whole road, no farther apart than <paramref name="spacing"/>, with their distances.</summary>
    public List<(float Distance, Vector3 Position)> Points(float spacing)
    {
        var result = new List<(float, Vector3)>();
        foreach (var s in _sections)
            foreach (var p in s.Line.Points(spacing))
                if (result.Count == 0 || s.Start + p.Distance > result[^1].Item1 + 0.01f) result.Add((s.Start + p.Distance, p.Position));
        var end = _sections[^1].Line.End;
        if (Length > result[^1].Item1 + 0.01f) result.Add((Length, end.Position));
        return result;
    }

    /// <summary>A darker (k &lt; 1) or lighter shade of a colour, keeping its opacity.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    /// <summary>The tightest arc radius a road <paramref name="width"/> metres wide can be built with (exclusive): the road's
    /// half width with its kerbs and shoulders.</summary>
    public static float MinArcRadius(float width) => OuterHalfWidth(width);

    /// <summary>From the centre line to the outer edge of the shoulder, for a road <paramref name="width"/> metres wide.</summary>
    public static float OuterHalfWidth(float width) =>
        Profile(new LevelPiece(TrackPiece.Straight(1f), width, LevelSurfaces.Asphalt, false, 0f), new LevelPalette()).OuterHalfWidth;

    /// <summary>Where the road first runs over a stretch of itself: the distances of the two places whose paved surfaces
    /// overlap in plan, or null when it never does. A crossing buries one stretch under the other's verges, and stacked
    /// laps of road make a pile of colliders the physics cannot sort in time.</summary>
    public (float Earlier, float Later)? FirstOverlap(float spacing)
    {
        var points = Points(spacing);
        var reach = new float[points.Count];
        var widest = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            reach[i] = OuterHalfWidth(SectionAt(points[i].Distance).Kind.Width);
            widest = MathF.Max(widest, reach[i]);
        }
        // A grid of cells as wide as two of the widest roads: overlapping points lie in the same or a neighbouring cell.
        var cell = 2f * widest;
        var grid = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
            var (cx, cz) = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((cx + dx, cz + dz), out var others)) continue;
                    foreach (var j in others)
                    {
                        var apart = reach[i] + reach[j];
                        // Along a bend no tighter than the builder allows, points this far apart along the road cannot be
                        // this close unless the road has come back over itself.
                        if (points[i].Distance - points[j].Distance < MathF.PI * apart) continue;
                        var q = points[j].Position;
                        var ddx = p.X - q.X;
                        var ddz = p.Z - q.Z;
                        if (ddx * ddx + ddz * ddz < apart * apart) return (points[j].Distance, points[i].Distance);
                    }
                }
            if (!grid.TryGetValue((cx, cz), out var list)) grid[(cx, cz)] = list = new List<int>();
            list.Add(i);
        }
        return null;
    }

    /// <summary>A road as bright as the ground around it is lost in it (packed snow on snow, dark asphalt on black
    /// rock): it is darkened on light ground and lightened on dark.</summary>
    public static Color StandOut(Color road, Color ground)
    {
        var r = Luminance(road);
        var g = Luminance(ground);
        if (MathF.Abs(r - g) >= MinContrast) return road;
        if (g > 0.5f) return Shade(road, MathF.Max(0.2f, (g - MinContrast) / MathF.Max(r, 0.01f)));
        var lift = MathF.Min(1f, g + MinContrast) - r;
        return new Color(MathF.Min(1f, road.R + lift), MathF.Min(1f, road.G + lift), MathF.Min(1f, road.B + lift), road.A);
    }

    private const float MinContrast = 0.14f;

    private static float Luminance(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static bool SameKind(LevelPiece a, LevelPiece b) => a.Width == b.Width && a.Surface == b.Surface && a.Raised == b.Raised && a.Gap == b.Gap;

    internal static RoadProfile Profile(LevelPiece kind, LevelPalette palette)
    {
        var colour = StandOut(LevelSurfaces.RoadColour(kind.Surface, palette.Road), palette.Ground);
        var painted = LevelSurfaces.Painted(kind.Surface);
        var defaults = new RoadProfile();
        var edge = painted ? defaults.LineColor : Shade(colour, 0.92f);
        return new RoadProfile
        {
            Width = kind.Width,
            AsphaltColor = colour,
            LineColor = edge,
            KerbRed = painted ? defaults.KerbRed : Shade(colour, 0.8f),
            KerbWhite = painted ? defaults.KerbWhite : Shade(colour, 0.9f),
            ShoulderColor = painted ? defaults.ShoulderColor : Shade(colour, 0.85f),
            VergeColor = palette.Verge,
            VergeSlope = kind.Raised ? DeckSideSlope : EmbankmentSlope,
            // Beside the lanes a wheel that drops off rolls down a gentle verge; decks keep their sheer sides.
            VergeEaseWidth = kind.Raised ? 0f : VergeEaseWidth, VergeFootLift = 0.01f,
            // A deck is only as wide as its lanes and a thin kerb.
            KerbWidth = kind.Raised ? DeckKerbWidth : defaults.KerbWidth,
            ShoulderWidth = kind.Raised ? DeckShoulderWidth : defaults.ShoulderWidth,
            // Narrow roads: keep the lines inside the lanes.
            EdgeLineInset = Math.Min(defaults.EdgeLineInset, kind.Width * 0.05f),
            GroundHeight = 0f,
        };
    }
}
