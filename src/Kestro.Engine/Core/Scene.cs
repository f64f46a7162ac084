namespace Kestro.Engine;

/// <summary>The running scene: its root objects and scene-wide lookups.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, EngineHost host)
    {
        Name = name;
        BuildIndex = buildIndex;
        Host = host;
    }

    public string Name { get; }
    /// <summary>Index in the build list, or −1 for a scene outside it.</summary>
    public int BuildIndex { get; }
    public EngineHost Host { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a detached object tree at the root; its components come alive now.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent is not null) throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead");
        if (root.IsDestroyed) throw new InvalidOperationException($"'{root.Name}' is destroyed");
        if (ReferenceEquals(root.OwnerScene, this)) return root;
        if (root.Host is not null) throw new InvalidOperationException($"'{root.Name}' is already in a scene");
        AddRoot(root);
        root.SetSceneRecursive(this, Host);
        Host.OnObjectJoined(root);
        return root;
    }

    /// <summary>Creates an empty live object at the root.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    internal void AddRoot(SceneObject root) { if (!_roots.Contains(root)) { _roots.Add(root); Host.LookupChanges++; Host.NamingChanges++; } }
    internal void RemoveRoot(SceneObject root) { if (_roots.Remove(root)) { Host.LookupChanges++; Host.NamingChanges++; } }
    internal int RootIndex(SceneObject root) => _roots.IndexOf(root);

    /// <summary>First object with this name anywhere in the scene (active ones unless <paramref name="includeInactive"/>).</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.IsDestroyed || (!includeInactive && !r.ActiveInHierarchy)) continue;
            if (r.Name == name) return r;
            var found = r.FindDescendant(name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by a path from a root, such as "Canvas/Panel/Button".</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name != rootName || _roots[i].IsDestroyed) continue;
            var found = slash < 0 ? _roots[i] : _roots[i].Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        // Walked without a visitor, whose closure would be allocated on every call (a finish looks the car up).
        for (var i = 0; i < _roots.Count; i++)
            if (FindWithTag(_roots[i], tag) is { } found) return found;
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        if (o.IsDestroyed) return null;
        if (o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        for (var i = 0; i < o.ChildCount; i++)
            if (FindWithTag(o.GetChild(i), tag) is { } found) return found;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Visit(o => { if (o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o); });
        return list;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _roots.Count; i++)
            if (!_roots[i].IsDestroyed) _roots[i].GetComponentsInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(c => c is Component { Enabled: false });
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].IsDestroyed) continue;
            var c = FindEnabled<T>(_roots[i], includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    private static T? FindEnabled<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        foreach (var c in o.Components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        foreach (var child in o.Children)
        {
            var found = FindEnabled<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls <paramref name="visit"/> for every live object of the scene, depth first.</summary>
    public void Visit(Action<SceneObject> visit)
    {
        for (var i = 0; i < _roots.Count; i++) VisitTree(_roots[i], visit);
    }

    private static void VisitTree(SceneObject o, Action<SceneObject> visit)
    {
        if (o.IsDestroyed) return;
        visit(o);
        for (var i = 0; i < o.ChildCount; i++) VisitTree(o.GetChild(i), visit);
    }

    public override string ToString() => BuildIndex >= 0 ? $"{Name} (#{BuildIndex})" : Name;
}
