namespace Kestro.Engine;

/// <summary>Handlers told when something about one scene object changes (its layer, its placement). A list, not an
/// event: taking one of several handlers off an event builds a new delegate, each time one of the colliders under a
/// holder of many (coins, props) goes mid-drive. Kept in a field and called there, never copied.</summary>
internal struct ObjectListeners
{
    private List<Action<SceneObject>>? _listeners;

    public void Add(Action<SceneObject>? listener)
    {
        if (listener is not null) (_listeners ??= new List<Action<SceneObject>>(2)).Add(listener);
    }

    // The last one added first, by reference (an event takes off the last match, and no comparer is made).
    public readonly void Remove(Action<SceneObject>? listener)
    {
        if (listener is null || _listeners is not { } listeners) return;
        for (var i = listeners.Count - 1; i >= 0; i--)
            if (ReferenceEquals(listeners[i], listener)) { listeners.RemoveAt(i); return; }
    }

    public readonly void Tell(SceneObject changed)
    {
        if (_listeners is not { } listeners) return;
        for (var i = 0; i < listeners.Count; i++) listeners[i](changed);
    }
}
