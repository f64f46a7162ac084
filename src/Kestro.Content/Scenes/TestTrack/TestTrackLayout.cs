using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Scenes.TestTrack;

/// <summary>Where everything on the test track lies. A clockwise loop of about 1.66 km seen from above, starting at the
/// origin and heading along +z:
/// <list type="bullet">
/// <item>the main straight, 600 m from (0, 0) to (0, 600), the start grid near its beginning;</item>
/// <item>turn 1, radius 100 m, right 90°, to (100, 700); a 50 m link; turn 2, radius 50 m, right 90°, to (200, 650);</item>
/// <item>the hill along x = 200 heading −z: 30 m level, 100 m climbing 10 %, 40 m crest 10 m up, 100 m falling 10 %, 30 m level, to (200, 350);</item>
/// <item>the esses, radius 200 m, right then left, to (50, 38); a short return straight to (50, 0);</item>
/// <item>the hairpin, radius 25 m, right 180° around (25, 0), back onto the main straight.</item>
/// </list>
/// Left of the main straight (x &lt; 0) lie the skid pad by the start area and a grass patch; a gravel run-off lies
/// round the outside of the hairpin.</summary>
public static class TestTrackLayout
{
    /// <summary>Names of the pieces, in the order they are driven.</summary>
    public const string MainStraight = "Main straight";
    public const string TurnOne = "Turn 1";
    public const string BackLink = "Back link";
    public const string TurnTwo = "Turn 2";
    public const string HillApproach = "Hill approach";
    public const string HillClimb = "Hill climb";
    public const string HillCrest = "Hill crest";
    public const string HillDescent = "Hill descent";
    public const string HillRunOut = "Hill run-out";
    public const string EssesRight = "Esses right";
    public const string EssesLeft = "Esses left";
    public const string ReturnStraight = "Return straight";
    public const string Hairpin = "Hairpin";

    /// <summary>Sizes of the pieces, metres and degrees.</summary>
    public const float MainStraightLength = 600f;
    public const float TurnOneRadius = 100f;
    public const float BackLinkLength = 50f;
    public const float TurnTwoRadius = 50f;
    public const float EssesRadius = 200f;
    public const float HairpinRadius = 25f;
    public const float QuarterTurn = 90f;
    public const float HalfTurn = 180f;
    /// <summary>Level run before and after the hill, metres.</summary>
    public const float HillLevelLength = 30f;
    /// <summary>Length of the climb and of the descent, metres.</summary>
    public const float HillSlopeLength = 100f;
    public const float HillCrestLength = 40f;
    /// <summary>The hill's grade: 10 % up, then 10 % down.</summary>
    public const float HillGrade = 0.1f;
    /// <summary>Height of the road's centre line above the ground where it is level, metres.</summary>
    public const float RoadHeight = 0.3f;
    /// <summary>Height of the grass plain's top.</summary>
    public const float GroundHeight = 0f;

    /// <summary>Distance along the line of the painted start line.</summary>
    public const float StartLineDistance = 60f;
    /// <summary>Grid slots: two columns, staggered, behind the start line.</summary>
    public const int GridSlots = 8;
    /// <summary>Gap from the start line to the pole slot, between rows, and between the two columns' slots, metres.</summary>
    public const float GridFirstGap = 6f;
    public const float GridRowSpacing = 8f;
    public const float GridStagger = 4f;
    /// <summary>Distance of each grid column from the centre line (the middle of a lane).</summary>
    public const float GridLaneOffset = 2.4f;
    /// <summary>Start points float this far above the road, so a car placed on one settles onto its wheels.</summary>
    public const float SpawnClearance = 0.5f;

    /// <summary>Height of the flat patches' tops, just above the ground.</summary>
    public const float PatchHeight = 0.06f;
    /// <summary>The skid pad: radius, width of its painted circles, where it is and the radii of the circles.</summary>
    public const float SkidPadRadius = 40f;
    public const float SkidPadLineWidth = 0.3f;
    public static readonly Vector3 SkidPadCentre = new(-85f, PatchHeight + PadRise, 60f);
    /// <summary>The skid pad stands this much above the apron that joins it to the road, so their tops never fight.</summary>
    public const float PadRise = 0.01f;
    public static readonly IReadOnlyList<float> SkidPadCircles = new[] { 15f, 25f, 35f };
    /// <summary>Asphalt apron from the main straight's left shoulder to the skid pad: centre and size (x across, z along).</summary>
    public static readonly Vector3 ApronCentre = new(-27f, PatchHeight, 60f);
    public static readonly Vector2 ApronSize = new(38f, 30f);
    /// <summary>The grass patch beside the main straight: centre (top) and size (x across, z along).</summary>
    public static readonly Vector3 GrassPatchCentre = new(-30f, PatchHeight, 250f);
    public static readonly Vector2 GrassPatchSize = new(40f, 200f);
    /// <summary>Gravel round the outside of the hairpin: from the road's outer edge out to this radius.</summary>
    public const float GravelOuterRadius = 60f;
    /// <summary>Gap between the hairpin's shoulder and the gravel, metres.</summary>
    public const float GravelGap = 1f;
    /// <summary>Ground plane: a square this wide around the middle of the track.</summary>
    public const float GroundSize = 2400f;
    public static readonly Vector3 GroundCentre = new(50f, GroundHeight, 330f);

    /// <summary>The esses must shift the line from turn 2's exit across to the hairpin's entry.</summary>
    public static readonly float EssesAngle;
    /// <summary>The straight from the esses to the hairpin, as long as the layout leaves it.</summary>
    public static readonly float ReturnStraightLength;

    /// <summary>The road's centre line, built once (it is immutable).</summary>
    public static readonly CentreLine CentreLine;

    static TestTrackLayout()
    {
        var hillLength = 2f * HillLevelLength + 2f * HillSlopeLength + HillCrestLength;
        var turnTwoExitX = TurnOneRadius + BackLinkLength + TurnTwoRadius;
        var hillEndZ = MainStraightLength + TurnOneRadius - TurnTwoRadius - hillLength;
        // Two equal arcs bending opposite ways shift the line sideways by 2 r (1 − cos θ) and carry it 2 r sin θ on.
        var shift = turnTwoExitX - 2f * HairpinRadius;
        var angle = MathF.Acos(1f - shift / (2f * EssesRadius));
        EssesAngle = angle * GameMath.Rad2Deg;
        ReturnStraightLength = hillEndZ - 2f * EssesRadius * MathF.Sin(angle);
        if (!(ReturnStraightLength > 0f)) throw new InvalidOperationException($"test track layout: the esses overshoot the hairpin by {-ReturnStraightLength} m");

        CentreLine = new CentreLine(new Vector3(0f, RoadHeight, 0f), 0f, new[]
        {
            TrackPiece.Straight(MainStraightLength, name: MainStraight),
            TrackPiece.Arc(TurnOneRadius, QuarterTurn, TurnDirection.Right, name: TurnOne),
            TrackPiece.Straight(BackLinkLength, name: BackLink),
            TrackPiece.Arc(TurnTwoRadius, QuarterTurn, TurnDirection.Right, name: TurnTwo),
            TrackPiece.Straight(HillLevelLength, name: HillApproach),
            TrackPiece.Straight(HillSlopeLength, HillGrade, HillClimb),
            TrackPiece.Straight(HillCrestLength, name: HillCrest),
            TrackPiece.Straight(HillSlopeLength, -HillGrade, HillDescent),
            TrackPiece.Straight(HillLevelLength, name: HillRunOut),
            TrackPiece.Arc(EssesRadius, EssesAngle, TurnDirection.Right, name: EssesRight),
            TrackPiece.Arc(EssesRadius, EssesAngle, TurnDirection.Left, name: EssesLeft),
            TrackPiece.Straight(ReturnStraightLength, name: ReturnStraight),
            TrackPiece.Arc(HairpinRadius, HalfTurn, TurnDirection.Right, name: Hairpin),
        });
    }

    /// <summary>The road's cross-section: the house default, running down to this track's ground.</summary>
    public static RoadProfile Profile { get; } = new() { GroundHeight = GroundHeight };

    /// <summary>A builder for the road (a new one each time: it carries the surfaces handed to the scene).</summary>
    public static RoadBuilder CreateRoadBuilder()
    {
        var road = new RoadBuilder(CentreLine, Profile);
        road.CrossLines.Add(StartLineDistance);
        return road;
    }

    /// <summary>The route round the loop for drivers: points on the centre line every <paramref name="spacing"/> metres
    /// or closer, starting at the origin, with their headings.</summary>
    public static TrackPoint[] Route(float spacing) => CentreLine.Points(spacing);

    /// <summary>Centre of the hairpin, the middle of the gravel run-off.</summary>
    public static Vector3 HairpinCentre => new(HairpinRadius, PatchHeight, 0f);

    /// <summary>The eight start points on the grid, pole first: on the road surface plus <see cref="SpawnClearance"/>,
    /// facing along the main straight.</summary>
    public static IReadOnlyList<SpawnPoint> SpawnPoints(RoadBuilder road)
    {
        var points = new SpawnPoint[GridSlots];
        for (var i = 0; i < GridSlots; i++)
        {
            var row = i / 2;
            var column = i % 2;
            var distance = StartLineDistance - GridFirstGap - row * GridRowSpacing - column * GridStagger;
            var lateral = column == 0 ? -GridLaneOffset : GridLaneOffset;
            var heading = CentreLine.Sample(distance).Heading;
            points[i] = new SpawnPoint(road.SurfacePoint(distance, lateral) + new Vector3(0f, SpawnClearance, 0f), heading, distance);
        }
        return points;
    }
}

/// <summary>A place a car starts from: its position, its heading in degrees and how far along the track it is.</summary>
public readonly record struct SpawnPoint(Vector3 Position, float Heading, float Distance)
{
    /// <summary>Level, facing along the heading.</summary>
    public Quaternion Rotation => Rotations.Euler(0f, Heading, 0f);
}
