using RlMesh = Raylib_cs.Mesh;

namespace Kestro.Engine.Gpu;

/// <summary>The GPU copy of a <see cref="Mesh"/>: vertex buffers and a 16-bit index buffer.
/// Indices are uploaded with the last two of every triangle swapped: the view mirrors the world into OpenGL's
/// right-handed frame, which turns clockwise front faces into the counter-clockwise ones OpenGL expects.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // Raylib's vertex buffer slots.
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    private RlMesh _mesh;
    private readonly int _structureVersion;
    private readonly int _generation;
    private bool _disposed;
    private readonly bool _hasColors;

    private GpuMesh(RlMesh mesh, int structureVersion, bool hasColors)
    {
        _mesh = mesh;
        _hasColors = hasColors;
        _structureVersion = structureVersion;
        _generation = GpuContext.Generation;
    }

    public RlMesh Handle => _mesh;

    /// <summary>Whether this copy still matches the mesh's arrays and the living GL context.</summary>
    public bool IsCurrent(Mesh mesh) => !_disposed && _structureVersion == mesh.StructureVersion && _generation == GpuContext.Generation && GpuContext.IsOpen;

    /// <summary>The mesh's GPU copy, made or remade when its arrays changed shape; positions and normals refreshed when edited.</summary>
    public static GpuMesh? Prepare(Mesh mesh)
    {
        if (!GpuContext.IsOpen || mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        var gpu = mesh.GpuMesh;
        if (gpu is not null && gpu.IsCurrent(mesh))
        {
            if (mesh.VerticesDirty) gpu.UpdateVertices(mesh);
            return gpu;
        }
        gpu?.Dispose();
        mesh.Validate();
        if (mesh.Normals is null) mesh.RecalculateNormals();
        gpu = Upload(mesh);
        mesh.GpuMesh = gpu;
        mesh.VerticesDirty = false;
        mesh.ColorsDirty = false;
        return gpu;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var tris = mesh.Triangles;
        var m = new RlMesh(n, tris.Length / 3);
        var colors = mesh.Colors;
        var uv = mesh.UV;
        // Raylib draws indexed only while the mesh holds its index array, so that one stays (in raylib's memory).
        m.AllocIndices();
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < tris.Length; i += 3)
        {
            indices[i] = (ushort)tris[i];
            indices[i + 1] = (ushort)tris[i + 2];
            indices[i + 2] = (ushort)tris[i + 1];
        }
        var colorBytes = colors is null ? null : Scratch(ref _uploadColors, n * 4, MaxVertices * 4);
        if (colors is not null)
            for (var i = 0; i < n; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                colorBytes![i * 4] = r; colorBytes[i * 4 + 1] = g; colorBytes[i * 4 + 2] = b; colorBytes[i * 4 + 3] = a;
            }
        // The scratch arrays are only ever read (texture coordinates stay zero), and raylib copies them while uploading.
        var texcoords = uv ?? Scratch(ref _uploadZeroUv, n, MaxVertices);
        // Raylib reads the arrays only while uploading; they stay ours, so the pointers are cleared afterwards.
        fixed (Vector3* pos = mesh.Vertices)
        fixed (Vector3* nor = mesh.Normals)
        fixed (Vector2* tex = texcoords)
        fixed (byte* col = colorBytes)
        {
            m.Vertices = (float*)pos;
            m.Normals = (float*)nor;
            m.TexCoords = (float*)tex;
            m.Colors = col;
            Raylib_cs.Raylib.UploadMesh(ref m, true);
            m.Vertices = null;
            m.Normals = null;
            m.TexCoords = null;
            m.Colors = null;
        }
        return new GpuMesh(m, mesh.StructureVersion, colors is not null);
    }

    // Upload scratch, made once for the largest mesh there can be (16-bit indices): a mesh first drawn or reshaped
    // mid-level (skid marks, a town block coming into view) uploads without allocating. Drawing happens on the one
    // thread that owns the GL context.
    private const int MaxVertices = ushort.MaxValue + 1;
    private static byte[] _uploadColors = [];
    private static Vector2[] _uploadZeroUv = [];

    private static T[] Scratch<T>(ref T[] array, int length, int largest)
    {
        if (array.Length < length) array = new T[Math.Max(length, largest)];
        return array;
    }

    /// <summary>Writes the positions and normals to their buffers.</summary>
    public void UpdateVertices(Mesh mesh)
    {
        mesh.VerticesDirty = false;
        if (!IsCurrent(mesh)) return;
        var bytes = mesh.VertexCount * sizeof(Vector3);
        fixed (Vector3* pos = mesh.Vertices) Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, PositionBuffer, pos, bytes, 0);
        if (mesh.Normals is { } normals)
            fixed (Vector3* nor = normals) Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, NormalBuffer, nor, bytes, 0);
        if (mesh.ColorsDirty && _hasColors && mesh.Colors is { } colors) UpdateColors(colors);
        mesh.ColorsDirty = false;
    }

    // The bytes go through the upload scratch, which raylib copies at once: the first edit of a mesh's colours
    // mid-level (the skid marks' first mark) allocates nothing.
    private void UpdateColors(Color[] colors)
    {
        var n = colors.Length;
        var bytes = Scratch(ref _uploadColors, n * 4, MaxVertices * 4);
        for (var i = 0; i < n; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        fixed (byte* col = bytes) Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, ColorBuffer, col, n * 4, 0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Buffers of a closed context went with it.
        if (GpuContext.IsOpen && _generation == GpuContext.Generation) Raylib_cs.Raylib.UnloadMesh(_mesh);
    }
}
