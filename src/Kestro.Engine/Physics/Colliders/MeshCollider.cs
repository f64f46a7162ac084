using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>A collider from plain vertex and index arrays (three indices per triangle), in the object's local space.
/// Convex ones wrap the points in their hull; others collide triangle by triangle and only on static or kinematic
/// objects (on a dynamic body the hull is used and a warning logged).</summary>
public sealed class MeshCollider : Collider
{
    [Copied] private Vector3[]? _vertices;
    [Copied] private int[]? _indices;
    [Copied] private bool _convex;
    private bool _warnedDynamic;
    // The scaled points handed to each new hull (which keeps its own copy): a dented car rebuilds its hull mid-drive.
    private JVector[]? _hullPoints;

    /// <summary>Collide with the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; ShapeChanged(); }
    }

    public Vector3[]? Vertices => _vertices;
    public int[]? Indices => _indices;

    /// <summary>Sets the mesh (the arrays are kept, not copied: call again after editing them).</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        var vertices = _vertices;
        var indices = _indices;
        if (vertices is null || vertices.Length == 0) throw new InvalidDataException("no vertices were set (call SetMesh)");
        var useHull = _convex || OwnerBody is { IsKinematic: false };
        if (!_convex && useHull && !_warnedDynamic)
        {
            _warnedDynamic = true;
            Log.Warning($"[{Name}] a triangle mesh collider on a moving body collides as its convex hull");
        }
        if (useHull)
        {
            var points = _hullPoints is { } kept && kept.Length == vertices.Length ? kept : _hullPoints = new JVector[vertices.Length];
            for (var i = 0; i < vertices.Length; i++) points[i] = (vertices[i] * placement.Scale).ToJ();
            shapes.Add(Place(new PointCloudShape(points), placement, Vector3.Zero, Quaternion.Identity));
            return;
        }
        if (indices is null || indices.Length < 3 || indices.Length % 3 != 0)
            throw new InvalidDataException($"the index list must hold three indices per triangle (it has {indices?.Length ?? 0})");
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new InvalidDataException($"index {i} is {indices[i]}, outside the {vertices.Length} vertices");
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) placed[i] = placement.PointToBody(vertices[i]).ToJ();
        AddTriangles(this, new TriangleMesh(placed, indices, true), shapes);
    }

    internal static void AddTriangles(Collider owner, TriangleMesh mesh, List<RigidBodyShape> shapes)
    {
        var count = mesh.Indices.Length;
        if (count == 0) throw new InvalidDataException("every triangle is degenerate");
        for (var i = 0; i < count; i++) shapes.Add(new ColliderTriangleShape(owner, mesh, i));
    }
}
