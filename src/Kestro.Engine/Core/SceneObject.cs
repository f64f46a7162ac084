using System.Diagnostics;
namespace Kestro.Engine;

/// <summary>A node of the scene graph: name, tag, layer, activation, children and components.
/// A new object is detached (a template); it comes alive when it joins a running scene.</summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    internal EngineHost? Host;
    internal Scene? OwnerScene;
    internal bool IsDestroyed;
    internal bool DestroyQueued;

    public SceneObject(string name = "Object") => Name = name;

    public SceneObject(string name, SceneObject? parent) : this(name)
    {
        if (parent is not null) SetParent(parent, false);
    }

    public string Name
    {
        get => _name;
        set { _name = value; if (Host is not null) { Host.LookupChanges++; Host.NamingChanges++; } }
    }
    public string Tag
    {
        get => _tag;
        set { _tag = value; if (Host is not null) Host.LookupChanges++; }
    }
    private string _name = "";
    private string _tag = "Untagged";

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerListeners.Tell(this);
        }
    }

    /// <summary>Told when <see cref="Layer"/> changes (physics refilters the shapes).</summary>
    internal ObjectListeners LayerListeners;

    /// <summary>Whether this object joined a running scene and was not destroyed.</summary>
    public bool IsLive => Host is not null && !IsDestroyed;
    public Scene? Scene => OwnerScene;
    public SceneObject? Parent => _parent;
    public SceneObject Root { get { var o = this; while (o._parent is not null) o = o._parent; return o; } }
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (_parent is null || _parent.ActiveInHierarchy);

    /// <summary>Turns the object on or off; children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (Host is not null) Host.LookupChanges++;
        if (Host is not null && wasActive != ActiveInHierarchy) Host.OnHierarchyActivationChanged(this, !wasActive);
    }

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many here later allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? OwnerScene?.RootIndex(this) ?? 0;

    /// <summary>Reparents the object. With <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");

        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (keepWorldPose) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }
        var wasActive = ActiveInHierarchy;
        var oldHost = Host;

        if (_parent is not null) _parent._children.Remove(this);
        else OwnerScene?.RemoveRoot(this);
        _parent = parent;
        if (oldHost is not null) oldHost.HierarchyChanges++;
        if (parent?.Host is { } joined && !ReferenceEquals(joined, oldHost)) joined.HierarchyChanges++;
        if (parent is not null) parent._children.Add(this);
        Debug.Assert(parent is null || parent._children.Contains(this), "a child missing from its parent's children");

        var newHost = parent is null ? (OwnerScene is not null ? oldHost : null) : parent.Host;
        var newScene = parent is null ? null : parent.OwnerScene;
        if (parent is null && OwnerScene is not null && oldHost is not null)
        {
            // A live object moved to the root stays in its scene.
            newScene = OwnerScene;
            OwnerScene.AddRoot(this);
        }

        if (keepWorldPose)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            var inv = Quaternion.Inverse(parentRot);
            _localRotation = Quaternion.Normalize(inv * worldRot);
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkPlacementDirty();

        if (!ReferenceEquals(oldHost, newHost) || !ReferenceEquals(OwnerScene, newScene))
        {
            if (oldHost is not null && newHost is null) oldHost.OnObjectLeaving(this, wasActive);
            SetSceneRecursive(newScene, newHost);
            if (newHost is not null && oldHost is null) newHost.OnObjectJoined(this);
        }
        else if (Host is not null && wasActive != ActiveInHierarchy)
        {
            Host.OnHierarchyActivationChanged(this, !wasActive);
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene, EngineHost? host)
    {
        OwnerScene = scene;
        Host = host;
        for (var i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene, host);
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
            if (Host is not null) Host.NamingChanges++;
        }
        else OwnerScene?.RemoveRoot(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; on a live object its creation hook runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (fields already set); on a live object its creation hook runs at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.OwnerObject is not null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.OwnerObject.Name}'");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.OwnerObject = this;
        _components.Add(component);
        // Looked up here, while the scene is built, so a hidden object shown later does not inspect its types then.
        ComponentHooks.Of(component.GetType());
        Host?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentNow(Component component) => _components.Remove(component);

    /// <summary>Destroys this object and its children at the end of the frame (at once when detached).</summary>
    public void Destroy()
    {
        if (Host is not null) Host.Destroy(this);
        else DestroyDetached();
    }

    internal void DestroyDetached()
    {
        DetachFromParentForDestroy();
        MarkDestroyedRecursive();
    }

    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        for (var i = 0; i < _components.Count; i++) _components[i].Flags |= ComponentFlags.Destroyed;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDestroyedRecursive();
    }

    public override string ToString() => Name;
}
