using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>Vertices, vertex colours and triangles gathered while a track mesh is built, turned into a
/// <see cref="Mesh"/> (for drawing) or plain arrays (for a collider) at the end.</summary>
internal sealed class TrackMeshData
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _triangles.Count / 3;

    public int Add(Vector3 position, Color color)
    {
        _vertices.Add(position);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>Two triangles over corners given clockwise seen from the front (the engine's winding).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    public Vector3[] VertexArray() => _vertices.ToArray();
    public int[] TriangleArray() => _triangles.ToArray();

    /// <summary>A mesh with smooth normals; throws a message naming it when it has more vertices than 16-bit indices reach.</summary>
    public Mesh ToMesh(string name)
    {
        if (_vertices.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"track mesh '{name}' has {_vertices.Count} vertices, more than the {Mesh.MaxVertices} a mesh holds; build it in shorter chunks");
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.Validate();
        return mesh;
    }
}
