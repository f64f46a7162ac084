/*
 * Checks the generated shapes and the Mesh class behind them: winding, normals, bounds, change
 * marks, cloning and validation. No engine host is needed, because each test builds its meshes
 * through MeshShapes or by hand and works on their arrays directly. The shape tests take the cross
 * product of two triangle edges as the facing direction, so they all rest on one winding
 * convention. The other tests edit an array in place and then check what the mesh notices by
 * itself and what needs an explicit Recalculate or Mark call.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", MeshShapes.Box(new Vector3(2f, 1f, 3f), 3) },
        { "cylinder", MeshShapes.Cylinder(0.5f, 2f, 12, 2) },
        { "sphere", MeshShapes.Sphere(1f, 12, 8) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesWindClockwiseSeenFromOutside(string shape, Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var centre = mesh.Bounds.Center;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Swapping two corners of a triangle flips the sign of this cross product, so the dot
            // product below tells the winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The limit is on the squared length, so it skips triangles whose cross product is
            // shorter than 1e-5, where the direction is mostly rounding noise.
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers of the sphere
            // The direction from the bounds centre to the triangle's centroid stands for
            // "outside". That holds only for convex shapes around their centre, so a hollow or
            // dented shape can't join ClosedShapes.
            var outward = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("panel", 0f, 0f, -1f)]
    public void FlatShapesFaceTheirDocumentedWay(string shape, float nx, float ny, float nz)
    {
        // Any name other than "plane" builds the panel, so a new row needs its own case here.
        var mesh = shape == "plane" ? MeshShapes.Plane(4f, 2f, 4, 2) : MeshShapes.Panel(4f, 2f, 4, 2);
        var expected = new Vector3(nx, ny, nz);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]])), expected), 4);
        // On a flat shape the averaged vertex normals must equal the face direction checked above,
        // whatever the weighting between triangles.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals!, n => Assert.Equal(1f, Vector3.Dot(n, expected), 4));
    }

    [Fact]
    public void RecalculatedNormalsOfASpherePointAwayFromItsCentre()
    {
        var mesh = MeshShapes.Sphere(2f, 16, 12);
        // The copy keeps the generator's normals for comparison, whatever happens to the mesh's
        // own array.
        var given = (Vector3[])mesh.Normals!.Clone();
        // With no array present, RecalculateNormals has to create one as well as fill it.
        mesh.Normals = null;
        mesh.RecalculateNormals();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Normals have length 1 even though the radius is 2, so 0.999 cuts off about 2.6
            // degrees around each pole. The 0.7 below allows roughly 45 degrees of deviation.
            if (MathF.Abs(given[i].Y) > 0.999f) continue; // pole vertices touch only slivers
            // Seam and pole vertices are not shared, so only the direction is checked loosely.
            Assert.True(Vector3.Dot(mesh.Normals![i], given[i]) > 0.7f, $"normal {i} is {mesh.Normals[i]}, expected near {given[i]}");
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
        }
    }

    [Fact]
    public void SettingVerticesSetsTheBoundsAndEditsNeedARecalculation()
    {
        var mesh = MeshShapes.Box(new Vector3(2f, 4f, 6f));
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(new Vector3(2f, 4f, 6f), mesh.Bounds.Size);

        var v = mesh.Vertices;
        // Writing elements bypasses the Vertices setter, so the bounds still describe the old
        // positions until RecalculateBounds runs.
        for (var i = 0; i < v.Length; i++) v[i] += new Vector3(10f, 0f, 0f);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Bounds.Center);
    }

    [Fact]
    public void AnInPlaceEditIsMarkedForUploadAndTheShapeVersionStays()
    {
        var mesh = MeshShapes.Plane(2f, 2f, 4, 4);
        var version = mesh.Version;
        var structure = mesh.StructureVersion;
        // Only a position changes; the vertex count and the triangles stay, which is why
        // StructureVersion must not move while Version does.
        mesh.Vertices[3] -= Vector3.UnitY * 0.3f;
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        Assert.True(mesh.VerticesDirty);
        Assert.True(mesh.Version > version);
        Assert.Equal(structure, mesh.StructureVersion);
        // A dent tilts the normals around it.
        Assert.True(mesh.Normals![4].Y < 0.999f);
        mesh.UploadChanged(); // no window: harmless
    }

    [Fact]
    public void ACloneHasItsOwnArrays()
    {
        var mesh = MeshShapes.Box(Vector3.One);
        var copy = mesh.Clone();
        // If the clone shared its vertex array, this write would show up in the source mesh too.
        copy.Vertices[0] = new Vector3(9f);
        Assert.NotEqual(new Vector3(9f), mesh.Vertices[0]);
        Assert.Equal(mesh.TriangleCount, copy.TriangleCount);
    }

    /// <summary>
    /// The rows hold factories, so each faulty mesh is built inside the assertion. Each has one
    /// fault: with 3 vertices the valid indices are 0 to 2, and two indices don't make a triangle.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, string> BadMeshes => new()
    {
        { "normals", () => new Mesh("m") { Vertices = new Vector3[3], Normals = new Vector3[2], Triangles = new[] { 0, 1, 2 } }, "2 normals for 3 vertices" },
        { "colours", () => new Mesh("m") { Vertices = new Vector3[3], Colors = new Color[4], Triangles = new[] { 0, 1, 2 } }, "4 colours for 3 vertices" },
        { "index", () => new Mesh("m") { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 3 } }, "index 3 at position 2" },
        { "partial triangle", () => new Mesh("m") { Vertices = new Vector3[3], Triangles = new[] { 0, 1 } }, "not a whole number of triangles" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void ValidationNamesTheMeshAndTheFault(string _, Func<Mesh> make, string expected)
    {
        var e = Assert.Throws<InvalidOperationException>(() => make().Validate());
        Assert.Contains("'m'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void MoreVerticesThan16BitIndicesReachAreRefused()
    {
        // The Vertices setter itself refuses the array, without a call to Validate. The last line
        // shows that the limit is inclusive: exactly MaxVertices is accepted.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("big") { Vertices = new Vector3[Mesh.MaxVertices + 1] });
        Assert.Contains("65536", e.Message);
        _ = new Mesh("fits") { Vertices = new Vector3[Mesh.MaxVertices] };
    }
}
