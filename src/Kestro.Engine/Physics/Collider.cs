using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kestro.Engine;

/// <summary>Base of every collision shape. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its
/// object or a parent; without one it is static geometry. Shapes follow the object's world scale.</summary>
public abstract class Collider : Component
{
    [Copied] private bool _isTrigger;
    [Copied] private PhysicsMaterial? _material;
    [Copied] private Vector3 _center;

    // Run-time state: where the shapes live and which objects are watched for moves.
    internal PhysicsWorld? World;
    internal RigidBody? OwnerBody;
    internal JBody? JitterBody;
    internal bool OwnsStaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal readonly List<SceneObject> WatchChain = new();
    internal SceneObject? WatchEnd;
    internal bool NeedsResolve;
    internal int Id;
    internal int LayerCache;
    internal Action<SceneObject>? PlacementHandler;
    internal Action<SceneObject>? LayerHandler;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Surface friction and bounce; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; ShapeChanged(); }
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody
    {
        get { World?.EnsureSynced(); return OwnerBody; }
    }

    /// <summary>World-space box around the collider's shapes (empty at the object's position before it is in a running scene).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.EnsureSynced();
            if (Shapes.Count == 0) return new Bounds(OwnerObject?.Position ?? Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < Shapes.Count; i++)
            {
                var s = Shapes[i];
                if (s.RigidBody is null) continue;
                s.CalculateBoundingBox(in s.RigidBody.Data.Orientation, in s.RigidBody.Data.Position, out var box);
                min = Vector3.Min(min, box.Min.ToN());
                max = Vector3.Max(max, box.Max.ToN());
            }
            return min.X > max.X ? new Bounds(OwnerObject?.Position ?? Vector3.Zero, Vector3.Zero) : Bounds.FromMinMax(min, max);
        }
    }

    protected sealed override void OnEnabled() => Host.Physics.AddCollider(this);

    protected sealed override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>Call after a designer value of the shape changed; the shapes are rebuilt before the next step.</summary>
    protected void ShapeChanged() => World?.MarkColliderChanged(this);

    /// <summary>Makes the Jitter shapes for this collider in its body's frame.</summary>
    internal abstract void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> shapes);

    /// <summary>Wraps a primitive centred at <paramref name="localCenter"/> (object space, scaled) and turned by <paramref name="localRotation"/>.</summary>
    internal ColliderShape Place(RigidBodyShape primitive, in ShapePlacement placement, Vector3 localCenter, Quaternion localRotation)
    {
        var translation = placement.PointToBody(localCenter);
        var rotation = JMatrix.CreateFromQuaternion((placement.Rotation * localRotation).ToJ());
        return new ColliderShape(this, primitive, translation.ToJ(), rotation);
    }

    /// <summary>Absolute world scale, with a floor so that a zero scale gives a thin shape instead of an error.</summary>
    internal static Vector3 SafeScale(Vector3 scale) => Vector3.Max(Vector3.Abs(scale), new Vector3(MinimumExtent));

    /// <summary>Smallest size a shape is built with (metres).</summary>
    internal const float MinimumExtent = 1e-4f;
}
