/*
 * Builds small meshes with MeshBuilder and compares the result with what went in. Vertices are
 * added first, and the index each AddVertex returns is used to form triangles or quads; Build then
 * turns the collected lists into a Mesh. The channels given to the constructor decide whether the
 * mesh has UVs and colours, while normals are there in every case tested.
 */
namespace Kestro.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Theory]
    [InlineData(MeshChannels.None)]
    [InlineData(MeshChannels.Normals)]
    [InlineData(MeshChannels.Colors)]
    [InlineData(MeshChannels.Normals | MeshChannels.UVs)]
    [InlineData(MeshChannels.Normals | MeshChannels.Colors | MeshChannels.UVs)]
    public void AMeshCarriesTheChannelsItWasBuiltWith(MeshChannels channels)
    {
        // Paint colours the vertices added without a colour of their own, so the first and last
        // turn out red and the middle two blue.
        var b = new MeshBuilder(channels) { Paint = Color.Red };
        var a = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0f, 0f));
        var c = b.AddVertex(new Vector3(0f, 0f, 1f), Vector3.UnitY, Color.Blue);
        var d = b.AddVertex(new Vector3(1f, 0f, 1f), Vector3.UnitY, Color.Blue, new Vector2(1f, 1f));
        var e = b.AddVertex(new Vector3(1f, 0f, 0f), Vector3.UnitY);
        // The quad is split along the diagonal from its first corner to its third, giving
        // triangles 0, 1, 2 and 0, 2, 3.
        b.AddQuad(a, c, d, e);
        var mesh = b.Build("Quad");

        Assert.Equal((4, 2), (b.VertexCount, b.TriangleCount));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal((channels & MeshChannels.UVs) != 0, mesh.UV is not null);
        Assert.Equal((channels & MeshChannels.Colors) != 0, mesh.Colors is not null);
        if (mesh.Colors is { } colors) Assert.Equal(new[] { Color.Red, Color.Blue, Color.Blue, Color.Red }, colors);
        // Given or worked out from the clockwise faces, the normals of a floor point up.
        Assert.NotNull(mesh.Normals);
        foreach (var n in mesh.Normals!) Assert.Equal(1f, n.Y, 4);
    }

    [Fact]
    public void EditsInPlaceReachTheMesh()
    {
        var b = new MeshBuilder();
        b.AddTriangle(b.AddVertex(Vector3.Zero, Vector3.UnitY), b.AddVertex(Vector3.UnitZ, Vector3.UnitY), b.AddVertex(Vector3.UnitX, Vector3.UnitY));
        // Positions and Indices are the builder's live data: writing to them before Build changes
        // the mesh. Swapping the last two indices turns 0, 1, 2 into 0, 2, 1, which flips the
        // triangle's facing.
        b.Positions[0] = new Vector3(0f, 2f, 0f);
        (b.Indices[1], b.Indices[2]) = (b.Indices[2], b.Indices[1]);
        var mesh = b.Build("Edited");
        Assert.Equal(new Vector3(0f, 2f, 0f), mesh.Vertices[0]);
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        Assert.Equal(new[] { 0, 2, 1 }, b.IndexArray());
    }

    [Fact]
    public void TooManyVerticesForOneMeshAreRefusedByName()
    {
        var b = new MeshBuilder(MeshChannels.None);
        // The loop runs to MaxVertices inclusive and so adds one vertex too many. Adding is not
        // refused; the limit is checked in Build, where the mesh's name is known and can go into
        // the message.
        for (var i = 0; i <= Mesh.MaxVertices; i++) b.AddVertex(new Vector3(i, 0f, 0f));
        var error = Assert.Throws<InvalidOperationException>(() => b.Build("Long road"));
        Assert.Contains("'Long road'", error.Message);
    }
}
