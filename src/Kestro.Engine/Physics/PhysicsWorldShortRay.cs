using Jitter2.Collision;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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
        => RaycastShort(origin, direction, maxDistance, out hit, layerMask, ignore, hitTriggers, null, default, default);

    /// <summary><see cref="RaycastShort(Vector3, Vector3, float, out RaycastHit, int, RigidBody?, bool)"/> for one of
    /// several rays close together (a car's wheels): the leaves of the tree around <paramref name="centre"/>, within
    /// <paramref name="reach"/> along each axis, are gathered once for the step into <paramref name="near"/>, and a ray that
    /// lies within them tests those leaves alone instead of walking the tree from its root.</summary>
    internal bool RaycastShort(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, RigidBody? ignore, bool hitTriggers,
        ShortRayNeighbourhood? near, Vector3 centre, Vector3 reach)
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

        // Nearly always one shape at most lies on a short ray. Then the general cast's answer is that shape if its
        // walk reaches it, and nothing otherwise; whether it does is a matter of the boxes on the way down to it
        // alone, as no other shape can take the nearest hit first.
        var found = near is not null && Gathered(near, nodes, root, centre, reach) && boxes.Within(near.Min, near.Max)
            ? FindShortRayHitsAmong(near, nodes, boxes, o, d, maxDistance, out var only, out var onlyNormal, out var onlyLambda)
            : FindShortRayHits(nodes, root, boxes, o, d, maxDistance, out only, out onlyNormal, out onlyLambda);
        switch (found)
        {
            case ShortRayHits.None:
                return false;
            case ShortRayHits.One:
                return WalkReaches(nodes, root, only, boxes, maxDistance) && FillRayHit(nodes[only].Proxy, origin, dir, onlyNormal, onlyLambda, out hit);
            case ShortRayHits.Deep:
                return Raycast(origin, direction, maxDistance, out hit, layerMask, ignore, hitTriggers);
        }

        // More than one: the general cast's own walk, whose order decides between them.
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

    private enum ShortRayHits { None, One, Several, Deep }

    // Every leaf whose box the ray's box overlaps and whose shape the ray hits within its length, as the general
    // cast's walk would take it first; stops at the second.
    private ShortRayHits FindShortRayHits(ReadOnlySpan<DynamicTree.Node> nodes, int root, in RayBoxEntry boxes, in JVector o, in JVector d, float maxDistance,
        out int only, out JVector onlyNormal, out float onlyLambda)
    {
        only = DynamicTree.NullNode;
        onlyNormal = default;
        onlyLambda = 0f;
        Span<int> stack = stackalloc int[ShortRayStackDepth];
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not IRayCastable shape || !AcceptProxy(proxy)) continue;
                if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda < maxDistance) || !(normal.LengthSquared() > 0f)) continue;
                if (only != DynamicTree.NullNode) return ShortRayHits.Several;
                only = index;
                onlyNormal = normal;
                onlyLambda = lambda;
                continue;
            }
            if (top + 2 > stack.Length) return ShortRayHits.Deep;
            if (boxes.MayReach(nodes[node.Left].ExpandedBox)) stack[top++] = node.Left;
            if (boxes.MayReach(nodes[node.Right].ExpandedBox)) stack[top++] = node.Right;
        }
        return only == DynamicTree.NullNode ? ShortRayHits.None : ShortRayHits.One;
    }

    // The leaves gathered around a point for this step and this state of the tree, gathered now if they are not.
    private bool Gathered(ShortRayNeighbourhood near, ReadOnlySpan<DynamicTree.Node> nodes, int root, Vector3 centre, Vector3 reach)
    {
        if (near.Step == StepIndex && near.Syncs == _syncs && near.Tree == _world.DynamicTree) return near.Usable;
        near.Step = StepIndex;
        near.Syncs = _syncs;
        near.Tree = _world.DynamicTree;
        near.Count = 0;
        var min = centre - reach;
        var max = centre + reach;
        near.Min = Vector128.Create(min.X, min.Y, min.Z, 0f);
        near.Max = Vector128.Create(max.X, max.Y, max.Z, 0f);
        near.Usable = false;
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return false;
        Span<int> stack = stackalloc int[ShortRayStackDepth];
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (!near.Overlaps(node.ExpandedBox)) continue;
            if (node.IsLeaf) { near.Add(index); continue; }
            if (top + 2 > stack.Length) return false;
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
        near.Usable = true;
        return true;
    }

    // FindShortRayHits over gathered leaves that hold every leaf the ray's box can reach: each such leaf is one the
    // walk would test, and the answer (none, the only one, several) does not hang on the order they are tested in.
    private ShortRayHits FindShortRayHitsAmong(ShortRayNeighbourhood near, ReadOnlySpan<DynamicTree.Node> nodes, in RayBoxEntry boxes, in JVector o, in JVector d,
        float maxDistance, out int only, out JVector onlyNormal, out float onlyLambda)
    {
        only = DynamicTree.NullNode;
        onlyNormal = default;
        onlyLambda = 0f;
        var leaves = near.Leaves;
        for (var i = 0; i < near.Count; i++)
        {
            var index = leaves[i];
            ref readonly var node = ref nodes[index];
            if (!boxes.MayReach(node.ExpandedBox)) continue;
            var proxy = node.Proxy;
            if (proxy is not IRayCastable shape || !AcceptProxy(proxy)) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda < maxDistance) || !(normal.LengthSquared() > 0f)) continue;
            if (only != DynamicTree.NullNode) return ShortRayHits.Several;
            only = index;
            onlyNormal = normal;
            onlyLambda = lambda;
        }
        return only == DynamicTree.NullNode ? ShortRayHits.None : ShortRayHits.One;
    }

    // Whether the general cast's walk gets down to this leaf when no other shape is hit on the way: every box from
    // the leaf up to the root's children must pass its ray-box test within the ray's length.
    private static bool WalkReaches(ReadOnlySpan<DynamicTree.Node> nodes, int root, int leaf, in RayBoxEntry boxes, float maxDistance)
    {
        for (var index = leaf; index != root; index = nodes[index].Parent)
            if (!boxes.Enters(nodes[index].ExpandedBox, out var enter) || enter > maxDistance) return false;
        return true;
    }

    // Whether the walk goes down into a child: the cheap test against the ray's box, then the general cast's ray-box
    // test, whose entry distance orders the children and drops those beyond the nearest hit so far.
    private static bool ChildOnRay(in RayBoxEntry ray, in TreeBox box, float nearest, out float enter)
    {
        enter = 0f;
        return ray.MayReach(box) && ray.Enters(box, out enter) && !(enter > nearest);
    }
}

/// <summary>The leaves of the world's tree around one body's wheels for one step (see
/// <see cref="PhysicsWorld.RaycastShort(Vector3, Vector3, float, out RaycastHit, int, RigidBody?, bool, ShortRayNeighbourhood?, Vector3, Vector3)"/>).</summary>
internal sealed class ShortRayNeighbourhood
{
    internal long Step = -1;
    internal long Syncs = -1;
    internal DynamicTree? Tree;
    internal bool Usable;
    internal Vector128<float> Min, Max;
    // Room for the pieces around a car in the densest spot of a level (a town block, a pile of props), so that the
    // list does not grow the first time a car drives into one.
    internal int[] Leaves = new int[256];
    internal int Count;

    internal bool Overlaps(in TreeBox box)
    {
        var min = Vector128.LoadUnsafe(ref Unsafe.As<JVector, float>(ref Unsafe.AsRef(in box.Min)));
        var max = Vector128.LoadUnsafe(ref Unsafe.As<JVector, float>(ref Unsafe.AsRef(in box.Max)));
        var apart = Vector128.LessThan(max, Min) | Vector128.GreaterThan(min, Max);
        return (apart.ExtractMostSignificantBits() & 0b111) == 0;
    }

    internal void Add(int leaf)
    {
        if (Count == Leaves.Length) Array.Resize(ref Leaves, Count * 2);
        Leaves[Count++] = leaf;
    }
}
