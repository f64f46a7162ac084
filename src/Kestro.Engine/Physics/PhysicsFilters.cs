using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>Broad-phase filter: the layer matrix and the pairs of bodies a joint keeps apart.</summary>
internal sealed class LayerPairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public LayerPairFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwners.Of(proxyA);
        var b = ShapeOwners.Of(proxyB);
        if (a is null || b is null) return true;
        if (!_world.LayersCollide(a.LayerCache, b.LayerCache)) return false;
        // Neither a static nor a kinematic body gives way, so a solid pair of them is solved to nothing; a moving
        // platform sunk into the road would still pay the narrow phase's slowest path on every step.
        if (!a.IsTrigger && !b.IsTrigger && !IsDynamic(proxyA) && !IsDynamic(proxyB)) return false;
        return !_world.IsBodyPairIgnored(a.JitterBody, b.JitterBody);
    }

    private static bool IsDynamic(IDynamicTreeProxy proxy) => ((RigidBodyShape)proxy).RigidBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
}

/// <summary>Narrow-phase filter: pairs with a trigger are recorded as overlaps and dropped, so triggers never push;
/// every other pair goes on to Jitter's own filter.</summary>
internal sealed class TriggerPairFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? _inner;
    private readonly TriggerReporter _triggers;

    public TriggerPairFilter(INarrowPhaseFilter? inner, TriggerReporter triggers)
    {
        _inner = inner;
        _triggers = triggers;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ShapeOwners.Of(shapeA);
        var b = ShapeOwners.Of(shapeB);
        if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
        {
            // Speculative contacts come with a negative depth: near, not yet inside.
            if (penetration >= 0f) _triggers.Record(a, b);
            return false;
        }
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
