using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Tests.Track;

/// <summary>The open ground is drawn in tiles so the renderer can skip what is out of sight: the tiles together are the
/// whole square, neighbours share their edge vertices exactly (no crack to see the sky through), and the collider stays
/// one box on the ground object itself.</summary>
public class GroundTilesTests
{
    [Theory]
    [InlineData(300f, 300f, 1)]      // a small square is one tile
    [InlineData(2000f, 900f, 4)]     // a level's ground: fine cells in the middle, wider ones out to the fog
    [InlineData(2600f, 2600f, 5)]
    public void TilesCoverTheSquareAndMeetWithoutCracks(float size, float detail, int tilesPerSide)
    {
        var ground = GroundPatches.Ground("Ground", new Vector3(40f, 0f, -25f), size, 0f, Surfaces.Surfaces.Grass(),
            Color.FromHex("#4e8a37"), Color.FromHex("#44782f"), GroundStyle.Grass, detail);
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        Assert.Null(ground.GetComponent<MeshRenderer>());
        var tiles = ground.Children;
        Assert.Equal(tilesPerSide * tilesPerSide, tiles.Count);

        var half = size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var edgeUses = new Dictionary<Vector3, int>();
        foreach (var tile in tiles)
        {
            Assert.Null(tile.GetComponent<Collider>());
            var mesh = tile.GetComponent<MeshFilter>()!.Mesh!;
            mesh.Validate();
            Assert.InRange(mesh.VertexCount, 4, Mesh.MaxVertices);
            Assert.Same(tiles[0].GetComponent<MeshRenderer>()!.Material, tile.GetComponent<MeshRenderer>()!.Material);
            min = Vector3.Min(min, mesh.Bounds.Min);
            max = Vector3.Max(max, mesh.Bounds.Max);
            var b = mesh.Bounds;
            foreach (var v in mesh.Vertices)
            {
                // Vertices on a tile's rim inside the square must be found on the neighbouring tile too.
                var onRim = Near(v.X, b.Min.X) || Near(v.X, b.Max.X) || Near(v.Z, b.Min.Z) || Near(v.Z, b.Max.Z);
                var onSquareEdge = MathF.Abs(MathF.Abs(v.X) - half) < 1e-3f && MathF.Abs(v.Z) <= half || MathF.Abs(MathF.Abs(v.Z) - half) < 1e-3f;
                if (onRim && !onSquareEdge) edgeUses[v] = edgeUses.GetValueOrDefault(v) + 1;
            }
        }
        Assert.Equal(-half, min.X, 3);
        Assert.Equal(half, max.X, 3);
        Assert.Equal(-half, min.Z, 3);
        Assert.Equal(half, max.Z, 3);
        Assert.All(edgeUses, kv => Assert.True(kv.Value >= 2, $"the tile edge at {kv.Key} has no neighbour"));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}
