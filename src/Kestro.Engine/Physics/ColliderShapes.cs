using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>A primitive placed in its body's frame and tagged with the collider that made it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform) : base(shape, translation, transform)
        => Owner = owner;

    public readonly Collider Owner;
}

/// <summary>One triangle of a mesh or height field, tagged with its collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape
{
    /// <summary>How far outside its edges (in barycentric units) a ray still hits a triangle.</summary>
    private const float EdgeTolerance = 1e-5f;

    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public readonly Collider Owner;

    // Jitter's own test takes only the strict interior, so a ray through a shared edge or vertex of a grid
    // (a wheel at a round coordinate) misses both triangles. This one keeps the edges; back faces are still culled.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA];
        var e1 = vertices[tri.IndexB] - a;
        var e2 = vertices[tri.IndexC] - a;
        var n = tri.Normal;
        if (JVector.Dot(direction, n) >= 0f) return false;
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var t = origin - a;
        var u = JVector.Dot(t, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(t, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        var hit = JVector.Dot(e2, q) * inv;
        if (hit < 0f) return false;
        normal = JVector.Normalize(n);
        lambda = hit;
        return true;
    }
}

internal static class ShapeOwners
{
    /// <summary>The collider behind a tree proxy, or null for proxies that are not ours.</summary>
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangleShape t => t.Owner,
        _ => null,
    };
}

/// <summary>Where a collider's object sits in the frame of the body that carries it.</summary>
internal readonly struct ShapePlacement
{
    public ShapePlacement(Quaternion rotation, Vector3 translation, Vector3 scale)
    {
        Rotation = rotation;
        Translation = translation;
        Scale = scale;
    }

    /// <summary>Rotation of the collider's object relative to the body frame.</summary>
    public readonly Quaternion Rotation;
    /// <summary>Position of the collider's object in the body frame.</summary>
    public readonly Vector3 Translation;
    /// <summary>World scale of the collider's object.</summary>
    public readonly Vector3 Scale;

    /// <summary>A point given in the collider object's local (scaled) space, in the body frame.</summary>
    public Vector3 PointToBody(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);
}
