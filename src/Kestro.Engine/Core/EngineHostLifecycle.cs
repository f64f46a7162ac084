/*
 * Takes components through their states: created once, then listening or not as the object's
 * activity and their own switch change, and at last destroyed. Notices that an object joined, left
 * or was switched walk its tree and end in Listen or Unlisten, which keep the hook lists and the
 * component's slots in step. Destroy only queues, and ProcessDestroyQueue does the work later.
 * Hooks can call back into this code, so state flags are set before the enable, disable and create
 * hooks run.
 */
namespace Kestro.Engine;

// Creation, activation, disabling and destruction of objects and components.
public sealed partial class EngineHost
{
    // The lifecycle calls, made with the host: a lambda is turned into its delegate the first time its line runs, which
    // for the disable and destroy calls is the first object destroyed in the middle of a drive (a coin, a sign).
    private readonly Action<Component> _createHook = static x => x.RunCreate();
    private readonly Action<Component> _enableHook = static x => x.RunEnabled();
    private readonly Action<Component> _startHook = static x => x.RunStart();
    private readonly Action<Component> _disableHook = static x => x.RunDisabled();
    private readonly Action<Component> _destroyHook = static x => x.RunDestroyed();

    internal void OnObjectJoined(SceneObject root)
    {
        if (root.ActiveInHierarchy) ActivateTree(root);
    }

    internal void OnObjectLeaving(SceneObject root, bool wasActive)
    {
        if (wasActive) DeactivateTree(root);
    }

    internal void OnHierarchyActivationChanged(SceneObject obj, bool becameActive)
    {
        if (becameActive) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        var o = c.OwnerObject!;
        // A component added to an object that is not live or not active waits here; ActivateTree
        // creates it once the object comes alive.
        if (!o.IsLive || !o.ActiveInHierarchy) return;
        CreateAndEnable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var o = c.OwnerObject;
        if (o is null || !o.IsLive || !o.ActiveInHierarchy || !c.IsCreated || c.IsDestroyed) return;
        if (c.Enabled) Listen(c);
        else Unlisten(c);
    }

    private void ActivateTree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || !obj.IsLive) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) CreateAndEnable(comps[i]);
        var children = obj.Children;
        // A child that is itself switched off is skipped with its whole subtree, as nothing below
        // it can be active.
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) ActivateTree(children[i]);
    }

    private void DeactivateTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) Unlisten(comps[i]);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) DeactivateTree(children[i]);
    }

    private void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            // Set before the call, so that an activation caused by the hook cannot run Create a
            // second time.
            c.Flags |= ComponentFlags.Created;
            Call(c, _createHook, "Create");
            // The creation hook may have switched the object or the component off.
            if (c.IsDestroyed || c.OwnerObject is not { ActiveInHierarchy: true, IsLive: true }) return;
        }
        if (c.Enabled) Listen(c);
    }

    private void Listen(Component c)
    {
        if (c.IsListening) return;
        c.Flags |= ComponentFlags.Listening;
        StructureChanges++;
        var mask = ComponentHooks.Of(c.GetType());
        if ((mask & HookMask.PhysicsStep) != 0) c.PhysicsSlot = _physicsHooks.Add(c);
        if ((mask & HookMask.Update) != 0) c.UpdateSlot = _updateHooks.Add(c);
        if ((mask & HookMask.AfterUpdate) != 0) c.AfterUpdateSlot = _afterUpdateHooks.Add(c);
        c.ListeningSlot = _listening.Add(c);
        // Unlisten leaves PendingStart set, so a component switched off and on again before its
        // start is not queued twice.
        if (!c.IsStarted && !c.PendingStart) { c.PendingStart = true; _pendingStarts.Add(c); }
        // Called last: if the hook switches the component off again, Unlisten finds its slots
        // already filled in.
        Call(c, _enableHook, "Enabled");
    }

    private void Unlisten(Component c)
    {
        if (!c.IsListening) return;
        c.Flags &= ~ComponentFlags.Listening;
        StructureChanges++;
        // Removing leaves a hole, so other components' slots stay valid. The -1 is ignored by a
        // later Remove, which could otherwise clear a slot since given to another component.
        _physicsHooks.Remove(c.PhysicsSlot); c.PhysicsSlot = -1;
        _updateHooks.Remove(c.UpdateSlot); c.UpdateSlot = -1;
        _afterUpdateHooks.Remove(c.AfterUpdateSlot); c.AfterUpdateSlot = -1;
        _listening.Remove(c.ListeningSlot); c.ListeningSlot = -1;
        Routines.StopAll(c);
        Call(c, _disableHook, "Disabled");
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        Routines.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || (c.Flags & ComponentFlags.DestroyQueued) != 0) return;
        c.Flags |= ComponentFlags.DestroyQueued;
        _destroyComponents.Add(c);
    }

    private void ProcessDestroyQueue()
    {
        // Destroy hooks may queue more destruction; keep going until the queues are empty.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            // Count is read anew on each pass, so a component queued by a hook here is still
            // handled in this loop; one queued during the object loop below waits for the next
            // outer round.
            for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (var i = 0; i < _destroyObjects.Count; i++) DestroyObjectNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        // Disabled comes before Destroyed. A component that was created but is not listening gets
        // only Destroyed, and one never created gets neither.
        Unlisten(c);
        Routines.CancelAll(c);
        if (c.IsCreated) Call(c, _destroyHook, "Destroyed");
        c.Flags |= ComponentFlags.Destroyed;
        c.OwnerObject?.RemoveComponentNow(c);
    }

    /// <summary>
    /// Hooks run while the tree is still whole, and only then is it detached and marked. For an
    /// active parent with one active child, both get Disabled, parent first, before either gets
    /// Destroyed.
    /// </summary>
    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) DeactivateTree(obj);
        RunDestroyHooks(obj);
        StructureChanges++;
        obj.DetachFromParentForDestroy();
        obj.MarkDestroyedRecursive();
    }

    private void RunDestroyHooks(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            Routines.CancelAll(c);
            if (c.IsCreated) Call(c, _destroyHook, "Destroyed");
        }
        var children = obj.Children;
        // Unlike DeactivateTree, this enters switched-off children too, because their components
        // may have been created earlier and still need their Destroyed call.
        for (var i = 0; i < children.Count; i++) RunDestroyHooks(children[i]);
    }
}
