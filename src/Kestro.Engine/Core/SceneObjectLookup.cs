namespace Kestro.Engine;

// Lookups of components and objects on this object, its children and its parents.
public sealed partial class SceneObject
{
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of kind <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var list = new List<T>(); GetComponents(list); return list; }

    /// <summary>First component of kind <typeparamref name="T"/> on this object or below it, depth first.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/>; this object is searched even when inactive only with that flag.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of kind <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
            if (includeInactive || o.ActiveInHierarchy) o.GetComponents(results);
    }

    /// <summary>Finds a descendant by a path of names such as "A/B/C", relative to this object.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                SceneObject? next = null;
                for (var i = 0; i < current._children.Count; i++)
                    if (segment.SequenceEqual(current._children[i].Name) && !current._children[i].IsDestroyed) { next = current._children[i]; break; }
                if (next is null) return null;
                current = next;
            }
            start = end + 1;
        }
        return current;
    }

    /// <summary>The nearest descendant with this name, breadth first.</summary>
    public SceneObject? FindDescendant(string name, bool includeInactive = true)
    {
        // One queue per thread, reused: lookups run every few frames in some scenes and must not allocate.
        var queue = _searchQueue ??= new Queue<SceneObject>();
        queue.Clear();
        queue.Enqueue(this);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            for (var i = 0; i < o._children.Count; i++)
            {
                var c = o._children[i];
                if (c.IsDestroyed || (!includeInactive && !c.ActiveInHierarchy)) continue;
                if (c.Name == name) { queue.Clear(); return c; }
                queue.Enqueue(c);
            }
        }
        return null;
    }

    [ThreadStatic] private static Queue<SceneObject>? _searchQueue;

    /// <summary>Whether <paramref name="other"/> is this object or one of its descendants.</summary>
    public bool IsSelfOrDescendant(SceneObject? other)
    {
        for (var o = other; o is not null; o = o._parent)
            if (ReferenceEquals(o, this)) return true;
        return false;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Path of names from the root, for log lines.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;
}
