/*
 * Builds roads with RoadBuilder and inspects the result without an engine host. Build returns a
 * root object whose direct children carry the drawn meshes, and the tests read vertex counts,
 * positions and colours from those. Bad profiles and too tight bends are expected to fail in the
 * constructor, while a chunk with too many vertices fails only in Build.
 */
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Tests.Track;

/// <summary>The road builder on its own: long roads split into chunks that fit 16-bit indices, kerbs are painted on
/// bends only, and profiles or bends it cannot build are refused with the value named.</summary>
public class RoadBuilderTests
{
    /// <summary>
    /// From the origin at heading 0 this runs up +Z to (0, 100), bends round (60, 100) to (60,
    /// 160), then leaves along +X. The kerb test relies on these coordinates.
    /// </summary>
    private static readonly TrackPiece[] StraightBendStraight =
    {
        TrackPiece.Straight(100f), TrackPiece.Arc(60f, 90f, TurnDirection.Right), TrackPiece.Straight(100f),
    };

    /// <summary>
    /// Looks at direct children only, and expects each to have a mesh filter with a mesh.
    /// </summary>
    private static List<Mesh> DrawnMeshes(SceneObject root)
    {
        var meshes = new List<Mesh>();
        foreach (var child in root.Children) meshes.Add(child.GetComponent<MeshFilter>()!.Mesh!);
        return meshes;
    }

    [Theory]
    [InlineData(250f, 24)]
    [InlineData(1500f, 4)]
    public void LongRoadsAreCutIntoChunksThatFitAMesh(float chunkLength, int chunks)
    {
        // The arc is 400 m times a third of pi, 418.88 m, which makes the line about 6000.08 m.
        // The last 8 cm must not become a chunk of their own: 250 m chunks give 24, not 25.
        var line = new CentreLine(Vector3.Zero, 0f, new[] { TrackPiece.Straight(3000f), TrackPiece.Arc(400f, 60f, TurnDirection.Left), TrackPiece.Straight(2581.2f) });
        var root = new RoadBuilder(line, new RoadProfile { ChunkLength = chunkLength }).Build("Long");
        // A road chunk and a verge chunk for each stretch.
        Assert.Equal(chunks * 2, root.Children.Count);
        foreach (var mesh in DrawnMeshes(root))
        {
            mesh.Validate();
            Assert.InRange(mesh.VertexCount, 4, Mesh.MaxVertices);
        }
    }

    [Fact]
    public void AChunkTooLongForOneMeshIsRefusedWithAHint()
    {
        // With the chunk as long as the line there is a single chunk, number 00, and it needs more
        // vertices than one mesh may hold.
        var line = new CentreLine(Vector3.Zero, 0f, new[] { TrackPiece.Straight(20_000f) });
        var error = Assert.Throws<InvalidOperationException>(() => new RoadBuilder(line, new RoadProfile { ChunkLength = 20_000f }).Build("Endless"));
        Assert.Contains("Endless 00", error.Message);
        Assert.Contains("shorter chunks", error.Message);
    }

    [Fact]
    public void KerbsArePaintedOnTheBendAndNowhereElse()
    {
        var profile = new RoadProfile();
        var root = new RoadBuilder(new CentreLine(Vector3.Zero, 0f, StraightBendStraight), profile).Build("Bend");
        // The first child is taken to be a road chunk and not a verge, so this depends on the
        // order in which Build adds them.
        var mesh = root.Children[0].GetComponent<MeshFilter>()!.Mesh!;
        var kerbs = 0;
        var dashes = 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            var c = mesh.Colors![i];
            if (c == profile.KerbRed || c == profile.KerbWhite)
            {
                kerbs++;
                // The bend runs from (0, 100) round the centre (60, 100) to (60, 160): its quarter of the plane.
                Assert.True(v.Z >= 100f - 1e-3f && v.X <= 60f + 1e-3f, $"kerb paint at {v}");
                var r = Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(60f, 100f));
                Assert.InRange(r, 60f - profile.HalfWidth - profile.KerbWidth - 1e-3f, 60f + profile.HalfWidth + profile.KerbWidth + 1e-3f);
                // Distance from the bend's centre less 60 is the offset from the centre line, so
                // paint must start at the asphalt's edge or beyond it on either side.
                Assert.True(MathF.Abs(r - 60f) >= profile.HalfWidth - 1e-3f, $"kerb paint on the lanes at {v}");
            }
            // X equals the sideways offset only on the first straight, hence the limit on Z; the
            // limit on X keeps to paint at the middle of the road.
            if (c == profile.LineColor && MathF.Abs(v.X) <= profile.CentreLineWidth && v.Z < 100f) dashes++;
        }
        Assert.True(kerbs > 100, $"{kerbs} kerb vertices");
        Assert.True(dashes > 20, $"{dashes} centre-line vertices on the first straight");
    }

    /// <summary>
    /// The last case has a positive width and fails for another reason: 1 m leaves no room for a
    /// lane.
    /// </summary>
    public static TheoryData<RoadProfile, string> BadProfiles => new()
    {
        { new RoadProfile { Width = 0f }, "Width" },
        { new RoadProfile { KerbStripeLength = -1f }, "KerbStripeLength" },
        { new RoadProfile { VergeSlope = float.NaN }, "VergeSlope" },
        { new RoadProfile { DashGap = -2f }, "DashGap" },
        { new RoadProfile { Width = 1f }, "no lane" },
    };

    [Theory]
    [MemberData(nameof(BadProfiles))]
    public void ProfilesThatMakeNoRoadAreNamed(RoadProfile profile, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => new RoadBuilder(new CentreLine(Vector3.Zero, 0f, StraightBendStraight), profile));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ABendTighterThanTheRoadIsWideIsRefused()
    {
        // A 6 m radius is a valid piece, so the centre line is made outside the assertion and only
        // the road builder may refuse it.
        var line = new CentreLine(Vector3.Zero, 0f, new[] { TrackPiece.Straight(20f), TrackPiece.Arc(6f, 90f, TurnDirection.Left, name: "too tight") });
        var error = Assert.Throws<ArgumentException>(() => new RoadBuilder(line));
        Assert.Contains("too tight", error.Message);
        Assert.Contains("radius", error.Message);
    }
}
