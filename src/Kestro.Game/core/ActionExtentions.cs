/*
 * Extension calls work on a null delegate, which then does nothing.
 */
namespace Kestro;

/// <summary>Raising events that may have no subscribers.</summary>
public static class ActionExtentions
{
    /// <summary>
    /// An exception in one handler skips the later ones and reaches the caller.
    /// </summary>
    public static void SafeInvoke(this Action? callback) => callback?.Invoke();
    public static void SafeInvoke<T>(this Action<T>? callback, T p) => callback?.Invoke(p);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? callback, T1 p1, T2 p2) => callback?.Invoke(p1, p2);
}
