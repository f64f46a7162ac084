/*
 * Probes the loaded test track with rays and compares what they hit with the plan. Expected
 * positions come from TestTrackLayout.CentreLine and from a road builder of the test's own, while
 * the hits come from the scene's colliders, so the two sides are worked out separately. Nearly
 * every test goes through Drop, which casts a ray from above a point and fails if it meets
 * nothing; Caption then names the surface that was hit. The last test reads the meshes and
 * triangle colliders directly, without rays.
 */
using Kestro.Content.Tests.Scenes;
using Kestro.Content.Scenes.TestTrack;
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Tests.Track;

/// <summary>The test track loaded in a headless engine: rays dropped onto it find the road where the centre line says,
/// at the grade and camber it was built with, on the surfaces that were asked for; the grid has its eight start
/// points; every mesh and collider is sound.</summary>
[Collection(ClassWideState.Name)]
public class TestTrackSceneTests : IDisposable
{
    private const float Step = 0.02f;
    /// <summary>
    /// Rays start this far above the probed point and are twice as long, so they also reach as far
    /// below it.
    /// </summary>
    private const float DropHeight = 30f;
    private const float RayLength = 60f;
    /// <summary>
    /// Has just the road layer's bit set, so a ray cast with it passes through everything on other
    /// layers.
    /// </summary>
    private const int RoadMask = 1 << Layers.Road;
    private readonly TestHost _test;
    private readonly EngineHost _host;
    /// <summary>
    /// Made by the same factory as the layout's road but never added to the scene; it only answers
    /// where the surface ought to be.
    /// </summary>
    private readonly RoadBuilder _road = TestTrackLayout.CreateRoadBuilder();

    public TestTrackSceneTests()
    {
        _test = new TestHost(Step);
        _host = _test.Host;
        GameContent.Register(_host);
        _host.Scenes.LoadNow(TestTrackScene.Name);
        _test.Run();
    }

    public void Dispose() => _test.Dispose();

    // Straight down, leaning a hair: the physics library misses a ray that runs exactly vertical along an edge two
    // triangles share, and probes on the centre line or a patch's grid lines would find those edges.
    private static readonly Vector3 Down = Vector3.Normalize(new Vector3(1e-4f, -1f, 1e-4f));

    /// <summary>
    /// The origin is lifted relative to the given point, so probes on the hill start 30 m above the
    /// hill. Over that drop the lean shifts the hit by about 3 mm along X and Z, which changes the
    /// height by well under a millimetre on a 10 % grade.
    /// </summary>
    private RaycastHit Drop(Vector3 above, int mask = PhysicsWorld.AllLayers)
    {
        var origin = new Vector3(above.X, above.Y + DropHeight, above.Z);
        Assert.True(_host.Physics.Raycast(origin, Down, RayLength, out var hit, mask), $"nothing under {above}");
        return hit;
    }

    /// <summary>
    /// An object without a ground entity, or one with no config at this point, reads as "(none)",
    /// so a failed comparison shows that nothing was found.
    /// </summary>
    private static string Caption(RaycastHit hit) => hit.Object.GetComponent<IGroundEntity>()?.GetGroundConfig(hit.Point)?.Caption ?? "(none)";

    [Fact]
    public void RaysAlongTheCentreLineHitAsphaltAtTheLinesHeight()
    {
        var line = TestTrackLayout.CentreLine;
        var checkedPoints = 0;
        foreach (var p in line.Points(2.5f))
        {
            var hit = Drop(p.Position);
            Assert.Equal(Layers.Road, hit.Object.Layer);
            Assert.StartsWith(TestTrackScene.RoadName, hit.Object.Name);
            Assert.True(MathF.Abs(hit.Point.Y - p.Position.Y) < 0.01f, $"at {p.Distance:0.0} m the road is at {hit.Point.Y}, the line at {p.Position.Y}");
            // Flat triangles between cross-sections stand up to about 2 mm off the blended crests and dips.
            Assert.True(MathF.Abs(hit.Point.Y - _road.SurfacePoint(p.Distance, 0f).Y) < 3e-3f, $"at {p.Distance:0.0} m the road is at {hit.Point.Y}, its builder says {_road.SurfacePoint(p.Distance, 0f).Y}");
            // A 10 % grade alone tilts the normal to a Y of 0.995, so this limit leaves little
            // room for anything steeper.
            Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} at {p.Distance:0.0} m");
            Assert.Equal("Asphalt", Caption(hit));
            checkedPoints++;
        }
        // Guards against a loop that checked next to nothing: a track of more than 1500 m at 2.5 m
        // spacing gives over 600 points.
        Assert.True(checkedPoints > 600);
    }

    [Theory]
    [InlineData(TestTrackLayout.HillClimb, 0.1f)]
    [InlineData(TestTrackLayout.HillDescent, -0.1f)]
    [InlineData(TestTrackLayout.MainStraight, 0f)]
    public void TheRoadClimbsAtItsGrade(string piece, float grade)
    {
        var line = TestTrackLayout.CentreLine;
        var i = line.IndexOf(piece);
        // Measured on the constant part, clear of the blends at both ends.
        var margin = line.GradeTransitionLength * 0.5f + 1f;
        var from = line.Sample(line.PieceStart(i) + margin);
        var to = line.Sample(line.PieceEnd(i) - margin);
        var rise = Drop(to.Position).Point.Y - Drop(from.Position).Point.Y;
        // Grade is rise over horizontal distance. Measured along the slope, a 10 % climb would
        // read as 0.0995.
        var run = Vector2.Distance(new Vector2(from.Position.X, from.Position.Z), new Vector2(to.Position.X, to.Position.Z));
        Assert.True(MathF.Abs(rise / run - grade) < 0.005f, $"{piece}: grade {rise / run:P2}, wanted {grade:P0}");
    }

    /// <summary>
    /// Offsets are metres from the centre line, negative to the left. Each pair must be the same
    /// distance on both sides, because the bend case uses one distance for both.
    /// </summary>
    [Theory]
    [InlineData(TestTrackLayout.MainStraight, -3f, 3f)]
    [InlineData(TestTrackLayout.TurnOne, -6f, 6f)]
    [InlineData(TestTrackLayout.EssesLeft, -4f, 4f)]
    [InlineData(TestTrackLayout.Hairpin, -7f, 7f)]
    public void StraightsAreCrownedAndBendsBankTowardsTheirInside(string piece, float left, float right)
    {
        var line = TestTrackLayout.CentreLine;
        var i = line.IndexOf(piece);
        var s = (line.PieceStart(i) + line.PieceEnd(i)) * 0.5f;
        var centre = line.Sample(s).Position.Y;
        // The builder's point mainly says where to look; the height compared below is the one the
        // ray finds.
        var leftY = Drop(_road.SurfacePoint(s, left)).Point.Y;
        var rightY = Drop(_road.SurfacePoint(s, right)).Point.Y;
        var p = line.Pieces[i];
        var profile = TestTrackLayout.Profile;
        if (p.Kind == TrackPieceKind.Straight)
        {
            // A crowned straight falls away to both sides. The left offset is negative, so its
            // sign is flipped to get a distance: -3 becomes 3 m times the crown slope.
            Assert.Equal(centre - profile.CrownSlope * -left, leftY, 3);
            Assert.Equal(centre - profile.CrownSlope * right, rightY, 3);
            return;
        }
        // The inside of the bend is lower, the outside higher, by the bank slope.
        var insideIsRight = p.Turn == TurnDirection.Right;
        // Right and left swap roles with the turn, so the two checks below serve bends of either
        // hand.
        var (inside, outside) = insideIsRight ? (rightY, leftY) : (leftY, rightY);
        var across = insideIsRight ? right : -left;
        Assert.Equal(centre - profile.BankSlope * across, inside, 3);
        Assert.Equal(centre + profile.BankSlope * across, outside, 3);
    }

    /// <summary>
    /// The second value is metres past the start of the piece and has to stay within that piece.
    /// </summary>
    [Theory]
    [InlineData(TestTrackLayout.MainStraight, 300f)]
    [InlineData(TestTrackLayout.TurnTwo, 40f)]
    [InlineData(TestTrackLayout.HillCrest, 20f)]
    public void TheRoadIsAsWideAsAskedAndGrassLiesBeyondIt(string piece, float into)
    {
        var line = TestTrackLayout.CentreLine;
        var s = line.PieceStart(line.IndexOf(piece)) + into;
        var outer = TestTrackLayout.Profile.OuterHalfWidth;
        const float inset = 0.05f;
        foreach (var side in new[] { -1f, 1f })
        {
            // Five centimetres inside the outer edge must still be asphalt and five beyond it must
            // be terrain, which pins the edge to within 10 cm on each side.
            var inside = Drop(_road.SurfacePoint(s, side * (outer - inset)));
            Assert.Equal("Asphalt", Caption(inside));
            var beyond = Drop(_road.SurfacePoint(s, side * (outer + inset)));
            Assert.Equal(Layers.Terrain, beyond.Object.Layer);
            Assert.Equal("Grass", Caption(beyond));
        }
        // Asphalt edge to edge measures the profile's width.
        Assert.Equal(TestTrackLayout.Profile.Width, Vector3.Distance(_road.SurfacePoint(s, -TestTrackLayout.Profile.HalfWidth), _road.SurfacePoint(s, TestTrackLayout.Profile.HalfWidth)), 2);
    }

    /// <summary>
    /// The Y of each spot is also the height expected there, so a patch centre must carry its
    /// patch's own height. The uneven offsets keep rays away from the middles and grid lines of the
    /// patches.
    /// </summary>
    public static TheoryData<string, Vector3, string, string> Spots => new()
    {
        { "grass patch", TestTrackLayout.GrassPatchCentre + new Vector3(1.3f, 0f, 2.7f), TestTrackScene.GrassPatchName, "Grass" },
        { "skid pad middle", TestTrackLayout.SkidPadCentre + new Vector3(0.41f, 0f, 0.77f), TestTrackScene.SkidPadName, "Asphalt" },
        { "skid pad circle", TestTrackLayout.SkidPadCentre + Polar(TestTrackLayout.SkidPadCircles[1], 37f), TestTrackScene.SkidPadName, "Asphalt" },
        { "apron", TestTrackLayout.ApronCentre + new Vector3(0.3f, 0f, 1.1f), TestTrackScene.ApronName, "Asphalt" },
        { "gravel", TestTrackLayout.HairpinCentre + Polar(47f, -100f), TestTrackScene.GravelName, "Gravel" },
        { "open ground", new Vector3(-300.3f, 0f, 300.7f), TestTrackScene.GroundName, "Grass" },
        { "inside the hairpin", new Vector3(TestTrackLayout.HairpinRadius + 0.4f, 0f, 0.6f), TestTrackScene.GroundName, "Grass" },
    };

    /// <summary>
    /// Angles run from +X towards +Z, unlike headings, which start at +Z. Polar(47, -100) is about
    /// (-8.2, 0, -46.3).
    /// </summary>
    private static Vector3 Polar(float radius, float degrees) =>
        new(radius * MathF.Cos(degrees * GameMath.Deg2Rad), 0f, radius * MathF.Sin(degrees * GameMath.Deg2Rad));

    [Theory]
    [MemberData(nameof(Spots))]
    public void PatchesCarryTheirSurfacesAtTheirHeight(string where, Vector3 spot, string objectName, string surface)
    {
        var hit = Drop(spot);
        Assert.True(hit.Object.Name == objectName, $"{where}: hit {hit.Object.Name}");
        Assert.Equal(surface, Caption(hit));
        // Compared to three decimals, so patches that lie a few millimetres above the ground are
        // told apart from it.
        Assert.Equal(spot.Y, hit.Point.Y, 3);
    }

    [Fact]
    public void EightStartPointsFaceAlongTheStraightOnTheRoad()
    {
        var starts = _host.ActiveScene.FindAllWithTag(TestTrackScene.RespawnTag);
        Assert.Equal(TestTrackLayout.GridSlots, starts.Count);
        for (var i = 0; i < starts.Count; i++)
        {
            var start = starts[i];
            Assert.True(Vector3.Dot(start.Forward, Vector3.UnitZ) > 0.9999f, $"{start.Name} faces {start.Forward}");
            // Limited to the road layer, so cars standing on the grid cannot stop the ray.
            var hit = Drop(start.Position, RoadMask);
            // The ray starts 30 m above the start point, which itself hovers over the road by the
            // clearance, so the two add up.
            Assert.Equal(DropHeight + TestTrackLayout.SpawnClearance, hit.Distance, 2);
            // Compares a world Z with a distance along the line, which works only while the main
            // straight comes first and runs along +Z from Z = 0.
            Assert.True(start.Position.Z < TestTrackLayout.StartLineDistance, $"{start.Name} is past the start line");
            Assert.True(MathF.Abs(start.Position.X) < TestTrackLayout.Profile.HalfWidth - 1f, $"{start.Name} is off the lanes");
            // Compares each start with the earlier ones only, so every pair is checked once.
            for (var j = 0; j < i; j++)
                Assert.True(Vector3.Distance(start.Position, starts[j].Position) > 3f, $"{start.Name} crowds {starts[j].Name}");
        }
    }

    [Fact]
    public void MeshesAndCollidersAreSoundAndFaceUp()
    {
        var filters = _host.ActiveScene.FindComponents<MeshFilter>();
        Assert.NotEmpty(filters);
        foreach (var filter in filters)
        {
            var mesh = filter.Mesh!;
            mesh.Validate();
            Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertices);
            Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{mesh.Name}: vertex {v}"));
            // Testing X alone for being finite is enough: a NaN or infinity in Y or Z spoils the
            // length, and the second condition fails.
            Assert.All(mesh.Normals!, n => Assert.True(float.IsFinite(n.X) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {n}"));
        }
        // The track's own triangle colliders; the cars on the grid bring convex hulls.
        var colliders = _host.ActiveScene.FindComponents<MeshCollider>(includeInactive: true).Where(c => !c.Convex).ToList();
        // Without a lower bound, a scene that had lost its colliders would pass the loop below
        // unchecked.
        Assert.True(colliders.Count >= 10);
        foreach (var collider in colliders)
        {
            var v = collider.Vertices!;
            var t = collider.Indices!;
            Assert.True(t.Length % 3 == 0 && t.Length > 0);
            Assert.All(t, index => Assert.InRange(index, 0, v.Length - 1));
            // Each of these colliders must sit on an object that also draws a mesh.
            var drawn = collider.Object.GetComponent<MeshFilter>()!.Mesh!;
            for (var k = 0; k < t.Length; k += 3)
            {
                // Clockwise seen from above in this left-handed world: the face normal points up, so the top is drawn
                // and ray casts from above land on its front.
                var normal = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
                // Strictly above zero, so a triangle with no area, whose cross product is zero,
                // fails as well as one that faces down.
                Assert.True(normal.Y > 0f, $"{collider.Object.Name}: triangle {k / 3} faces {normal}");
            }
            // Only the counts are compared: the drawn mesh may have more triangles than the
            // collider, but not fewer.
            Assert.True(drawn.TriangleCount >= t.Length / 3, $"{collider.Object.Name} collides with triangles it does not draw");
        }
    }
}
