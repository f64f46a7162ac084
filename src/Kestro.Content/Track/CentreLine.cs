using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>The centre line of a road: pieces laid end to end from a start point and heading, with the grade of each
/// piece blended into the next over <see cref="GradeTransitionLength"/> (a smooth crest or dip instead of a kink).
/// Distances are measured in plan. A line whose end meets its start within <see cref="ClosureTolerance"/> and on the
/// same heading is a loop: sampling wraps around it.</summary>
public sealed class CentreLine
{
    /// <summary>Default length over which one grade turns into the next, metres.</summary>
    public const float DefaultGradeTransitionLength = 30f;
    /// <summary>How near the end must come to the start for the line to count as a loop, metres.</summary>
    public const float ClosureTolerance = 0.01f;
    /// <summary>How well the end heading must match the start heading for a loop, degrees.</summary>
    public const float ClosureHeadingTolerance = 0.01f;
    private const double FullTurn = 360.0;

    private readonly TrackPiece[] _pieces;
    private readonly double[] _starts;
    private readonly double[] _x, _z, _heading; // plan pose at the start of each piece (heading in radians)
    private readonly RampedSteps _grades;
    private readonly float _startHeight;

    public CentreLine(Vector3 start, float startHeading, IReadOnlyList<TrackPiece> pieces, float gradeTransitionLength = DefaultGradeTransitionLength)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (pieces.Count == 0) throw new ArgumentException("a centre line needs at least one piece", nameof(pieces));
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Y) || !float.IsFinite(start.Z)) throw new ArgumentException($"start point {start} is not a number", nameof(start));
        if (!float.IsFinite(startHeading)) throw new ArgumentException($"start heading {startHeading} is not a number", nameof(startHeading));
        if (!(gradeTransitionLength >= 0f)) throw new ArgumentException($"grade transition length {gradeTransitionLength} must be 0 or more", nameof(gradeTransitionLength));
        _pieces = new TrackPiece[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].Validate(i);
            _pieces[i] = pieces[i];
        }
        GradeTransitionLength = gradeTransitionLength;
        _startHeight = start.Y;

        var n = _pieces.Length;
        _starts = new double[n + 1];
        _x = new double[n + 1];
        _z = new double[n + 1];
        _heading = new double[n + 1];
        _x[0] = start.X;
        _z[0] = start.Z;
        _heading[0] = startHeading * Math.PI / 180.0;
        for (var i = 0; i < n; i++)
        {
            _starts[i + 1] = _starts[i] + _pieces[i].Length;
            PlanPose(i, _pieces[i].Length, out _x[i + 1], out _z[i + 1], out _heading[i + 1]);
        }
        Length = (float)_starts[n];
        ClosureGap = (float)Math.Sqrt((_x[n] - _x[0]) * (_x[n] - _x[0]) + (_z[n] - _z[0]) * (_z[n] - _z[0]));
        ClosureHeadingError = MathF.Abs(GameMath.DeltaAngle(NormalizedDegrees(_heading[n]), NormalizedDegrees(_heading[0])));

        var grades = new double[n];
        for (var i = 0; i < n; i++) grades[i] = _pieces[i].Grade;
        // Grades are not blended across the joint of a loop, so the climb sums exactly; the two ends must agree.
        _grades = new RampedSteps(_starts, grades, gradeTransitionLength, wrap: false);
        var climb = _grades.Integral(_starts[n], n - 1);
        ClimbError = (float)climb;
        IsClosed = ClosureGap <= ClosureTolerance && ClosureHeadingError <= ClosureHeadingTolerance && Math.Abs(climb) <= ClosureTolerance;
        if (IsClosed && _pieces[0].Grade != _pieces[n - 1].Grade)
            throw new ArgumentException($"the loop's first piece climbs {_pieces[0].Grade * 100f:0.#} % and its last {_pieces[n - 1].Grade * 100f:0.#} %: a loop must start and end on the same grade", nameof(pieces));
    }

    /// <summary>The pieces, in order.</summary>
    public IReadOnlyList<TrackPiece> Pieces => _pieces;
    /// <summary>Total length in plan, metres.</summary>
    public float Length { get; }
    /// <summary>Length over which one grade blends into the next, metres.</summary>
    public float GradeTransitionLength { get; }
    /// <summary>Distance in plan between the end and the start, metres.</summary>
    public float ClosureGap { get; }
    /// <summary>Difference between the end and start headings, degrees.</summary>
    public float ClosureHeadingError { get; }
    /// <summary>How much higher the end is than the start, metres.</summary>
    public float ClimbError { get; }
    /// <summary>The end meets the start (place, heading and height): the line is a loop.</summary>
    public bool IsClosed { get; }

    public TrackPoint Start => Sample(0f);
    public TrackPoint End => SampleExact(_starts[^1], _pieces.Length - 1);

    /// <summary>Where piece <paramref name="index"/> starts, metres along the line.</summary>
    public float PieceStart(int index) => (float)_starts[index];
    /// <summary>Where piece <paramref name="index"/> ends, metres along the line.</summary>
    public float PieceEnd(int index) => (float)_starts[index + 1];

    /// <summary>The index of the first piece called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _pieces.Length; i++)
            if (_pieces[i].Name == name) return i;
        return -1;
    }

    /// <summary>The piece at <paramref name="distance"/> (wrapped on a loop, clamped otherwise).</summary>
    public int PieceAt(float distance) => PieceAtExact(Wrap(distance));

    /// <summary>The point at <paramref name="distance"/> metres along the line; wraps around a loop, clamps an open line.</summary>
    public TrackPoint Sample(float distance)
    {
        var s = Wrap(distance);
        return SampleExact(s, PieceAtExact(s));
    }

    /// <summary>Points every <paramref name="spacing"/> metres or closer (evenly spread), from the start to the end. On a
    /// loop the end (which is the start again) is left out.</summary>
    public TrackPoint[] Points(float spacing)
    {
        if (!(spacing > 0f) || !float.IsFinite(spacing)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "point spacing must be a positive number of metres");
        var intervals = Math.Max(1, (int)Math.Ceiling(Length / spacing));
        var count = IsClosed ? intervals : intervals + 1;
        var points = new TrackPoint[count];
        for (var i = 0; i < count; i++)
        {
            var s = _starts[^1] * i / intervals;
            points[i] = SampleExact(s, PieceAtExact(s));
        }
        return points;
    }

    /// <summary>The blended grade at <paramref name="distance"/>.</summary>
    public float GradeAt(float distance)
    {
        var s = Wrap(distance);
        return (float)_grades.Value(s, PieceAtExact(s));
    }

    internal double Wrap(float distance)
    {
        double s = distance;
        var length = _starts[^1];
        if (IsClosed)
        {
            s %= length;
            if (s < 0.0) s += length;
            return s;
        }
        return Math.Clamp(s, 0.0, length);
    }

    internal int PieceAtExact(double s)
    {
        int lo = 0, hi = _pieces.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_starts[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    internal TrackPoint SampleExact(double s, int piece)
    {
        PlanPose(piece, s - _starts[piece], out var x, out var z, out var heading);
        var y = _startHeight + _grades.Integral(s, piece);
        var grade = _grades.Value(s, piece);
        return new TrackPoint((float)s, new Vector3((float)x, (float)y, (float)z), NormalizedDegrees(heading), (float)grade, _pieces[piece].Curvature, piece);
    }

    /// <summary>Plan position and heading <paramref name="along"/> metres into piece <paramref name="piece"/>.</summary>
    private void PlanPose(int piece, double along, out double x, out double z, out double heading)
    {
        var p = _pieces[piece];
        double x0 = _x[piece], z0 = _z[piece], h0 = _heading[piece];
        if (p.Kind == TrackPieceKind.Straight)
        {
            x = x0 + along * Math.Sin(h0);
            z = z0 + along * Math.Cos(h0);
            heading = h0;
            return;
        }
        // Heading h runs along (sin h, cos h); integrating it over the arc gives these closed forms.
        var sign = p.Turn == TurnDirection.Right ? 1.0 : -1.0;
        double r = p.Radius;
        heading = h0 + sign * along / r;
        x = x0 + sign * r * (Math.Cos(h0) - Math.Cos(heading));
        z = z0 + sign * r * (Math.Sin(heading) - Math.Sin(h0));
    }

    private static float NormalizedDegrees(double radians)
    {
        var d = radians * 180.0 / Math.PI % FullTurn;
        if (d < 0.0) d += FullTurn;
        var degrees = (float)d;
        return degrees >= (float)FullTurn ? 0f : degrees;
    }

    /// <summary>Where the grade blends: (centre, half width) of each window, for builders that sample it finer.</summary>
    internal IEnumerable<(double Centre, double HalfWidth)> GradeWindows()
    {
        for (var k = 0; k <= _pieces.Length; k++)
            if (_grades.HalfWidth(k) > 0.0) yield return (_grades.Joint(k), _grades.HalfWidth(k));
    }

    internal double ExactLength => _starts[^1];
    internal double ExactPieceStart(int index) => _starts[index];
}
