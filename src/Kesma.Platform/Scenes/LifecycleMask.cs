/*
 * Reflects over a component type once to find which frame steps it overrides and its execution
 * order, then answers later lookups for that type from a cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kesma.Platform.Scenes;

/// <summary>Which frame steps a component type overrides, found once per type by reflection.</summary>
[Flags]
internal enum LifecycleMask
{
    None = 0,
    Update = 1,
    AfterUpdate = 2,
    PhysicsStep = 4,
}

internal static class LifecycleTable
{
    static readonly ConcurrentDictionary<Type, (LifecycleMask mask, int order)> cache = new();

    /// <summary>
    /// Racing first calls may both run Compute, which is harmless because its result depends only
    /// on the type.
    /// </summary>
    public static (LifecycleMask mask, int order) Of(Type type) => cache.GetOrAdd(type, Compute);

    static (LifecycleMask, int) Compute(Type type)
    {
        var mask = LifecycleMask.None;
        // Overriding OnUpdate and OnPhysicsStep, for example, gives 1 | 4 = 5.
        if (Overrides(type, "OnUpdate")) mask |= LifecycleMask.Update;
        if (Overrides(type, "OnAfterUpdate")) mask |= LifecycleMask.AfterUpdate;
        if (Overrides(type, "OnPhysicsStep")) mask |= LifecycleMask.PhysicsStep;
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.order ?? 0;
        return (mask, order);
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts; a same-named method that
        // does not override Component's own does not.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
