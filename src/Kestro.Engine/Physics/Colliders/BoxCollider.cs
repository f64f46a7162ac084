using Jitter2.Collision.Shapes;

namespace Kestro.Engine;

/// <summary>A box collider of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Copied] private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        var size = SafeScale(_size * placement.Scale);
        shapes.Add(Place(new BoxShape(size.X, size.Y, size.Z), placement, Center, Quaternion.Identity));
    }
}
