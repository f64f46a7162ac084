using Kestro.Engine;

namespace Kestro;

/// <summary>A component of which a scene holds one: a second one removes its own component and stays quiet.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // Per host, so that two games in one process each keep their own.
    private static readonly HostLocal<T?> _instance = new();

    /// <summary>Keep the registered instance's object through scene loads.</summary>
    public bool dontDestroyOnLoad;

    /// <summary>The registered instance, or null once it is gone.</summary>
    public static T? Instance => _instance.Value is { } i && i.IsAlive() ? i : null;

    protected sealed override void OnCreate()
    {
        var current = _instance.For(Host);
        if (current is not null && current.IsAlive())
        {
            Destroy();
            return;
        }
        _instance.Set(Host, (T)this);
        if (dontDestroyOnLoad) Host.Scenes.KeepAcrossLoads(Object);
        AwakeSingleton();
    }

    /// <summary>Creation work of the registered instance.</summary>
    protected virtual void AwakeSingleton() { }
}
