/*
 * Copies authored fields between two components of one type by a reflection plan cached per type.
 * The constructor walks the class chain and KindOf sorts each field by its declared type; Copy
 * then moves the values, swapping originals for copies through the map. The map must therefore
 * hold the tree's copies before Copy runs.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using KickArena.Platform.Core;

namespace KickArena.Platform.Scene;

/// <summary>
/// How to copy one component type: its <see cref="AuthoredAttribute"/> fields, public or not, up
/// the class chain. Computed once per type. References to objects or components inside the
/// copied tree are remapped to their copies (also inside arrays and lists of them); everything
/// else is shared.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> Cache = new();

    private readonly FieldPlan[] _fields;

    private CopyPlan(Type type)
    {
        var fields = new List<FieldPlan>();
        // Reflection on a derived type leaves out private fields of its bases, so each level is
        // asked in turn; DeclaredOnly keeps inherited fields from being listed twice.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(AuthoredAttribute), inherit: true))
                {
                    if (f.IsInitOnly)
                    {
                        // Thrown while the plan is being built, so nothing is cached and each
                        // later Get for this type throws again.
                        throw new InvalidOperationException($"The authored field {t.Name}.{f.Name} is read-only and cannot be copied.");
                    }

                    fields.Add(new FieldPlan(f, KindOf(f.FieldType)));
                }
            }
        }

        _fields = fields.ToArray();
    }

    public static CopyPlan Get(Type type) => Cache.GetOrAdd(type, static t => new CopyPlan(t));

    public void Copy(Component source, Component target, IReadOnlyDictionary<object, object> map)
    {
        foreach (var plan in _fields)
        {
            var value = plan.Field.GetValue(source);
            plan.Field.SetValue(target, plan.Kind switch
            {
                FieldKind.Reference => Remap(value, map),
                FieldKind.Array => RemapArray((Array?)value, map),
                FieldKind.List => RemapList((IList?)value, map),
                _ => value,
            });
        }
    }

    /// <summary>
    /// A reference to something outside the copied tree has no entry in the map and stays as it is.
    /// </summary>
    private static object? Remap(object? value, IReadOnlyDictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var copy) ? copy : value;

    private static Array? RemapArray(Array? source, IReadOnlyDictionary<object, object> map)
    {
        if (source is null)
        {
            return null;
        }

        // Built from the runtime element type, so a MeshRenderer[] held in a Component[] field
        // stays a MeshRenderer[]. The copy gets its own array even when no element is remapped.
        var copy = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            copy.SetValue(Remap(source.GetValue(i), map), i);
        }

        return copy;
    }

    private static IList? RemapList(IList? source, IReadOnlyDictionary<object, object> map)
    {
        if (source is null)
        {
            return null;
        }

        // Needs a parameterless constructor on the list's runtime type, which List<T> has. Order
        // and null items are kept.
        var copy = (IList)Activator.CreateInstance(source.GetType())!;
        foreach (var item in source)
        {
            copy.Add(Remap(item, map));
        }

        return copy;
    }

    private static FieldKind KindOf(Type type)
    {
        // An object field may hold a component at run time, so it is looked up too; a value not in
        // the map passes through unchanged.
        if (IsSceneReference(type) || type == typeof(object))
        {
            return FieldKind.Reference;
        }

        if (type.IsArray && IsSceneReference(type.GetElementType()!))
        {
            return FieldKind.Array;
        }

        // Only fields declared as List<> get a new list: one declared IReadOnlyList<Component> was
        // already taken as a Reference above.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsSceneReference(type.GetGenericArguments()[0]))
        {
            return FieldKind.List;
        }

        return FieldKind.Shared;
    }

    /// <summary>
    /// Interfaces count because a component may implement them.
    /// </summary>
    private static bool IsSceneReference(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && type != typeof(IEnumerable));

    private enum FieldKind
    {
        Shared,
        Reference,
        Array,
        List,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);
}
