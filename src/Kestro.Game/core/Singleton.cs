using Kestro.Engine;

namespace Kestro;

/// <summary>A component of which a scene holds one: a second one removes its own component and stays quiet.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>Keep the registered instance's object through scene loads.</summary>
    public bool dontDestroyOnLoad;

    /// <summary>The registered instance, or null once it is gone.</summary>
    public static T? Instance => _instance.IsAlive() ? _instance : null;

    protected sealed override void OnCreate()
    {
        if (Instance is not null)
        {
            Destroy();
            return;
        }
        _instance = (T)this;
        if (dontDestroyOnLoad) Host.Scenes.KeepAcrossLoads(Object);
        AwakeSingleton();
    }

    /// <summary>Creation work of the registered instance.</summary>
    protected virtual void AwakeSingleton() { }
}
