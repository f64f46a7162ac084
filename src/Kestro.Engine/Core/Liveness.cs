namespace Kestro.Engine;

/// <summary>The one test for whether a reference to an engine object may still be used.</summary>
public static class Liveness
{
    /// <summary>False for null and for objects whose destruction has taken effect.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null, for destroyed components and for components of destroyed objects.</summary>
    public static bool IsAlive(this Component? component) =>
        component is not null && !component.IsDestroyed && component.OwnerObject is { IsDestroyed: false };
}
