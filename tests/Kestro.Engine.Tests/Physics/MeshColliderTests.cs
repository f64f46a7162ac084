/*
 * Checks terrain height fields, triangle and convex meshes, and the error paths of mesh and
 * terrain data, each in a PhysicsTestWorld of its own. Slope builds a tilted TerrainData with two
 * ground layers for the height field tests, and Cube gives the corner points for the convex one.
 * The tests place an object in the scene, run frames where something has to fall, and then compare
 * ray hits or resting heights with values worked out from the geometry.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>
    /// The weight spans below hold three entries, so layers has to stay 3: SetLayerWeights throws
    /// an ArgumentException when three weights meet a terrain of two layers.
    /// </summary>
    private static TerrainData Slope(int layers = 3)
    {
        // 20 m × 20 m, rising 1 m per 10 m along x; the left half grass (layer 1), the right half sand (layer 2).
        var t = new TerrainData(21, 21, 1f, layers);
        t.SetHeights((x, z) => 0.1f * x);
        Span<float> grass = stackalloc float[] { 0.1f, 0.8f, 0.1f };
        Span<float> sand = stackalloc float[] { 0.2f, 0.1f, 0.7f };
        for (var z = 0; z < t.CellsZ; z++)
            for (var x = 0; x < t.CellsX; x++)
                t.SetLayerWeights(x, z, x < 10 ? grass : sand);
        return t;
    }

    [Fact]
    public void HeightFieldIsHitWhereItsHeightsSayAndReportsTheLayerUnderAPoint()
    {
        using var w = new PhysicsTestWorld();
        var o = new SceneObject("Terrain") { Layer = 11 };
        o.LocalPosition = new Vector3(-10f, 2f, -10f);
        var field = o.AddComponent<HeightFieldCollider>();
        // Local x = 0 of the terrain sits at world x = -10, so the surface is at 2 + 0.1 · (x +
        // 10); at x = -7.3 that gives 2.27.
        field.Terrain = Slope();
        w.Scene.Add(o);

        // Also through a shared vertex (x = 0, z = 0) and along a cell edge (x = 2, z = 1.7).
        foreach (var (x, z) in new[] { (-7.3f, 1.7f), (0.35f, 1.7f), (4.6f, 1.7f), (0f, 0f), (2f, 1.7f) })
        {
            Assert.True(w.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 20f, out var hit, 1 << 11), $"missed at ({x}, {z})");
            var expected = 2f + 0.1f * (x + 10f);
            Assert.Equal(expected, hit.Point.Y, 3);
            Assert.Equal(expected, field.SampleHeight(x, z), 3);
            // A rise of 0.1 per metre along x has the normal (-0.1, 1, 0) / √1.01, about (-0.0995,
            // 0.995, 0), just inside both limits.
            Assert.True(hit.Normal.Y > 0.99f && hit.Normal.X < -0.09f, $"normal {hit.Normal}");
        }
        Span<float> weights = stackalloc float[field.LayerCount];
        // World x = -5 is 5 m from the terrain's edge and lands in the grass half (x < 10); x = 5
        // is 15 m in and lands in the sand.
        field.GetLayerWeights(-5f, 0f, weights);
        Assert.Equal(0.8f, weights[1]);
        Assert.Equal(1, field.GetDominantLayer(-5f, 0f));
        Assert.Equal(2, field.GetDominantLayer(5f, 0f));
    }

    [Fact]
    public void BoxComesToRestOnAHeightField()
    {
        using var w = new PhysicsTestWorld();
        var o = new SceneObject("Terrain");
        o.LocalPosition = new Vector3(-10f, 0f, -10f);
        o.AddComponent<HeightFieldCollider>().Terrain = Slope();
        w.Scene.Add(o);
        var box = w.Box("Box", new Vector3(0f, 3f, 0f), Vector3.One, 50f);
        w.RunSeconds(3f);
        // A 5.7° slope with friction 0.6 holds the box; it sits on the surface at x = 0 (height 1 m).
        Assert.InRange(box.Object.Position.Y, 1.4f, 1.6f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void TriangleMeshIsStaticGroundAndConvexMeshIsABody()
    {
        using var w = new PhysicsTestWorld();
        var floor = new SceneObject("Floor");
        // Both triangles are wound so that their normals point up (+Y), towards the falling rock.
        // The floor gets no RigidBody, which is what leaves it static.
        floor.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-10f, 0f, -10f), new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, -10f) },
            new[] { 0, 1, 2, 0, 2, 3 });
        w.Scene.Add(floor);

        var rock = new SceneObject("Rock");
        rock.LocalPosition = new Vector3(0f, 2f, 0f);
        var hull = rock.AddComponent<MeshCollider>();
        hull.Convex = true;
        // The hull is built from the eight corners alone, so the index array is empty. With a half
        // edge of 0.5 m the rock rests with its centre at y = 0.5.
        hull.SetMesh(Cube(0.5f), Array.Empty<int>());
        rock.AddComponent<RigidBody>().Mass = 20f;
        w.Scene.Add(rock);

        w.RunSeconds(2f);
        Assert.InRange(rock.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BrokenMeshIsLoggedAndLeftWithoutShape()
    {
        using var w = new PhysicsTestWorld();
        w.Test.ExpectError("outside the 3 vertices");
        var o = new SceneObject("Broken");
        // Three vertices allow indices 0 to 2, so 7 makes the mesh invalid.
        o.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 });
        w.Scene.Add(o);
        w.Run(2);
        // The ray passes through (0.2, 0.2), well inside the triangle the vertices would span, so
        // a miss means there is no shape and not that the aim was off.
        Assert.False(w.Physics.Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, 5f, out _));
        Assert.Contains(w.Test.Errors, l => l.Contains("Broken") && l.Contains("outside the 3 vertices"));
    }

    [Fact]
    public void TerrainDataRejectsBadValuesWithClearMessages()
    {
        Assert.Contains("2 × 2", Assert.Throws<ArgumentOutOfRangeException>(() => new TerrainData(1, 5, 1f)).Message);
        var t = new TerrainData(3, 3, 1f, 2);
        Assert.Contains("2 layers", Assert.Throws<ArgumentException>(() => t.SetLayerWeights(0, 0, new float[3])).Message);
        Assert.Contains("outside", Assert.Throws<ArgumentOutOfRangeException>(() => t.GetHeight(3, 0)).Message);
    }

    private static Vector3[] Cube(float h)
    {
        var list = new List<Vector3>();
        foreach (var x in new[] { -h, h }) foreach (var y in new[] { -h, h }) foreach (var z in new[] { -h, h }) list.Add(new Vector3(x, y, z));
        return list.ToArray();
    }
}
