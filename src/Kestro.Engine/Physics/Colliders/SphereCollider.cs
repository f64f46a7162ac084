using Jitter2.Collision.Shapes;

namespace Kestro.Engine;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Copied] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        var s = Vector3.Abs(placement.Scale);
        var radius = MathF.Max(MinimumExtent, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        shapes.Add(Place(new SphereShape(radius), placement, Center, Quaternion.Identity));
    }
}
