using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>Builds a road along a <see cref="CentreLine"/> with a <see cref="RoadProfile"/>: painted asphalt with kerbs
/// and shoulders on layer 10 (asphalt surface) and grass verges down to the ground on layer 11 (grass surface), each
/// cut into chunks that carry their own mesh, triangle collider and surface. The drawn and the colliding surfaces
/// are the same planes, so a wheel rolls where the paint is.</summary>
public sealed class RoadBuilder
{
    private const double MinStationGap = 1e-3;
    private const int ChunkNameWidth = 2;
    private const float WornShade = 0.84f;

    private readonly RampedSteps _leftFall;
    private readonly RampedSteps _rightFall;
    private readonly double[] _pieceStarts;

    /// <summary>A builder for a road along <paramref name="line"/>; throws a message naming a profile value or a bend it cannot build.</summary>
    public RoadBuilder(CentreLine line, RoadProfile? profile = null)
    {
        ArgumentNullException.ThrowIfNull(line);
        Line = line;
        Profile = profile ?? new RoadProfile();
        Profile.Validate();
        var n = line.Pieces.Count;
        _pieceStarts = new double[n + 1];
        var left = new double[n];
        var right = new double[n];
        for (var i = 0; i < n; i++)
        {
            var p = line.Pieces[i];
            _pieceStarts[i] = line.ExactPieceStart(i);
            if (p.Kind == TrackPieceKind.Arc && p.Radius <= Profile.OuterHalfWidth)
                throw new ArgumentException($"track piece {i} ({p}): its radius must exceed the road's half width with kerbs and shoulders, {Profile.OuterHalfWidth} m");
            // Straights fall from the crown to both edges; bends fall towards their inside, so the outside rises.
            (left[i], right[i]) = p.Kind == TrackPieceKind.Straight ? (Profile.CrownSlope, Profile.CrownSlope)
                : p.Turn == TurnDirection.Right ? (-Profile.BankSlope, Profile.BankSlope)
                : (Profile.BankSlope, -Profile.BankSlope);
        }
        _pieceStarts[n] = line.ExactLength;
        _leftFall = new RampedSteps(_pieceStarts, left, Profile.CamberTransitionLength, line.IsClosed);
        _rightFall = new RampedSteps(_pieceStarts, right, Profile.CamberTransitionLength, line.IsClosed);
    }

    /// <summary>The centre line the road follows.</summary>
    public CentreLine Line { get; }
    /// <summary>The cross-section and paint.</summary>
    public RoadProfile Profile { get; }
    /// <summary>Distances along the line where a line is painted across the road (start, finish).</summary>
    public List<float> CrossLines { get; } = new();
    /// <summary>Surface of the road, kerbs and shoulders; a fresh asphalt surface unless set.</summary>
    public GroundConfig Surface { get; set; } = Surfaces.Surfaces.Asphalt();
    /// <summary>Whether an open road gets a slope from its first and from its last cross-section down to the ground,
    /// so that its ends are no step either; a road that another one continues leaves that end bare.</summary>
    public bool StartApron { get; set; } = true;
    public bool EndApron { get; set; } = true;
    /// <summary>Surface of the verges.</summary>
    public GroundConfig VergeSurface { get; set; } = Surfaces.Surfaces.Grass();

    /// <summary>How steeply each side falls away from the centre line at <paramref name="distance"/>, rise per metre
    /// (negative where it rises, as on the outside of a bend).</summary>
    public (float Left, float Right) CrossFalls(float distance)
    {
        var s = Line.Wrap(distance);
        var piece = Line.PieceAtExact(s);
        return ((float)_leftFall.Value(s, piece), (float)_rightFall.Value(s, piece));
    }

    /// <summary>The road surface at <paramref name="distance"/> along the line and <paramref name="lateral"/> metres to the
    /// right of it (negative to the left), kerbs and shoulders included.</summary>
    public Vector3 SurfacePoint(float distance, float lateral)
    {
        var s = Line.Wrap(distance);
        var piece = Line.PieceAtExact(s);
        return Section(s, piece).At(lateral);
    }

    /// <summary>Whether <paramref name="distance"/> lies on a bend, where the kerbs are painted red and white.</summary>
    public bool HasKerbs(float distance) => Line.Pieces[Line.PieceAt(distance)].Kind == TrackPieceKind.Arc;

    /// <summary>Builds the road: a root object named <paramref name="name"/> with one child per chunk of road and per
    /// chunk of verge.</summary>
    public SceneObject Build(string name)
    {
        var root = new SceneObject(name) { Layer = Layers.Road };
        var material = TrackObjects.VertexColored(name + " Paint");
        var chunks = ChunkBounds();
        var painted = Stations(painted: true, chunks);
        var shaped = Stations(painted: false, chunks);
        for (var c = 0; c + 1 < chunks.Length; c++)
        {
            var label = c.ToString().PadLeft(ChunkNameWidth, '0');
            var paint = Slice(painted, chunks[c], chunks[c + 1]);
            var shape = Slice(shaped, chunks[c], chunks[c + 1]);

            var road = new SceneObject($"{name} {label}", root) { Layer = Layers.Road };
            var collider = CollisionSurface(shape);
            TrackObjects.Attach(road, PaintedSurface(paint).Build(road.Name), material, collider.PositionArray(), collider.IndexArray(), Surface);

            var verge = new SceneObject($"{name} Verge {label}", root) { Layer = Layers.Terrain };
            var verges = Verges(shape);
            if (!Line.IsClosed && c == 0 && StartApron) Apron(verges, shape[0], forwards: false);
            if (!Line.IsClosed && c + 2 == chunks.Length && EndApron) Apron(verges, shape[^1], forwards: true);
            TrackObjects.Attach(verge, verges.Build(verge.Name), material, verges.PositionArray(), verges.IndexArray(), VergeSurface);
        }
        return root;
    }

    // ---- cross-sections -------------------------------------------------------------------------------------------

    /// <summary>The centre point and falls of one cross-section. Across the painted centre band the surface is one flat
    /// strip from edge to edge (no crease on the line itself), so rays dropped on the centre line land inside a
    /// triangle rather than on an edge shared by two.</summary>
    private readonly struct CrossSection
    {
        public CrossSection(TrackPoint point, float leftFall, float rightFall, float centreHalfWidth)
        {
            Point = point;
            LeftFall = leftFall;
            RightFall = rightFall;
            CentreHalfWidth = centreHalfWidth;
        }

        public readonly TrackPoint Point;
        public readonly float LeftFall, RightFall, CentreHalfWidth;

        public Vector3 At(float lateral)
        {
            var c = CentreHalfWidth;
            float drop;
            if (lateral <= -c) drop = LeftFall * -lateral;
            else if (lateral >= c) drop = RightFall * lateral;
            else drop = (LeftFall * (c - lateral) + RightFall * (c + lateral)) * 0.5f;
            return Point.Position + Point.Right * lateral - new Vector3(0f, drop, 0f);
        }
    }

    private CrossSection Section(double s, int piece) =>
        new(Line.SampleExact(s, piece), (float)_leftFall.Value(s, piece), (float)_rightFall.Value(s, piece), Profile.CentreLineWidth * 0.5f);

    // ---- where cross-sections go ----------------------------------------------------------------------------------

    /// <summary>Chunk joints: the line cut into pieces of about <see cref="RoadProfile.ChunkLength"/>.</summary>
    private double[] ChunkBounds()
    {
        var length = Line.ExactLength;
        var count = Math.Max(1, (int)Math.Round(length / Profile.ChunkLength));
        var bounds = new double[count + 1];
        for (var i = 0; i <= count; i++) bounds[i] = length * i / count;
        return bounds;
    }

    /// <summary>Distances of the cross-sections: every piece joint, blend window edge and chunk joint, and for the painted
    /// mesh every dash, stripe and cross-line edge, with more in between where bends or blends need them.</summary>
    private double[] Stations(bool painted, double[] chunks)
    {
        var length = Line.ExactLength;
        var breaks = new List<double>(chunks);
        breaks.AddRange(_pieceStarts);
        var windows = BlendWindows();
        foreach (var (centre, half) in windows)
        {
            breaks.Add(WrapBreak(centre - half));
            breaks.Add(WrapBreak(centre + half));
        }
        if (painted) AddPaintEdges(breaks);
        breaks.Sort();

        var stations = new List<double>();
        var last = double.NegativeInfinity;
        for (var i = 0; i < breaks.Count; i++)
        {
            var b = Math.Clamp(breaks[i], 0.0, length);
            if (b - last < MinStationGap) continue;
            if (stations.Count > 0)
            {
                var a = stations[^1];
                var limit = SpacingLimit((a + b) * 0.5, windows);
                var steps = (int)Math.Ceiling((b - a) / limit);
                for (var j = 1; j < steps; j++) stations.Add(a + (b - a) * j / steps);
            }
            stations.Add(b);
            last = b;
        }
        // Chunk joints must be stations exactly, so that neighbouring chunks meet without a seam.
        for (var i = 0; i < stations.Count; i++)
            foreach (var c in chunks)
                if (Math.Abs(stations[i] - c) < MinStationGap) stations[i] = c;
        return stations.ToArray();
    }

    private void AddPaintEdges(List<double> breaks)
    {
        var length = Line.ExactLength;
        if (Profile.DashGap > 0f)
        {
            double period = Profile.DashLength + Profile.DashGap;
            for (var d = 0.0; d < length; d += period)
            {
                breaks.Add(d);
                breaks.Add(Math.Min(d + Profile.DashLength, length));
            }
        }
        for (var i = 0; i < Line.Pieces.Count; i++)
        {
            if (Line.Pieces[i].Kind != TrackPieceKind.Arc) continue;
            for (var d = _pieceStarts[i]; d < _pieceStarts[i + 1]; d += Profile.KerbStripeLength) breaks.Add(d);
        }
        foreach (var c in CrossLines)
        {
            breaks.Add(WrapBreak(c - Profile.CrossLineWidth * 0.5));
            breaks.Add(WrapBreak(c + Profile.CrossLineWidth * 0.5));
        }
    }

    private double WrapBreak(double s)
    {
        var length = Line.ExactLength;
        if (!Line.IsClosed) return Math.Clamp(s, 0.0, length);
        s %= length;
        return s < 0.0 ? s + length : s;
    }

    private List<(double Centre, double HalfWidth)> BlendWindows()
    {
        var windows = new List<(double, double)>(Line.GradeWindows());
        for (var k = 0; k <= Line.Pieces.Count; k++)
        {
            var half = Math.Max(_leftFall.HalfWidth(k), _rightFall.HalfWidth(k));
            if (half > 0.0) windows.Add((_leftFall.Joint(k), half));
        }
        return windows;
    }

    private double SpacingLimit(double s, List<(double Centre, double HalfWidth)> windows)
    {
        var piece = Line.Pieces[Line.PieceAtExact(s)];
        double limit = Profile.MaxStationSpacing;
        if (piece.Kind == TrackPieceKind.Arc) limit = Math.Min(limit, piece.Radius * Profile.MaxStationTurn * GameMath.Deg2Rad);
        var length = Line.ExactLength;
        foreach (var (centre, half) in windows)
        {
            var d = Math.Abs(s - centre);
            if (Line.IsClosed) d = Math.Min(d, length - d);
            if (d < half) return Math.Min(limit, Profile.TransitionStationSpacing);
        }
        return limit;
    }

    private static double[] Slice(double[] stations, double from, double to)
    {
        var list = new List<double>();
        foreach (var s in stations)
            if (s >= from && s <= to) list.Add(s);
        return list.ToArray();
    }

    // ---- meshes ---------------------------------------------------------------------------------------------------

    private enum Paint { Asphalt, Line, KerbRed, KerbWhite, Shoulder, Worn }

    private enum Band { Shoulder, Kerb, Margin, EdgeLine, Lane, Track, Centre }

    /// <summary>Band edges across the road from the left shoulder to the right one, and what each band between them is.</summary>
    private (float[] Edges, Band[] Bands) Bands()
    {
        var p = Profile;
        var hw = p.HalfWidth;
        var lineOut = hw - p.EdgeLineInset;
        var lineIn = lineOut - p.EdgeLineWidth;
        var centre = p.CentreLineWidth * 0.5f;
        float[] right = { centre, lineIn, lineOut, hw, hw + p.KerbWidth, p.OuterHalfWidth };
        Band[] rightBands = { Band.Lane, Band.EdgeLine, Band.Margin, Band.Kerb, Band.Shoulder };
        // Worn wheel tracks down the middle of each lane wide enough to hold them.
        var lane = lineIn - centre;
        if (p.WornTrackWidth > 0f && lane >= p.WornTrackGauge + 2f * p.WornTrackWidth + 0.4f)
        {
            var middle = (centre + lineIn) * 0.5f;
            var inner = middle - p.WornTrackGauge * 0.5f;
            var outer = middle + p.WornTrackGauge * 0.5f;
            var w = p.WornTrackWidth * 0.5f;
            right = new[] { centre, inner - w, inner + w, outer - w, outer + w, lineIn, lineOut, hw, hw + p.KerbWidth, p.OuterHalfWidth };
            rightBands = new[] { Band.Lane, Band.Track, Band.Lane, Band.Track, Band.Lane, Band.EdgeLine, Band.Margin, Band.Kerb, Band.Shoulder };
        }
        var edges = new List<float>();
        var bands = new List<Band>();
        for (var i = right.Length - 1; i >= 0; i--) edges.Add(-right[i]);
        edges.AddRange(right);
        for (var i = rightBands.Length - 1; i >= 0; i--) bands.Add(rightBands[i]);
        bands.Add(Band.Centre);
        bands.AddRange(rightBands);
        // Without an inset the margin band has no width; it is kept (zero-area quads draw nothing).
        return (edges.ToArray(), bands.ToArray());
    }

    private Paint PaintAt(Band band, double s)
    {
        var piece = Line.PieceAtExact(s);
        var onCrossLine = OnCrossLine(s);
        switch (band)
        {
            case Band.Shoulder:
                return Paint.Shoulder;
            case Band.Kerb:
                if (Line.Pieces[piece].Kind != TrackPieceKind.Arc) return Paint.Shoulder;
                return (long)Math.Floor((s - _pieceStarts[piece]) / Profile.KerbStripeLength) % 2 == 0 ? Paint.KerbRed : Paint.KerbWhite;
            case Band.EdgeLine:
                return Paint.Line;
            case Band.Track:
                return onCrossLine ? Paint.Line : Paint.Worn;
            case Band.Centre:
                if (onCrossLine || Profile.DashGap <= 0f) return Paint.Line;
                return s % (Profile.DashLength + Profile.DashGap) < Profile.DashLength ? Paint.Line : Paint.Asphalt;
            default:
                return onCrossLine ? Paint.Line : Paint.Asphalt;
        }
    }

    private bool OnCrossLine(double s)
    {
        var length = Line.ExactLength;
        foreach (var c in CrossLines)
        {
            var d = Math.Abs(s - c);
            if (Line.IsClosed) d = Math.Min(d, length - d);
            if (d < Profile.CrossLineWidth * 0.5) return true;
        }
        return false;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private Color ColorOf(Paint paint) => paint switch
    {
        Paint.Line => Profile.LineColor,
        Paint.KerbRed => Profile.KerbRed,
        Paint.KerbWhite => Profile.KerbWhite,
        Paint.Shoulder => Profile.ShoulderColor,
        Paint.Worn => Profile.WornColor ?? Shade(Profile.AsphaltColor, WornShade),
        _ => Profile.AsphaltColor,
    };

    private CrossSection[] Sections(double[] stations)
    {
        var sections = new CrossSection[stations.Length];
        for (var i = 0; i < stations.Length; i++) sections[i] = Section(stations[i], Line.PieceAtExact(stations[i]));
        return sections;
    }

    /// <summary>The drawn road: one strip per band, with vertices shared along a strip while its paint stays the same
    /// and doubled where it changes, so the paint has sharp edges.</summary>
    private MeshBuilder PaintedSurface(double[] stations)
    {
        var (edges, bands) = Bands();
        var sections = Sections(stations);
        var mesh = new MeshBuilder(MeshChannels.Colors);
        for (var b = 0; b < bands.Length; b++)
        {
            float u0 = edges[b], u1 = edges[b + 1];
            int left = -1, right = -1;
            var run = Paint.Asphalt;
            for (var k = 0; k + 1 < sections.Length; k++)
            {
                var paint = PaintAt(bands[b], (stations[k] + stations[k + 1]) * 0.5);
                var color = ColorOf(paint);
                if (left < 0 || paint != run)
                {
                    left = mesh.AddVertex(sections[k].At(u0), color);
                    right = mesh.AddVertex(sections[k].At(u1), color);
                    run = paint;
                }
                var nextLeft = mesh.AddVertex(sections[k + 1].At(u0), color);
                var nextRight = mesh.AddVertex(sections[k + 1].At(u1), color);
                mesh.AddQuad(left, nextLeft, nextRight, right);
                left = nextLeft;
                right = nextRight;
            }
        }
        return mesh;
    }

    /// <summary>The colliding road: each side of the centre band is one plane across, and the band is one more, so four
    /// points per cross-section carry it exactly.</summary>
    private MeshBuilder CollisionSurface(double[] stations)
    {
        var sections = Sections(stations);
        var mesh = new MeshBuilder(MeshChannels.Colors);
        var o = Profile.OuterHalfWidth;
        var c = Profile.CentreLineWidth * 0.5f;
        const int across = 4;
        foreach (var section in sections)
        {
            mesh.AddVertex(section.At(-o), Profile.AsphaltColor);
            mesh.AddVertex(section.At(-c), Profile.AsphaltColor);
            mesh.AddVertex(section.At(c), Profile.AsphaltColor);
            mesh.AddVertex(section.At(o), Profile.AsphaltColor);
        }
        for (var k = 0; k + 1 < sections.Length; k++)
        {
            var a = k * across;
            var b = a + across;
            for (var j = 0; j + 1 < across; j++) mesh.AddQuad(a + j, b + j, b + j + 1, a + j + 1);
        }
        return mesh;
    }

    /// <summary>Grass slopes from the outer shoulder edges down (or up) to the ground: a gentle ease off the shoulder,
    /// then the steeper fall to the foot.</summary>
    private MeshBuilder Verges(double[] stations)
    {
        var sections = Sections(stations);
        var mesh = new MeshBuilder(MeshChannels.Colors);
        var o = Profile.OuterHalfWidth;
        var color = Profile.VergeColor;
        var first = mesh.VertexCount;
        const int across = 6;
        foreach (var section in sections)
        {
            var leftEdge = section.At(-o);
            var rightEdge = section.At(o);
            var (leftEase, leftFoot) = Foot(leftEdge, -section.Point.Right);
            var (rightEase, rightFoot) = Foot(rightEdge, section.Point.Right);
            mesh.AddVertex(leftFoot, color);
            mesh.AddVertex(leftEase, color);
            mesh.AddVertex(leftEdge, color);
            mesh.AddVertex(rightEdge, color);
            mesh.AddVertex(rightEase, color);
            mesh.AddVertex(rightFoot, color);
        }
        for (var k = 0; k + 1 < sections.Length; k++)
        {
            var a = first + k * across;
            var b = a + across;
            mesh.AddQuad(a, b, b + 1, a + 1);
            mesh.AddQuad(a + 1, b + 1, b + 2, a + 2);
            mesh.AddQuad(a + 3, b + 3, b + 4, a + 4);
            mesh.AddQuad(a + 4, b + 4, b + 5, a + 5);
        }
        return mesh;
    }

    /// <summary>A slope from the cross-section at <paramref name="station"/> (kerbs and shoulders included) down to the
    /// ground, off the road's end.</summary>
    private void Apron(MeshBuilder mesh, double station, bool forwards)
    {
        var section = Section(station, Line.PieceAtExact(station));
        var o = Profile.OuterHalfWidth;
        var outwards = forwards ? section.Point.FlatForward : -section.Point.FlatForward;
        var color = Profile.VergeColor;
        var left = section.At(-o);
        var right = section.At(o);
        var (leftEase, leftFoot) = Foot(left, outwards);
        var (rightEase, rightFoot) = Foot(right, outwards);
        // Wound so the slope faces up whichever end it is on.
        var a = mesh.AddVertex(left, color);
        var b = mesh.AddVertex(right, color);
        var c = mesh.AddVertex(rightEase, color);
        var d = mesh.AddVertex(leftEase, color);
        var e = mesh.AddVertex(rightFoot, color);
        var f = mesh.AddVertex(leftFoot, color);
        if (forwards)
        {
            mesh.AddQuad(a, d, c, b);
            mesh.AddQuad(d, f, e, c);
        }
        else
        {
            mesh.AddQuad(a, b, c, d);
            mesh.AddQuad(d, c, e, f);
        }
    }

    /// <summary>Where the gentle ease of a verge ends and where its foot meets the ground.</summary>
    private (Vector3 Ease, Vector3 Foot) Foot(Vector3 edge, Vector3 outwards)
    {
        var p = Profile;
        var footHeight = p.GroundHeight + p.VergeFootLift;
        var height = edge.Y - footHeight;
        var fall = MathF.Abs(height);
        var easeAcross = MathF.Min(p.VergeEaseWidth, fall / p.VergeEaseSlope);
        var easeFall = easeAcross * p.VergeEaseSlope;
        var rest = (fall - easeFall) / p.VergeSlope;
        var total = easeAcross + rest;
        if (total < p.MinVergeWidth)
        {
            // Too short to ease: stretch the slope to the narrowest verge.
            if (total < 1e-4f) (easeAcross, rest) = (p.MinVergeWidth, 0f);
            else
            {
                var k = p.MinVergeWidth / total;
                easeAcross *= k;
                rest *= k;
            }
        }
        var sign = MathF.Sign(height);
        var width = easeAcross + rest;
        // A verge of one slope (a deck's side, a road on the ground) still needs both strips to have area.
        if (easeAcross < width * 0.25f || rest < width * 0.25f) (easeAcross, easeFall) = (width * 0.5f, fall * 0.5f);
        var ease = edge + outwards * easeAcross - new Vector3(0f, sign * easeFall, 0f);
        var foot = edge + outwards * width;
        return (ease, new Vector3(foot.X, footHeight, foot.Z));
    }
}
