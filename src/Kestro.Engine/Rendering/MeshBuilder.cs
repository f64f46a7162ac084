using System.Runtime.InteropServices;

namespace Kestro.Engine;

/// <summary>Vertex channels a <see cref="MeshBuilder"/> keeps besides positions.</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Normals = 1,
    Colors = 2,
    UVs = 4,
}

/// <summary>Gathers vertices and triangles for a mesh made in code, then makes the <see cref="Mesh"/> (or plain arrays
/// for a collider). Positions are always kept; normals, colours and texture coordinates only when asked for, and a
/// vertex added without a value for a kept channel gets zero (the current <see cref="Paint"/> for colours).
/// Triangles wind clockwise seen from the front: triangle (a, b, c) faces along (b − a) × (c − a).</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3>? _normals;
    private readonly List<Color>? _colors;
    private readonly List<Vector2>? _uvs;
    private readonly List<int> _indices = new();

    public MeshBuilder(MeshChannels channels = MeshChannels.Normals)
    {
        Channels = channels;
        if ((channels & MeshChannels.Normals) != 0) _normals = new();
        if ((channels & MeshChannels.Colors) != 0) _colors = new();
        if ((channels & MeshChannels.UVs) != 0) _uvs = new();
    }

    /// <summary>The channels kept besides positions.</summary>
    public MeshChannels Channels { get; }
    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    /// <summary>Colour given to vertices added without one.</summary>
    public Color Paint { get; set; } = Color.White;

    /// <summary>The positions so far, editable in place.</summary>
    public Span<Vector3> Positions => CollectionsMarshal.AsSpan(_positions);
    /// <summary>The normals so far (empty without the channel), editable in place.</summary>
    public Span<Vector3> Normals => CollectionsMarshal.AsSpan(_normals);
    /// <summary>The colours so far (empty without the channel), editable in place.</summary>
    public Span<Color> Colors => CollectionsMarshal.AsSpan(_colors);
    /// <summary>The texture coordinates so far (empty without the channel), editable in place.</summary>
    public Span<Vector2> UVs => CollectionsMarshal.AsSpan(_uvs);
    /// <summary>Three vertex indices a triangle, editable in place (swap two to turn a triangle over).</summary>
    public Span<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public int AddVertex(Vector3 position) => AddVertex(position, Vector3.Zero, Paint, Vector2.Zero);
    public int AddVertex(Vector3 position, Color color) => AddVertex(position, Vector3.Zero, color, Vector2.Zero);
    public int AddVertex(Vector3 position, Vector3 normal) => AddVertex(position, normal, Paint, Vector2.Zero);
    public int AddVertex(Vector3 position, Vector3 normal, Color color) => AddVertex(position, normal, color, Vector2.Zero);
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, Paint, uv);

    /// <summary>Adds a vertex and returns its index; values for channels the builder does not keep are dropped.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        _positions.Add(position);
        _normals?.Add(normal);
        _colors?.Add(color);
        _uvs?.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over corners given clockwise seen from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A copy of the positions (for a collider).</summary>
    public Vector3[] PositionArray() => _positions.ToArray();
    /// <summary>A copy of the triangle indices (for a collider).</summary>
    public int[] IndexArray() => _indices.ToArray();

    /// <summary>Makes the mesh. Without a normals channel the normals are smoothed from the triangles. Throws a message
    /// naming the mesh when it holds more vertices than 16-bit indices reach.</summary>
    public Mesh Build(string name)
    {
        if (_positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{name}' has {_positions.Count} vertices, more than the {Mesh.MaxVertices} a mesh holds; build it in shorter chunks");
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals?.ToArray(),
            Colors = _colors?.ToArray(),
            UV = _uvs?.ToArray(),
            Triangles = _indices.ToArray(),
        };
        if (_normals is null) mesh.RecalculateNormals();
        mesh.Validate();
        return mesh;
    }
}
