using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>A terrain collider built from <see cref="TerrainData"/>: two triangles per cell, starting at the object's
/// origin. It also answers the texture-layer questions of the ground under a world point.</summary>
public sealed class HeightFieldCollider : Collider
{
    [Copied] private TerrainData? _terrain;

    public TerrainData? Terrain
    {
        get => _terrain;
        set { if (ReferenceEquals(_terrain, value)) return; _terrain = value; ShapeChanged(); }
    }

    /// <summary>Number of texture layers of the terrain (0 without one).</summary>
    public int LayerCount => _terrain?.LayerCount ?? 0;

    /// <summary>Rebuilds the collision shape after heights were edited.</summary>
    public void RefreshHeights() => ShapeChanged();

    /// <summary>Copies the texture-layer weights of the cell under the world point (x, z) into <paramref name="weights"/>.</summary>
    public void GetLayerWeights(float worldX, float worldZ, Span<float> weights)
    {
        var t = RequireTerrain();
        var local = ToLocal(worldX, worldZ);
        t.GetLayerWeightsLocal(local.X, local.Z, weights);
    }

    /// <summary>The texture layer with the largest weight under the world point (x, z).</summary>
    public int GetDominantLayer(float worldX, float worldZ)
    {
        var t = RequireTerrain();
        var local = ToLocal(worldX, worldZ);
        return t.GetDominantLayerLocal(local.X, local.Z);
    }

    /// <summary>World height of the terrain surface under the world point (x, z).</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var t = RequireTerrain();
        var local = ToLocal(worldX, worldZ);
        return Object.TransformPoint(new Vector3(local.X, t.SampleHeight(local.X, local.Z), local.Z)).Y;
    }

    private Vector3 ToLocal(float worldX, float worldZ) => Object.InverseTransformPoint(new Vector3(worldX, Object.Position.Y, worldZ));

    private TerrainData RequireTerrain() => _terrain ?? throw new InvalidOperationException($"height field on '{Name}' has no terrain data");

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        var t = _terrain ?? throw new InvalidDataException("no terrain data was set");
        var sx = t.SamplesX;
        var sz = t.SamplesZ;
        var vertices = new JVector[sx * sz];
        for (var z = 0; z < sz; z++)
            for (var x = 0; x < sx; x++)
                vertices[z * sx + x] = placement.PointToBody(new Vector3(x * t.CellSize, t.GetHeight(x, z), z * t.CellSize)).ToJ();
        var indices = new int[t.CellsX * t.CellsZ * 6];
        var k = 0;
        for (var z = 0; z < t.CellsZ; z++)
            for (var x = 0; x < t.CellsX; x++)
            {
                var i00 = z * sx + x;
                var i10 = i00 + 1;
                var i01 = i00 + sx;
                var i11 = i01 + 1;
                // Wound so that the faces look up (+y) in this left-handed frame.
                indices[k++] = i00; indices[k++] = i01; indices[k++] = i11;
                indices[k++] = i00; indices[k++] = i11; indices[k++] = i10;
            }
        MeshCollider.AddTriangles(this, new TriangleMesh(vertices, indices, true), shapes);
    }
}
