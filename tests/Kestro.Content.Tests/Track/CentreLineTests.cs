/*
 * Checks CentreLine by building it from lists of TrackPiece values and reading positions, headings
 * and grades back through Sample, GradeAt and Points. Some tests build small lines of their own
 * with known geometry; the rest measure the shared TestTrackLayout.CentreLine, so a change to that
 * layout can fail them too. The theories take their cases from the Loops and BadPieces properties.
 * Refused input is expected to throw from the CentreLine constructor, with the reason in the
 * message.
 */
using Kestro.Content.Scenes.TestTrack;
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Tests.Track;

/// <summary>Centre lines: loops close, pieces join without kinks, arcs keep their radius, grades blend and climb as
/// given, and bad pieces are named.</summary>
public class CentreLineTests
{
    /// <summary>
    /// One centimetre, with positions in metres: how far a closed loop may miss its own start.
    /// </summary>
    private const float Cm = 0.01f;

    /// <summary>
    /// Turns must add up to one full circle for a loop to close: the flower makes four times 120
    /// right less 30 left, which is 360. Climbs must cancel as well: the stadium's hill goes up 60
    /// m at 0.08, which is 4.8 m, and down the same.
    /// </summary>
    public static TheoryData<string, TrackPiece[]> Loops => new()
    {
        { "test track", TestTrackLayout.CentreLine.Pieces.ToArray() },
        { "rounded square", new[]
            {
                TrackPiece.Straight(80f), TrackPiece.Arc(30f, 90f, TurnDirection.Right),
                TrackPiece.Straight(80f), TrackPiece.Arc(30f, 90f, TurnDirection.Right),
                TrackPiece.Straight(80f), TrackPiece.Arc(30f, 90f, TurnDirection.Right),
                TrackPiece.Straight(80f), TrackPiece.Arc(30f, 90f, TurnDirection.Right),
            } },
        { "anticlockwise stadium with a hill", new[]
            {
                TrackPiece.Straight(40f), TrackPiece.Straight(60f, 0.08f), TrackPiece.Straight(60f, -0.08f), TrackPiece.Straight(40f),
                TrackPiece.Arc(45f, 180f, TurnDirection.Left),
                TrackPiece.Straight(200f),
                TrackPiece.Arc(45f, 180f, TurnDirection.Left),
            } },
        { "four-fold flower with left bends", new[]
            {
                TrackPiece.Arc(40f, 120f, TurnDirection.Right), TrackPiece.Arc(30f, 30f, TurnDirection.Left),
                TrackPiece.Arc(40f, 120f, TurnDirection.Right), TrackPiece.Arc(30f, 30f, TurnDirection.Left),
                TrackPiece.Arc(40f, 120f, TurnDirection.Right), TrackPiece.Arc(30f, 30f, TurnDirection.Left),
                TrackPiece.Arc(40f, 120f, TurnDirection.Right), TrackPiece.Arc(30f, 30f, TurnDirection.Left),
            } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsCloseInPlaceHeadingAndHeight(string name, TrackPiece[] pieces)
    {
        // A start away from the origin and a heading of 30 show that closing is measured against
        // the line's own start. From zero, a line that ignored its start would still pass.
        var start = new Vector3(12f, 0.3f, -7f);
        var line = new CentreLine(start, 30f, pieces);
        Assert.True(line.IsClosed, $"{name}: gap {line.ClosureGap} m, heading {line.ClosureHeadingError}°, climb {line.ClimbError} m");
        var end = line.End;
        Assert.True(Vector3.Distance(end.Position, start) < Cm, $"{name}: ends at {end.Position}, starts at {start}");
        // The difference is taken as an angle, so an end heading that is a full turn more than the
        // start still counts as the same.
        Assert.True(MathF.Abs(GameMath.DeltaAngle(end.Heading, line.Start.Heading)) < CentreLine.ClosureHeadingTolerance, $"{name}: heading {end.Heading} vs {line.Start.Heading}");
        // A loop wraps: just past the end is just past the start.
        Assert.True(Vector3.Distance(line.Sample(line.Length + 5f).Position, line.Sample(5f).Position) < Cm);
    }

    [Fact]
    public void AnOpenLineIsNotALoopAndClampsItsEnds()
    {
        var line = new CentreLine(Vector3.Zero, 0f, new[] { TrackPiece.Straight(100f), TrackPiece.Arc(50f, 90f, TurnDirection.Left) });
        Assert.False(line.IsClosed);
        // Distances outside an open line give its nearest end, not a point extrapolated beyond it.
        Assert.Equal(line.End.Position, line.Sample(line.Length + 30f).Position);
        Assert.Equal(Vector3.Zero, line.Sample(-10f).Position);
        // The line is 100 m plus a quarter circle of 50 m radius, about 178.54 m, which 7 does not
        // divide. The last point must still sit on the very end.
        Assert.Equal(line.Length, line.Points(7f)[^1].Distance, 3);
    }

    [Fact]
    public void TheTestTrackHasItsPiecesAtTheirSizes()
    {
        var line = TestTrackLayout.CentreLine;
        var straight = line.Pieces[line.IndexOf(TestTrackLayout.MainStraight)];
        Assert.Equal(600f, straight.Length);
        // The straight has to come first: only then is a distance along the line also the distance
        // along the straight.
        Assert.Equal(0, line.IndexOf(TestTrackLayout.MainStraight));
        var radii = line.Pieces.Where(p => p.Kind == TrackPieceKind.Arc).Select(p => p.Radius).Distinct().Order().ToArray();
        // Sorted and without repeats, so bends may be reordered or a radius reused without failing
        // this; a new radius does fail it.
        Assert.Equal(new[] { 25f, 50f, 100f, 200f }, radii);
        Assert.InRange(line.Length, 1500f, 2000f);
        Assert.Equal(line.Pieces.Sum(p => p.Length), line.Length, 2);
        // Net turning of a clockwise loop is one full turn to the right.
        Assert.Equal(360f, line.Pieces.Sum(p => p.HeadingChange), 3);
    }

    [Theory]
    [InlineData(25f, TurnDirection.Right)]
    [InlineData(50f, TurnDirection.Left)]
    [InlineData(100f, TurnDirection.Right)]
    [InlineData(200f, TurnDirection.Left)]
    public void ArcsKeepTheirRadiusAndTurnTheWayAsked(float radius, TurnDirection turn)
    {
        var line = new CentreLine(new Vector3(5f, 0f, 5f), 90f, new[] { TrackPiece.Arc(radius, 135f, turn) });
        // The sign that turns the line's right-hand vector towards the centre. Heading 90 faces +X
        // with its right towards -Z, so the 25 m right bend from (5, 0, 5) has its centre at (5,
        // 0, -20).
        var side = turn == TurnDirection.Right ? 1f : -1f;
        var centre = line.Start.Position + line.Start.Right * (radius * side);
        // Spacing grows with the radius, so each case checks about as many points: 135 degrees is
        // 2.356 radii of arc, or some 47 steps of a twentieth radius.
        foreach (var p in line.Points(radius / 20f))
        {
            Assert.Equal(radius, Vector3.Distance(p.Position, centre), 2);
            // The heading stays at right angles to the radius, turning towards the centre.
            Assert.Equal(0f, Vector3.Dot(p.FlatForward, p.Position - centre), 2);
            // The right angle above would also hold for a heading that pointed backwards; the side
            // on which the centre lies rules that out.
            Assert.True(Vector3.Dot(p.Right * side, centre - p.Position) > 0f);
        }
        Assert.Equal(0f, GameMath.DeltaAngle(90f + side * 135f, line.End.Heading), 2);
    }

    [Fact]
    public void JointsHaveNoKinksInPlaceHeadingOrHeight()
    {
        var line = TestTrackLayout.CentreLine;
        const float step = 0.01f;
        // Starts at 1 because piece 0 begins at the loop's own joint, where the sample before it
        // would lie at a negative distance.
        for (var i = 1; i < line.Pieces.Count; i++)
        {
            var joint = line.PieceStart(i);
            var before = line.Sample(joint - step);
            var after = line.Sample(joint + step);
            // The two samples are 2 cm apart along the line, so they may be at most that far apart
            // in space, with one per cent to spare for rounding.
            Assert.True(Vector3.Distance(before.Position, after.Position) < 2f * step * 1.01f, $"jump at the start of {line.Pieces[i]}");
            // A bend turns the heading a little between the samples even without a kink. On the
            // tightest radius, 25 m, 2 cm of arc is 0.046 degrees, just under the limit, so a
            // tighter bend or a longer step needs a new limit.
            Assert.True(MathF.Abs(GameMath.DeltaAngle(before.Heading, after.Heading)) < 0.05f, $"heading kink at the start of {line.Pieces[i]}");
            Assert.True(MathF.Abs(before.Grade - after.Grade) < 1e-3f, $"grade jump at the start of {line.Pieces[i]}");
        }
    }

    [Fact]
    public void TheHillClimbsAtTenPercentBetweenItsBlendsAndPeaksTenMetresUp()
    {
        var line = TestTrackLayout.CentreLine;
        var climb = line.IndexOf(TestTrackLayout.HillClimb);
        var descent = line.IndexOf(TestTrackLayout.HillDescent);
        var crest = line.IndexOf(TestTrackLayout.HillCrest);
        // A blend is centred on its joint, so half of it reaches into each piece. The full grade
        // is read one metre beyond that half.
        var blend = line.GradeTransitionLength * 0.5f;
        Assert.Equal(0.1f, line.GradeAt(line.PieceStart(climb) + blend + 1f), 4);
        Assert.Equal(0.1f, line.GradeAt(line.PieceEnd(climb) - blend - 1f), 4);
        Assert.Equal(-0.1f, line.GradeAt((line.PieceStart(descent) + line.PieceEnd(descent)) * 0.5f), 4);
        // Because each blend is even about its joint, it adds as much climb before it as it takes
        // away after. The crest's height is therefore still grade times slope length, as if there
        // were no blends.
        var top = line.Sample((line.PieceStart(crest) + line.PieceEnd(crest)) * 0.5f).Position.Y;
        Assert.Equal(TestTrackLayout.RoadHeight + 0.1f * TestTrackLayout.HillSlopeLength, top, 3);
        // The blend turns the grade gradually: half way at the joint.
        Assert.Equal(0.05f, line.GradeAt(line.PieceStart(climb)), 4);
    }

    [Fact]
    public void PointsAreEvenlySpreadAndHeadWhereTheLineGoes()
    {
        var line = TestTrackLayout.CentreLine;
        var points = TestTrackLayout.Route(5f);
        Assert.Equal(0f, points[0].Distance);
        Assert.True(points[^1].Distance < line.Length, "a loop leaves out its end, which is its start");
        for (var i = 1; i < points.Length; i++)
        {
            var gap = points[i].Distance - points[i - 1].Distance;
            // A whole number of equal steps rarely fits the length at exactly 5 m, so gaps may
            // come out slightly shorter but not longer.
            Assert.InRange(gap, 4.9f, 5f);
            var chord = points[i].Position - points[i - 1].Position;
            chord.Y = 0f;
            // On an arc the chord between two points is parallel to the heading half way between
            // them, so the middle is sampled and not either end. A dot product of 0.999 allows
            // about 2.6 degrees.
            var mid = line.Sample((points[i].Distance + points[i - 1].Distance) * 0.5f);
            Assert.True(Vector3.Dot(Vector3.Normalize(chord), mid.FlatForward) > 0.999f, $"heading at {mid.Distance} m");
        }
    }

    /// <summary>
    /// The TrackPiece factories must accept these values, since the cases are made outside the
    /// assertion; it is the CentreLine constructor that has to refuse them. The text is a fragment
    /// of the expected message.
    /// </summary>
    public static TheoryData<TrackPiece, string> BadPieces => new()
    {
        { TrackPiece.Straight(-5f), "positive length" },
        { TrackPiece.Straight(float.NaN), "positive length" },
        { TrackPiece.Arc(0f, 90f, TurnDirection.Left), "positive radius" },
        { TrackPiece.Arc(30f, -45f, TurnDirection.Right, name: "bad bend"), "'bad bend': an arc needs a positive angle" },
        { TrackPiece.Straight(10f, float.PositiveInfinity), "grade" },
    };

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void BadPiecesAreNamedInTheError(TrackPiece bad, string expected)
    {
        // A good piece goes first, so the bad one has index 1 and the message must count from zero
        // to name it.
        var error = Assert.Throws<ArgumentException>(() => new CentreLine(Vector3.Zero, 0f, new[] { TrackPiece.Straight(10f), bad }));
        Assert.Contains("track piece 1", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ALoopThatStartsAndEndsOnDifferentGradesIsRefused()
    {
        var up = TrackPiece.Straight(50f, 0.05f);
        var down = TrackPiece.Straight(50f, -0.05f);
        var bend = TrackPiece.Arc(30f, 180f, TurnDirection.Right);
        var halfBend = TrackPiece.Arc(30f, 90f, TurnDirection.Right);
        // The same stadium, its joint once in the middle of a level bend and once where the climb starts.
        Assert.True(new CentreLine(Vector3.Zero, 0f, new[] { halfBend, up, bend, down, halfBend }).IsClosed);
        // This order closes in place and heading too, but begins on a grade of 0.05 and ends on a
        // level bend, so only the grades at the joint differ.
        var error = Assert.Throws<ArgumentException>(() => new CentreLine(Vector3.Zero, 0f, new[] { up, bend, down, halfBend, halfBend }));
        Assert.Contains("same grade", error.Message);
    }
}
