namespace Kestro.Engine;

/// <summary>Assets loaded by name. Content registers a factory per name; the first load builds the asset and later loads share it.</summary>
public static class Assets
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);

    /// <summary>Registers how to build the asset called <paramref name="name"/>; a later registration replaces it.</summary>
    public static void Register(string name, Func<object> factory)
    {
        lock (Gate)
        {
            Factories[name] = factory;
            Loaded.Remove(name);
        }
    }

    public static bool IsRegistered(string name) { lock (Gate) return Factories.ContainsKey(name); }

    /// <summary>The asset called <paramref name="name"/> as a <typeparamref name="T"/>, or null when there is none of that kind.</summary>
    public static T? Load<T>(string name) where T : class
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(name, out var existing)) return existing as T;
            if (!Factories.TryGetValue(name, out var factory)) return null;
            var asset = factory();
            Loaded[name] = asset;
            return asset as T;
        }
    }

    /// <summary>A new <typeparamref name="T"/> from the factory of <paramref name="name"/>, shared with nobody: for an
    /// asset a run changes, so that two runs in one process never see each other's changes.</summary>
    public static T? Build<T>(string name) where T : class
    {
        Func<object>? factory;
        lock (Gate)
            if (!Factories.TryGetValue(name, out factory)) return null;
        return factory() as T;
    }

    /// <summary>Forgets built assets so the next load builds them again (tests).</summary>
    public static void Unload(string name) { lock (Gate) Loaded.Remove(name); }
}
