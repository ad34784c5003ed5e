/*
 * Finds by reflection which frame and application hooks a component type overrides, and remembers
 * the answer per type. Lifecycle asks as a component awakes and adds it only to the matching sets.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum LifecycleHooks
{
    /// <summary>
    /// Values are single bits to be combined: a type overriding Update and OnGUI gets 2 | 8 = 10.
    /// </summary>
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
    ApplicationEvents = 16,
}

internal static class LifecycleHookCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> s_cache = new();

    public static LifecycleHooks For(Type type) => s_cache.GetOrAdd(type, Scan);

    private static LifecycleHooks Scan(Type type)
    {
        var hooks = LifecycleHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= LifecycleHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) hooks |= LifecycleHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= LifecycleHooks.LateUpdate;
        if (Overrides(type, nameof(Component.OnGUI))) hooks |= LifecycleHooks.OnGUI;
        // Overriding one of the three is enough to be listed for all of them; the others then
        // reach the inherited method.
        if (Overrides(type, nameof(Component.OnApplicationPause), typeof(bool)) ||
            Overrides(type, nameof(Component.OnApplicationFocus), typeof(bool)) ||
            Overrides(type, nameof(Component.OnApplicationQuit)))
            hooks |= LifecycleHooks.ApplicationEvents;
        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        // DeclaringType is the class that supplies the method, so an override inherited from a
        // class between Component and this type counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
