using System.Collections;

namespace Kestro.Engine;

/// <summary>Base of every behaviour attached to a scene object. The engine calls the hooks at fixed moments of the frame.</summary>
public abstract class Component
{
    internal SceneObject? OwnerObject;
    internal ComponentFlags Flags;
    internal int UpdateSlot = -1, PhysicsSlot = -1, AfterUpdateSlot = -1, ListeningSlot = -1;
    internal bool PendingStart;
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object => OwnerObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>Name of the owning object, handy for log lines.</summary>
    public string Name => OwnerObject?.Name ?? GetType().Name;

    /// <summary>Whether the component wants its hooks; it gets them only while its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OwnerObject?.Host?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && OwnerObject is { ActiveInHierarchy: true } o && o.IsLive && (Flags & ComponentFlags.Destroyed) == 0;
    internal bool IsCreated => (Flags & ComponentFlags.Created) != 0;
    internal bool IsStarted => (Flags & ComponentFlags.Started) != 0;
    internal bool IsDestroyed => (Flags & ComponentFlags.Destroyed) != 0;
    internal bool IsListening => (Flags & ComponentFlags.Listening) != 0;

    /// <summary>The engine running this component's scene.</summary>
    public EngineHost Host => OwnerObject?.Host ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene");
    public GameTime Time => Host.Time;
    public Log Log => Host.Log;

    // Lifecycle hooks, in the order the engine calls them.
    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnAfterUpdate() { }
    protected virtual void OnContactBegin(Collision collision) { }
    protected virtual void OnContactStay(Collision collision) { }
    protected virtual void OnContactEnd(Collision collision) { }
    protected virtual void OnTriggerBegin(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerEnd(Collider other) { }
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // The engine calls the hooks through these so that overrides anywhere stay plain 'protected override'.
    internal void RunCreate() => OnCreate();
    internal void RunEnabled() => OnEnabled();
    internal void RunStart() => OnStart();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunUpdate() => OnUpdate();
    internal void RunAfterUpdate() => OnAfterUpdate();
    internal void RunContactBegin(Collision collision) => OnContactBegin(collision);
    internal void RunContactStay(Collision collision) => OnContactStay(collision);
    internal void RunContactEnd(Collision collision) => OnContactEnd(collision);
    internal void RunTriggerBegin(Collider other) => OnTriggerBegin(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerEnd(Collider other) => OnTriggerEnd(other);
    internal void RunAppPause(bool paused) => OnAppPause(paused);
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();

    // Shortcuts that read like the rest of the engine API.
    public T? GetComponent<T>() where T : class => OwnerObject?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => OwnerObject?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => OwnerObject?.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);
    /// <summary>Starts <paramref name="routine"/> on this component's own <paramref name="handle"/> again once that
    /// routine is over, instead of on a new handle: a fade that restarts every few frames allocates nothing. Whoever
    /// else kept the handle sees it running again. Without a finished handle of this component it starts a new one.</summary>
    public RoutineHandle RestartRoutine(RoutineHandle? handle, IEnumerator routine) => Host.Routines.Restart(this, handle, routine);
    public void StopRoutine(RoutineHandle? handle) => OwnerObject?.Host?.Routines.Stop(handle);
    public void StopAllRoutines() => OwnerObject?.Host?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Host.Routines.Invoke(this, action, delay, -1f);
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) => Host.Routines.Invoke(this, action, delay, interval);
    public void CancelInvokes() => OwnerObject?.Host?.Routines.CancelInvokes(this);
    public bool IsInvoking() => OwnerObject?.Host?.Routines.IsInvoking(this) ?? false;

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (OwnerObject?.Host is { } host) host.Destroy(this);
        else OwnerObject?.RemoveComponentNow(this);
    }

    public override string ToString() => $"{GetType().Name} ({Name})";
}

[Flags]
internal enum ComponentFlags : byte
{
    None = 0,
    Created = 1,
    Started = 2,
    Listening = 4,      // in the hook lists: OnEnabled was called and OnDisabled not yet
    DestroyQueued = 8,
    Destroyed = 16,
}
