using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kestro.Engine;

// Ray and sphere casts. The filters are built once and read the query's settings from fields, so a cast allocates nothing.
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private uint _queryMask;
    private JBody? _queryIgnore;
    private bool _queryTriggers;

    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        _rayPost = static r => r.Normal.LengthSquared() > 0f; // a ray that starts inside a shape does not hit it
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Lambda > 0f;               // nor does a sphere that starts overlapping it
    }

    /// <summary>Casts a ray and returns the nearest hit within <paramref name="maxDistance"/> metres on the layers of
    /// <paramref name="layerMask"/>, skipping the shapes of <paramref name="ignore"/> and (unless asked) triggers.
    /// Shapes that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareQuery(origin, direction, ref maxDistance, out var dir, layerMask, ignore, hitTriggers)) return false;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        return FillRayHit(proxy, origin, dir, normal, lambda, out hit);
    }

    private static bool FillRayHit(IDynamicTreeProxy? proxy, Vector3 origin, Vector3 dir, JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        var collider = ShapeOwners.Of(proxy);
        if (collider is null) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToN();
        hit.Distance = lambda;
        hit.Collider = collider;
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and returns the first hit; <see cref="RaycastHit.Distance"/> is how far the centre travelled. Shapes the sphere
    /// overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        if (!PrepareQuery(origin, direction, ref maxDistance, out var dir, layerMask, ignore, hitTriggers)) return false;
        var position = origin.ToJ();
        var sweep = dir.ToJ();
        if (!_world.DynamicTree.SweepCastSphere(radius, in position, in sweep, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out _, out var normal, out var lambda)) return false;
        var collider = ShapeOwners.Of(proxy);
        if (collider is null) return false;
        // Jitter's sweep normal points along the sweep, into the surface; ours points out of it.
        var n = -normal.ToN();
        hit.Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        hit.Distance = lambda;
        // The sphere touches where its surface meets the normal. The sweep's own point on the target is mixed from
        // the target's corners and drifts by metres on a face hundreds of metres wide.
        hit.Point = origin + dir * lambda - hit.Normal * radius;
        hit.Collider = collider;
        return true;
    }

    private bool PrepareQuery(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 dir, int layerMask, RigidBody? ignore, bool hitTriggers)
    {
        dir = default;
        if (_world.IsDisposed) return false;
        if (_stepping) throw new InvalidOperationException("physics queries cannot run while the world steps");
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f)) return false;
        if (!float.IsFinite(maxDistance)) maxDistance = float.MaxValue;
        dir = direction / len;
        EnsureSynced();
        _queryMask = unchecked((uint)layerMask);
        _queryIgnore = ignore?.Jitter;
        _queryTriggers = hitTriggers;
        return true;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwners.Of(proxy);
        if (c is null) return false;
        if ((_queryMask & (1u << c.LayerCache)) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        return _queryIgnore is null || !ReferenceEquals(((RigidBodyShape)proxy).RigidBody, _queryIgnore);
    }
}
