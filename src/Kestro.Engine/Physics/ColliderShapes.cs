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
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public readonly Collider Owner;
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
