/*
 * Finds by reflection which of the three per-frame hooks a component type overrides: Of returns
 * the cached mask, and for a type not seen yet Inspect builds it by asking Overrides about each
 * hook name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestro.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    AfterUpdate = 4,
}

/// <summary>Which per-frame hooks a component type overrides, found once per type so idle components cost nothing.</summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Inspect);

    private static HookMask Inspect(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "OnPhysicsStep")) mask |= HookMask.PhysicsStep;
        if (Overrides(type, "OnUpdate")) mask |= HookMask.Update;
        if (Overrides(type, "OnAfterUpdate")) mask |= HookMask.AfterUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Component's own hook, which rules out an unrelated method of
        // the same name; an override inherited from an intermediate class counts too.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
