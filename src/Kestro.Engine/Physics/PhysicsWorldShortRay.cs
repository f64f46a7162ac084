using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kestro.Engine;

// Short ray casts (a wheel's suspension, under a metre): the general cast's walk of the world's tree, in the same
// order and with the same tests, so it finds the same hit to the bit (ties between shapes included), but each child
// box is first held against the box around the ray: for a short ray that sliver misses nearly every box, and the miss
// costs a few comparisons where the ray-box test costs six divisions (see RayBoxEntry). No delegate or stack object
// on the way either.
public sealed partial class PhysicsWorld
{
    // Deep enough for any tree the world builds; a deeper one falls back on the general cast.
    private const int ShortRayStackDepth = 128;
    // The box around the ray is widened by this (m), so rounding never lets it drop a box the ray-box test would keep.
    private const float RayBoxMargin = 1e-3f;

    /// <summary><see cref="Raycast"/> for short rays: the same hits, found faster when the ray is short against the
    /// shapes around it. Long rays are better served by <see cref="Raycast"/>.</summary>
    internal bool RaycastShort(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareQuery(origin, direction, ref maxDistance, out var dir, layerMask, ignore, hitTriggers)) return false;
        var tree = _world.DynamicTree;
        var root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o = origin.ToJ();
        var d = dir.ToJ();
        var boxes = new RayBoxEntry(o, d, maxDistance, RayBoxMargin);

        Span<int> stack = stackalloc int[ShortRayStackDepth];
        var top = 0;
        stack[top++] = root;
        IDynamicTreeProxy? nearest = null;
        JVector nearestNormal = default;
        var nearestLambda = maxDistance;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not IRayCastable shape || !AcceptProxy(proxy)) continue;
                // Nearest first, and a ray that starts inside a shape does not hit it (as the general cast).
                if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda < nearestLambda) || !(normal.LengthSquared() > 0f)) continue;
                nearest = proxy;
                nearestNormal = normal;
                nearestLambda = lambda;
                continue;
            }
            var left = ChildOnRay(boxes, nodes[node.Left].ExpandedBox, nearestLambda, out var leftEnter);
            var right = ChildOnRay(boxes, nodes[node.Right].ExpandedBox, nearestLambda, out var rightEnter);
            if (top + 2 > stack.Length) return Raycast(origin, direction, maxDistance, out hit, layerMask, ignore, hitTriggers);
            // The nearer child is taken first; on a tie the right one, as the general cast does.
            if (left && right)
            {
                if (leftEnter < rightEnter) { stack[top++] = node.Right; stack[top++] = node.Left; }
                else { stack[top++] = node.Left; stack[top++] = node.Right; }
            }
            else if (left) stack[top++] = node.Left;
            else if (right) stack[top++] = node.Right;
        }
        return nearest is not null && FillRayHit(nearest, origin, dir, nearestNormal, nearestLambda, out hit);
    }

    // Whether the walk goes down into a child: the cheap test against the ray's box, then the general cast's ray-box
    // test, whose entry distance orders the children and drops those beyond the nearest hit so far.
    private static bool ChildOnRay(in RayBoxEntry ray, in TreeBox box, float nearest, out float enter)
    {
        enter = 0f;
        return ray.MayReach(box) && ray.Enters(box, out enter) && !(enter > nearest);
    }
}
