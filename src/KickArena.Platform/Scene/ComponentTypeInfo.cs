/*
 * Uses reflection to learn which engine callbacks a component class overrides, and caches the
 * answer per type. Component.Attach fetches the entry through Get, and CallbackLists.Register then
 * reads the per-frame flags to choose the lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KickArena.Platform.Scene;

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate), Type.EmptyTypes);
        HasUpdate = Overrides(type, nameof(Component.Update), Type.EmptyTypes);
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate), Type.EmptyTypes);
        HasStart = Overrides(type, nameof(Component.Start), Type.EmptyTypes);
        var collision = new[] { typeof(Collision) };
        HasCollisionCallbacks = Overrides(type, nameof(Component.OnCollisionEnter), collision)
            || Overrides(type, nameof(Component.OnCollisionStay), collision)
            || Overrides(type, nameof(Component.OnCollisionExit), collision);
    }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasStart { get; }

    public bool HasCollisionCallbacks { get; }

    /// <summary>
    /// Two threads may both build an entry for a new type, but one is kept, and the result depends
    /// on the type alone.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // An override inherited from a class between Component and this type counts. A method that
        // hides the callback with "new" does not: its base definition is itself, not Component's.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
