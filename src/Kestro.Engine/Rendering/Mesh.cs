namespace Kestro.Engine;

/// <summary>Triangles built in code: positions, normals, colours, texture coordinates and an index list.
/// Triangles wind clockwise seen from their front face (the left-handed convention of the world).
/// The arrays can be edited in place at run time: call <see cref="MarkChanged"/> after moving vertices and the
/// renderer writes positions and normals back to the GPU before the next draw (or call <see cref="UploadChanged"/>).</summary>
public sealed class Mesh : IAsset, IDisposable
{
    /// <summary>Indices are 16-bit on the GPU.</summary>
    public const int MaxVertices = 65_536;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Color[]? _colors;
    private Vector2[]? _uv;
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Name for logs and error messages.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's own space. Setting a new array re-uploads the whole mesh; editing in place needs <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices) throw new ArgumentException($"mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} fit 16-bit indices", nameof(value));
            _vertices = value;
            StructureChanged();
            RecalculateBounds();
        }
    }

    /// <summary>One normal per vertex; null until set or recalculated.</summary>
    public Vector3[]? Normals { get => _normals; set { _normals = value; StructureChanged(); } }
    /// <summary>One colour per vertex (alpha included), multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; StructureChanged(); } }
    /// <summary>Texture coordinates, one per vertex; null means (0, 0).</summary>
    public Vector2[]? UV { get => _uv; set { _uv = value; StructureChanged(); } }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _triangles = value;
            StructureChanged();
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The box around the vertices in mesh space, as of the last <see cref="RecalculateBounds"/> (or setting the vertices).</summary>
    public Bounds Bounds { get => _bounds; set => _bounds = value; }

    /// <summary>Counts every change, so caches built from the mesh know when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Counts changes of array sizes or identities: the GPU copy must be made anew.</summary>
    internal int StructureVersion { get; private set; }
    /// <summary>Positions or normals were edited in place since the last upload.</summary>
    internal bool VerticesDirty { get; set; }
    /// <summary>Colours were edited in place since the last upload.</summary>
    internal bool ColorsDirty { get; set; }
    /// <summary>The GPU copy, when a window is open.</summary>
    [NotCopied] internal Gpu.GpuMesh? GpuMesh;

    private void StructureChanged()
    {
        StructureVersion++;
        Version++;
    }

    /// <summary>Tells the mesh its positions or normals were edited in place; the GPU copy is updated before the next draw.</summary>
    public void MarkChanged()
    {
        VerticesDirty = true;
        Version++;
    }

    /// <summary>Tells the mesh its positions, normals and colours were edited in place (same array sizes); the GPU copy
    /// is updated before the next draw without being made anew.</summary>
    public void MarkColorsChanged()
    {
        ColorsDirty = true;
        MarkChanged();
    }

    /// <summary>Writes edited positions and normals to the GPU now (nothing happens without a window).</summary>
    public void UploadChanged()
    {
        if (GpuMesh is { } gpu && gpu.IsCurrent(this)) gpu.UpdateVertices(this);
    }

    /// <summary>Turns the vertices and normals by <paramref name="rotation"/> about the mesh's origin and refreshes the bounds.</summary>
    public Mesh Rotate(Quaternion rotation)
    {
        var vertices = Vertices;
        for (var i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(vertices[i], rotation);
        Vertices = vertices;
        if (Normals is { } normals)
        {
            for (var i = 0; i < normals.Length; i++) normals[i] = Vector3.Transform(normals[i], rotation);
            Normals = normals;
        }
        RecalculateBounds();
        return this;
    }

    /// <summary>Recomputes the bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        var v = _vertices;
        if (v.Length == 0) { _bounds = default; return; }
        var min = v[0];
        var max = v[0];
        for (var i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Recomputes smooth normals: each vertex gets the area-weighted mean of the faces that use it.
    /// Vertices that are not shared (hard edges) keep their face's normal.</summary>
    public void RecalculateNormals()
    {
        var v = _vertices;
        var n = _normals is { } existing && existing.Length == v.Length ? existing : new Vector3[v.Length];
        Array.Clear(n);
        var t = _triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        if (!ReferenceEquals(n, _normals)) Normals = n;
        else MarkChanged();
    }

    /// <summary>Checks that the arrays agree; throws a message naming the mesh and what is wrong.</summary>
    public void Validate()
    {
        var count = _vertices.Length;
        if (_normals is not null && _normals.Length != count) throw new InvalidOperationException($"mesh '{Name}': {_normals.Length} normals for {count} vertices");
        if (_colors is not null && _colors.Length != count) throw new InvalidOperationException($"mesh '{Name}': {_colors.Length} colours for {count} vertices");
        if (_uv is not null && _uv.Length != count) throw new InvalidOperationException($"mesh '{Name}': {_uv.Length} texture coordinates for {count} vertices");
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"mesh '{Name}': {_triangles.Length} indices is not a whole number of triangles");
        for (var i = 0; i < _triangles.Length; i++)
            if ((uint)_triangles[i] >= (uint)count)
                throw new InvalidOperationException($"mesh '{Name}': index {_triangles[i]} at position {i} is outside the {count} vertices");
    }

    /// <summary>A deep copy (its own arrays), for a mesh that will be dented apart from the original.</summary>
    public Mesh Clone(string? name = null) => new(name ?? Name)
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[]?)_normals?.Clone(),
        _colors = (Color[]?)_colors?.Clone(),
        _uv = (Vector2[]?)_uv?.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _bounds = _bounds,
    };

    /// <summary>Makes the GPU copy now when a window is open, instead of at the first draw: for a mesh made after its
    /// scene loaded that may first come into view mid-drive (a car's own copy of a door).</summary>
    public void Upload() => Gpu.GpuMesh.Prepare(this);

    /// <summary>Frees the GPU copy; the arrays stay usable.</summary>
    public void Dispose()
    {
        GpuMesh?.Dispose();
        GpuMesh = null;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
