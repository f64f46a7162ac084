/*
 * Takes bodies, colliders and joints in and out of the Jitter world and carries later scene
 * changes over to it. Most changes only set a flag (NeedsResolve, NeedsRebuild or TeleportPending)
 * and raise _dirty; EnsureSynced, which the queries call first, then runs Sync to do the work in
 * one go. Sync resolves the queued colliders before it looks at the bodies, because giving a
 * collider to a body marks that body for a rebuild. A collider with no body above it gets a static
 * Jitter body of its own. Removing a collider or a body throws while the world steps.
 */
using System.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kestro.Engine;

// Bodies, colliders and joints coming and going, and the Jitter world kept in step with the scene: colliders find
// their body, bodies are rebuilt from their colliders, teleports and moves of collider objects are picked up.
public sealed partial class PhysicsWorld
{
    // ---------------- registration ----------------

    private int _checkedHierarchy = -1;
    private bool _watchedSetChanged;

    /// <summary>
    /// Only registers and queues the collider; its shapes are made by the next Sync. The handlers
    /// are created once and kept, so the delegate that was added to a listener list is the same one
    /// that is later removed. The id also survives removal and a second add.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        _watchedSetChanged = true;
        if (_world.IsDisposed) return;
        if (ReferenceEquals(c.World, this) && _colliders.Contains(c)) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextId;
        // AcceptProxy tests this cached layer against the query mask for each shape it is offered:
        // layer 3 is bit 8. The handler below must keep it equal to the object's layer.
        c.LayerCache = c.Object.Layer;
        c.LayerHandler ??= o => { c.LayerCache = o.Layer; MarkShapesReadd(c); };
        c.PlacementHandler ??= _ => OnColliderMoved(c);
        c.Object.LayerListeners.Add(c.LayerHandler);
        _colliders.Add(c);
        QueueResolve(c);
    }

    /// <summary>
    /// Detaches while World and OwnerBody are still set, as DetachCollider works from them. The
    /// collider may stay in _pending; clearing NeedsResolve makes Sync pass over that entry.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        if (_world.IsDisposed) return;
        if (!ReferenceEquals(c.World, this)) return;
        if (_stepping) throw new InvalidOperationException("colliders cannot be removed while the physics world steps");
        DetachCollider(c);
        if (c.LayerHandler is not null && c.OwnerObject is { } o) o.LayerListeners.Remove(c.LayerHandler);
        _colliders.Remove(c);
        c.NeedsResolve = false;
        c.World = null;
    }

    /// <summary>
    /// A collider on a body has the whole body rebuilt, since mass and centre depend on all its
    /// solid shapes. One without a body is resolved again, which replaces its static body.
    /// </summary>
    internal void MarkColliderChanged(Collider c)
    {
        if (c.OwnerBody is { } b) MarkBodyChanged(b);
        else QueueResolve(c);
    }

    private void MarkShapesReadd(Collider c)
    {
        if (c.OwnerBody is { } b) MarkBodyChanged(b);
        else QueueResolve(c);
    }

    /// <summary>
    /// Does nothing for a body that is not in the world; AddBody sets NeedsRebuild itself when it
    /// comes in.
    /// </summary>
    internal void MarkBodyChanged(RigidBody b)
    {
        if (b.Jitter is null) return;
        b.NeedsRebuild = true;
        _dirty = true;
    }

    /// <summary>
    /// Runs for a move of any object on the watch chain. The body's own object is not on it, so
    /// moving the whole body causes a teleport and not a rebuild.
    /// </summary>
    private void OnColliderMoved(Collider c)
    {
        if (c.OwnerBody is { } b) MarkBodyChanged(b);
        else QueueResolve(c);
    }

    /// <summary>
    /// The flag keeps a collider from being queued twice before a sync, however many changes
    /// arrive.
    /// </summary>
    private void QueueResolve(Collider c)
    {
        if (!c.NeedsResolve) { c.NeedsResolve = true; _pending.Add(c); }
        _dirty = true;
    }

    /// <summary>
    /// Creates the Jitter body at once but leaves shapes, mass and centre to the rebuild flagged
    /// here, which runs even if the body has no colliders. Jitter must be set before the colliders
    /// are resolved, because FindOwner passes over bodies without it.
    /// </summary>
    internal void AddBody(RigidBody b)
    {
        _watchedSetChanged = true;
        if (_world.IsDisposed) return;
        if (b.Jitter is not null) return;
        b.World = this;
        var jb = _world.CreateRigidBody();
        jb.Tag = b;
        jb.Damping = (0f, 0f); // drag is ours, per step in seconds
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.UseGravity;
        jb.EnableCcd = b.ContinuousCollision;
        jb.BeginCollide += _onBeginCollide;
        JitterReserve.Body(_world, jb, moving: true);
        b.Jitter = jb;
        b.WatchedParent = b.Object.Parent;
        b.IsNested = b.WatchedParent is not null && FindOwner(b.WatchedParent) is not null;
        // The centre of mass is not known yet, so the body starts at the object's origin; Rebuild
        // places it again with the real offset.
        b.PlaceFromObject(Vector3.Zero);
        b.PlacementHandler ??= _ => { b.TeleportPending = true; _dirty = true; };
        b.Object.PlacementListeners.Add(b.PlacementHandler);
        _bodies.Add(b);
        b.NeedsRebuild = true;
        _dirty = true;
        // Colliders below this body (down to the next body) now belong to it.
        ClaimColliders(b.Object, b, true);
        for (var i = 0; i < _joints.Count; i++) _joints[i].BodyChanged(b);
    }

    /// <summary>
    /// Queues the colliders from this object downwards and stops at a child that has a live body of
    /// its own, whose colliders stay with it. The root skips that test because it holds the new
    /// body itself. Resolve then finds the actual owner.
    /// </summary>
    private void ClaimColliders(SceneObject o, RigidBody b, bool isRoot)
    {
        var comps = o.Components;
        if (!isRoot)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody other && other.Jitter is not null) return;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && ReferenceEquals(c.World, this)) QueueResolve(c);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) ClaimColliders(children[i], b, false);
    }

    /// <summary>
    /// Colliders are let go here by hand, because DetachCollider would take them out of b.Colliders
    /// during the loop. They are queued again, and as b.Jitter is null by the next sync, each finds
    /// a body further up or becomes static.
    /// </summary>
    internal void RemoveBody(RigidBody b)
    {
        if (_world.IsDisposed) return;
        if (b.Jitter is not { } jb) return;
        if (_stepping) throw new InvalidOperationException("bodies cannot be removed while the physics world steps");
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            ForgetShapes(c);
            Unwatch(c);
            c.OwnerBody = null;
            c.JitterBody = null;
            if (ReferenceEquals(c.World, this)) QueueResolve(c);
        }
        b.Colliders.Clear();
        jb.BeginCollide -= _onBeginCollide;
        _world.Remove(jb);
        if (b.PlacementHandler is not null && b.OwnerObject is { } o) o.PlacementListeners.Remove(b.PlacementHandler);
        b.Jitter = null;
        _bodies.Remove(b);
        for (var i = 0; i < _joints.Count; i++) _joints[i].BodyChanged(b);
    }

    /// <summary>
    /// Adding the same joint twice keeps one entry but still calls BodiesChanged again.
    /// </summary>
    internal void AddJoint(PhysicsJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        j.World = this;
        j.BodiesChanged();
    }

    internal void RemoveJoint(PhysicsJoint j)
    {
        j.DestroyConstraints();
        _joints.Remove(j);
        j.World = null;
    }

    /// <summary>
    /// The lower id goes in the upper 32 bits, so both orders give one key: ids 3 and 7 give
    /// 12884901895 either way. Keys are unique as long as ids fit in 32 bits.
    /// </summary>
    internal static long BodyPairKey(JBody a, JBody b)
    {
        var x = (long)a.RigidBodyId; var y = (long)b.RigidBodyId;
        return x < y ? (x << 32) ^ y : (y << 32) ^ x;
    }

    internal void IgnoreBodyPair(JBody a, JBody b, bool ignore)
    {
        if (ignore) _ignoredBodyPairs.Add(BodyPairKey(a, b));
        else _ignoredBodyPairs.Remove(BodyPairKey(a, b));
    }

    /// <summary>
    /// A missing body counts as not ignored, and the count test spares the lookup when no pair is
    /// registered.
    /// </summary>
    internal bool IsBodyPairIgnored(JBody? a, JBody? b) =>
        _ignoredBodyPairs.Count > 0 && a is not null && b is not null && _ignoredBodyPairs.Contains(BodyPairKey(a, b));

    internal Collider? ColliderOfShape(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    // ---------------- keeping Jitter in step with the scene ----------------

    /// <summary>Applies pending additions, removals, shape changes and teleports.</summary>
    // Syncs done so far: what was gathered from the tree before one may be out of date.
    private long _syncs;

    /// <summary>
    /// During a step this does nothing and the changes stay pending for a later call.
    /// </summary>
    internal void EnsureSynced()
    {
        if (_dirty && !_stepping) Sync();
    }

    /// <summary>
    /// Raising _syncs makes leaves gathered for short rays before this sync count as out of date.
    /// _dirty is cleared last because resolving a collider can raise it again through
    /// MarkBodyChanged, and the body loop has dealt with that by then.
    /// </summary>
    private void Sync()
    {
        if (!_dirty || _world.IsDisposed) return;
        _syncs++;
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c.NeedsResolve) continue;
            c.NeedsResolve = false;
            if (!ReferenceEquals(c.World, this) || !c.IsListening) continue;
            Resolve(c);
        }
        _pending.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // A rebuild also places the body from its object, so it covers a pending teleport too.
            if (b.NeedsRebuild) Rebuild(b);
            else if (b.TeleportPending)
            {
                // A new scale changes the shapes themselves, which moving the body cannot do.
                if (b.Object.LossyScale != b.LastScale) Rebuild(b);
                else Teleport(b);
            }
        }
        _dirty = false;
    }

    private void Teleport(RigidBody b)
    {
        var o = b.Object;
        var offset = b.HasCustomCenterOfMass ? b.CustomCenterOfMass * o.LossyScale : b.ComOffset;
        b.PlaceFromObject(offset);
        b.Jitter!.SetActivationState(true);
    }

    /// <summary>
    /// Detaching marks the old body for a rebuild and the new owner is marked below, so when a
    /// collider changes hands both are rebuilt in the same sync.
    /// </summary>
    private void Resolve(Collider c)
    {
        var owner = FindOwner(c.Object);
        DetachCollider(c);
        if (owner is not null)
        {
            c.OwnerBody = owner;
            c.JitterBody = owner.Jitter;
            owner.Colliders.Add(c);
            Watch(c, owner.Object);
            owner.NeedsRebuild = true;
        }
        else BuildStatic(c);
    }

    /// <summary>
    /// The search starts at the object itself, so a body beside the collider wins over one higher
    /// up. Bodies that are not in the world or not listening are passed over.
    /// </summary>
    private static RigidBody? FindOwner(SceneObject o)
    {
        for (var cur = o; cur is not null; cur = cur.Parent)
        {
            var comps = cur.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Jitter: not null } b && b.IsListening) return b;
        }
        return null;
    }

    /// <summary>Takes a collider's shapes out of the world; its old body is rebuilt without it.</summary>
    private void DetachCollider(Collider c)
    {
        Unwatch(c);
        if (c.OwnsStaticBody && c.JitterBody is { } sb)
        {
            ForgetShapes(c);
            sb.BeginCollide -= _onBeginCollide;
            _world.Remove(sb);
            c.OwnsStaticBody = false;
        }
        else if (c.OwnerBody is { } owner)
        {
            // Shapes that were created but never added to this body are skipped. This has to come
            // before ForgetShapes, which empties the list.
            if (owner.Jitter is { } jb)
                for (var i = 0; i < c.Shapes.Count; i++)
                    if (ReferenceEquals(c.Shapes[i].RigidBody, jb)) jb.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
            owner.Colliders.Remove(c);
            MarkBodyChanged(owner);
        }
        c.OwnerBody = null;
        c.JitterBody = null;
    }

    /// <summary>
    /// Clears only the id lookup and the collider's list. Taking the shapes off their Jitter body
    /// is up to the caller.
    /// </summary>
    private void ForgetShapes(Collider c)
    {
        for (var i = 0; i < c.Shapes.Count; i++) _shapeOwners.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
    }

    /// <summary>
    /// The body takes the object's position and rotation, so the shapes need only its scale. If no
    /// shape can be made the empty body stays and is still watched, so a later move tries again.
    /// Tag holds the collider here, but the RigidBody in AddBody.
    /// </summary>
    private void BuildStatic(Collider c)
    {
        var o = c.Object;
        var jb = _world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Position = o.Position.ToJ();
        jb.Orientation = o.Rotation.ToJ();
        jb.BeginCollide += _onBeginCollide;
        JitterReserve.Body(_world, jb, moving: false);
        c.JitterBody = jb;
        c.OwnsStaticBody = true;
        jb.Restitution = Math.Clamp(c.EffectiveMaterial.Bounciness, 0f, 1f);
        if (TryCreateShapes(c, new ShapePlacement(Quaternion.Identity, Vector3.Zero, o.LossyScale)))
            for (var i = 0; i < c.Shapes.Count; i++) jb.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        Watch(c, null);
    }

    /// <summary>
    /// A collider that fails is logged and left without shapes, so the others on its body still
    /// work. Shapes are registered only after CreateShapes succeeds; any it added before throwing
    /// are dropped and leave nothing in _shapeOwners.
    /// </summary>
    private bool TryCreateShapes(Collider c, in ShapePlacement placement)
    {
        ForgetShapes(c);
        try
        {
            c.CreateShapes(placement, c.Shapes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _host.Log.Error($"[{c.Name}] {c.GetType().Name} has no usable shape: {e.Message}");
            c.Shapes.Clear();
            return false;
        }
        for (var i = 0; i < c.Shapes.Count; i++) _shapeOwners[c.Shapes[i].ShapeId] = c;
        return true;
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and inertia from its colliders, keeping its velocity.</summary>
    private void Rebuild(RigidBody b)
    {
        b.NeedsRebuild = false;
        var jb = b.Jitter!;
        var o = b.Object;
        var objPos = o.Position;
        var objRot = o.Rotation;
        var invRot = Quaternion.Conjugate(objRot);
        // The old shapes must leave the body before TryCreateShapes empties the lists that hold
        // them.
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        // First pass: shapes relative to the object's origin.
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            TryCreateShapes(c, PlacementIn(c.Object, objPos, invRot));
        }

        // The centre is the mean of the shapes' centres weighted by mass: mass 2 at x = 0 and mass
        // 1 at x = 3 give 3 / 3 = 1. Triggers and shapes that are not a ColliderShape add nothing.
        var totalMass = 0f;
        var comSum = Vector3.Zero;
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            for (var k = 0; k < c.Shapes.Count; k++)
            {
                if (c.Shapes[k] is not ColliderShape s) continue;
                s.CalculateMassInertia(out _, out var com, out var m);
                totalMass += m;
                comSum += com.ToN() * m;
            }
        }
        var comOffset = b.HasCustomCenterOfMass ? b.CustomCenterOfMass * o.LossyScale
            : totalMass > 0f ? comSum / totalMass : Vector3.Zero;

        // Second pass: move the shapes so the body origin is the centre of mass.
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            var hasTriangles = false;
            for (var k = 0; k < c.Shapes.Count; k++)
            {
                if (c.Shapes[k] is ColliderShape s) s.Translation = (s.Translation.ToN() - comOffset).ToJ();
                else hasTriangles = true;
            }
            // Other shapes cannot be shifted, so the collider is built again in a frame that
            // starts at the centre of mass. That replaces all its shapes, including any just
            // shifted, so none is moved twice.
            if (hasTriangles)
            {
                var p = PlacementIn(c.Object, objPos + Vector3.Transform(comOffset, objRot), invRot);
                TryCreateShapes(c, p);
            }
            for (var k = 0; k < c.Shapes.Count; k++) jb.AddShape(c.Shapes[k], MassInertiaUpdateMode.Preserve);
        }
        // ApplyMassProperties divides by this value and takes inertia about the body origin, so it
        // runs only once the mass is set and the shapes are moved.
        b.UnitDensityMass = totalMass;
        ApplyMassProperties(b);
        // The bounciest solid collider decides for the whole body: 0.2 and 0.7 give 0.7.
        var bounce = 0f;
        for (var i = 0; i < b.Colliders.Count; i++)
            if (!b.Colliders[i].IsTrigger) bounce = MathF.Max(bounce, b.Colliders[i].EffectiveMaterial.Bounciness);
        jb.Restitution = Math.Clamp(bounce, 0f, 1f);
        b.LastScale = o.LossyScale;
        b.PlaceFromObject(comOffset);
        if (jb.MotionType == MotionType.Dynamic) jb.SetActivationState(true);
    }

    /// <summary>Sets mass and inertia about the body origin from the solid shapes, scaled to the body's mass.</summary>
    internal static void ApplyMassProperties(RigidBody b)
    {
        var jb = b.Jitter!;
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            for (var k = 0; k < c.Shapes.Count; k++)
            {
                if (c.Shapes[k] is not ColliderShape s) continue;
                s.CalculateMassInertia(out var part, out _, out _);
                JSymmetricMatrix.Add(inertia, part, out inertia);
            }
        }
        // The shapes' inertia is scaled by the ratio of real to computed mass: 1200 kg over a
        // computed 3 multiplies it by 400. Without solid mass, or with a matrix that has no
        // positive determinant, a 60 kg body gets 10 kg m² about each axis, which can be inverted.
        if (b.UnitDensityMass > 0f && inertia.Determinant() > 0f)
            inertia = JSymmetricMatrix.Multiply(inertia, b.Mass / b.UnitDensityMass);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass * FallbackInertiaPerKg);
        jb.SetMassInertia(in inertia, b.Mass, false);
        JSymmetricMatrix.Inverse(inertia, out b.LocalInverseInertia);
    }

    /// <summary>Moves the body origin to a new centre of mass without rebuilding: the shapes shift the other way,
    /// the object stays put and the velocity becomes that of the new centre. Falls back to a rebuild when it must.</summary>
    internal void MoveCenterOfMass(RigidBody b, Vector3 newOffset)
    {
        // A rebuild takes the offset from the body's own settings and not from newOffset, so the
        // caller must have stored a custom centre there for the fallback to use it.
        if (b.Jitter is not { } jb || b.NeedsRebuild || _stepping || _world.IsDisposed) { MarkBodyChanged(b); return; }
        var delta = newOffset - b.ComOffset;
        if (delta == Vector3.Zero) return;
        // All shapes are checked before any is shifted, so falling back never leaves the body half
        // moved.
        for (var i = 0; i < b.Colliders.Count; i++)
            for (var k = 0; k < b.Colliders[i].Shapes.Count; k++)
                if (b.Colliders[i].Shapes[k] is not ColliderShape) { MarkBodyChanged(b); return; }
        for (var i = 0; i < b.Colliders.Count; i++)
            for (var k = 0; k < b.Colliders[i].Shapes.Count; k++)
            {
                var s = (ColliderShape)b.Colliders[i].Shapes[k];
                s.Translation = (s.Translation.ToN() - delta).ToJ();
            }
        ApplyMassProperties(b);
        ref var data = ref jb.Data;
        // The offset is in the body's axes and is turned into world axes first. The new centre's
        // velocity gains spin × shift: 2 rad/s about Y with a shift of 1 m along X adds -2 m/s
        // along Z.
        var shift = Vector3.Transform(delta, data.Orientation.ToN());
        data.Position = (data.Position.ToN() + shift).ToJ();
        data.Velocity = (data.Velocity.ToN() + Vector3.Cross(data.AngularVelocity.ToN(), shift)).ToJ();
        b.SetComOffset(newOffset);
    }

    // Inertia per kg of a body without solid shapes: that of a 1 m cube (1/6 m²).
    private const float FallbackInertiaPerKg = 1f / 6f;

    /// <summary>
    /// Gives the collider's pose as seen from the frame: with no rotation, an origin at x = 10 and
    /// a collider at x = 12 give 2. Normalizing keeps rounding out of the rotation.
    /// </summary>
    private static ShapePlacement PlacementIn(SceneObject colliderObject, Vector3 frameOrigin, Quaternion inverseFrameRotation) => new(
        Quaternion.Normalize(inverseFrameRotation * colliderObject.Rotation),
        Vector3.Transform(colliderObject.Position - frameOrigin, inverseFrameRotation),
        colliderObject.LossyScale);

    // A collider watches the objects from itself up to its body (or to the root when static): a move of any of
    // them changes where its shapes are, and a new parent may hand it to another body.
    private void Watch(Collider c, SceneObject? end)
    {
        // The end object is left out, so a collider on the body's own object has an empty chain.
        // Call Unwatch first: clearing the list here does not remove the old listeners.
        c.WatchEnd = end;
        c.WatchChain.Clear();
        for (var cur = c.Object; cur is not null && !ReferenceEquals(cur, end); cur = cur.Parent)
        {
            c.WatchChain.Add(cur);
            cur.PlacementListeners.Add(c.PlacementHandler);
        }
    }

    /// <summary>
    /// Goes by the recorded chain and not the current parents, which may have changed since the
    /// listeners were added.
    /// </summary>
    private static void Unwatch(Collider c)
    {
        for (var i = 0; i < c.WatchChain.Count; i++) c.WatchChain[i].PlacementListeners.Remove(c.PlacementHandler);
        c.WatchChain.Clear();
        c.WatchEnd = null;
    }

    /// <summary>
    /// Finds changes of parent by comparing the recorded parents with the current ones, and only
    /// queues the work for the next sync. Colliders already queued or without a Jitter body are
    /// skipped.
    /// </summary>
    private void ValidateWatchChains()
    {
        // A body object given a new parent without keeping its world pose has moved: place the body there.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var parent = b.Object.Parent;
            if (ReferenceEquals(parent, b.WatchedParent)) continue;
            b.WatchedParent = parent;
            b.IsNested = parent is not null && FindOwner(parent) is not null;
            b.TeleportPending = true;
            _dirty = true;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.NeedsResolve && c.JitterBody is not null && !ChainIntact(c)) QueueResolve(c);
        }
    }

    /// <summary>
    /// Each recorded object must still have the next one as its parent, and the last one must have
    /// WatchEnd: for a wheel and an axle under a car, wheel to axle and axle to car. For a static
    /// collider WatchEnd is null, so the last object must still be a root.
    /// </summary>
    private static bool ChainIntact(Collider c)
    {
        var chain = c.WatchChain;
        if (chain.Count == 0) return ReferenceEquals(c.Object, c.WatchEnd);
        for (var k = 0; k < chain.Count; k++)
        {
            var expectedParent = k + 1 < chain.Count ? chain[k + 1] : c.WatchEnd;
            if (!ReferenceEquals(chain[k].Parent, expectedParent)) return false;
        }
        return true;
    }

    /// <summary>
    /// Checks in debug builds that no parent has changed since it was recorded. A collider waiting
    /// to be resolved is excused, as its chain is about to be made anew.
    /// </summary>
    [Conditional("DEBUG")]
    private void AssertWatchChainsIntact()
    {
        for (var i = 0; i < _bodies.Count; i++)
            Debug.Assert(ReferenceEquals(_bodies[i].Object.Parent, _bodies[i].WatchedParent), $"body '{_bodies[i].Name}' got a new parent that was not counted");
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Debug.Assert(c.NeedsResolve || c.JitterBody is null || ChainIntact(c), $"collider '{c.Name}' lost its watch chain without a counted reparent");
        }
    }
}
