using System.Collections.Concurrent;
using System.ComponentModel;

namespace KickArena.Platform.Scene;

/// <summary>The callbacks of <see cref="Component"/> a class overrides.</summary>
[Flags]
public enum ComponentCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
    Collision = 16,
}

/// <summary>Copies the authored fields one class declares from a component to its copy; <paramref name="map"/> pairs the copied tree's objects and components with their copies.</summary>
public delegate void AuthoredFieldCopy(Component source, Component target, IReadOnlyDictionary<object, object> map);

/// <summary>
/// The plans of the component types, written at compile time by the scene generator (every
/// project builds with it) and registered when their assembly is first touched: how to make one,
/// which callbacks it overrides, and how to copy the authored fields of each class. Nothing here
/// is meant to be called by hand.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ComponentPlans
{
    private static readonly ConcurrentDictionary<Type, Registration> Registrations = new();

    /// <summary>
    /// Registers one class of components: <paramref name="type"/> is the class, or the generic
    /// definition of a generic one; <paramref name="create"/> makes one (none for an abstract class);
    /// <paramref name="copy"/> copies the authored fields the class itself declares (none without any).
    /// </summary>
    public static void Register(Type type, Func<Component>? create, ComponentCallbacks callbacks, AuthoredFieldCopy? copy)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!Registrations.TryAdd(type, new Registration(create, callbacks, copy)))
        {
            throw new InvalidOperationException($"The component type {type} is registered twice.");
        }
    }

    /// <summary>The copy of a reference inside the copied tree, or the reference itself.</summary>
    public static T? Remap<T>(T? value, IReadOnlyDictionary<object, object> map)
        where T : class =>
        value is not null && map.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>A new array of the same type with every reference remapped.</summary>
    public static T[]? RemapArray<T>(T[]? source, IReadOnlyDictionary<object, object> map)
        where T : class
    {
        if (source is null)
        {
            return null;
        }

        // A clone keeps the array's run-time type, which may be more derived than the field's.
        var copy = (T[])source.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = Remap(copy[i], map)!;
        }

        return copy;
    }

    /// <summary>A new list with every reference remapped.</summary>
    public static List<T>? RemapList<T>(List<T>? source, IReadOnlyDictionary<object, object> map)
        where T : class
    {
        if (source is null)
        {
            return null;
        }

        var copy = new List<T>(source.Count);
        foreach (var item in source)
        {
            copy.Add(Remap(item, map)!);
        }

        return copy;
    }

    internal static bool TryGet(Type type, out Registration registration) =>
        Registrations.TryGetValue(type.IsGenericType ? type.GetGenericTypeDefinition() : type, out registration!);

    internal sealed record Registration(Func<Component>? Create, ComponentCallbacks Callbacks, AuthoredFieldCopy? Copy);
}
