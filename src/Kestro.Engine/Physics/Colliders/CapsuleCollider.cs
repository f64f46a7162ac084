using Jitter2.Collision.Shapes;

namespace Kestro.Engine;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: <see cref="Height"/> is the full length including both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Copied] private float _radius = 0.5f;
    [Copied] private float _height = 2f;
    [Copied] private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    /// <summary>Full length from cap to cap (at least twice the radius).</summary>
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; ShapeChanged(); }
    }

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        var s = Vector3.Abs(placement.Scale);
        var (along, across, turn) = _direction switch
        {
            // Jitter capsules run along their local y; turn them onto the chosen axis.
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var radius = MathF.Max(MinimumExtent, MathF.Abs(_radius) * across);
        var cylinder = MathF.Max(0f, MathF.Abs(_height) * along - 2f * radius);
        shapes.Add(Place(new CapsuleShape(radius, cylinder), placement, Center, turn));
    }
}
