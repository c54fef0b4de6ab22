using System.Collections.Concurrent;

namespace KickArena.Platform.Scene;

/// <summary>
/// What the engine knows of a component type, put together once per type from the compiled plans
/// of its class chain (<see cref="ComponentPlans"/>): which callbacks it overrides, how to make one
/// and how to copy its authored fields, public or not, up the chain. References to objects or
/// components inside a copied tree are remapped to their copies (also inside arrays and lists of
/// them); everything else is shared.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Type _type;
    private readonly Func<Component>? _create;
    private readonly AuthoredFieldCopy[] _copies;

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        var callbacks = ComponentCallbacks.None;
        var copies = new List<AuthoredFieldCopy>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (!ComponentPlans.TryGet(t, out var plan))
            {
                throw new InvalidOperationException(
                    $"The component type {t} has no compiled plan: its assembly was built without the scene generator (Directory.Build.props adds it to every project).");
            }

            if (t == type)
            {
                _create = plan.Create;
            }

            callbacks |= plan.Callbacks;
            if (plan.Copy is not null)
            {
                copies.Add(plan.Copy);
            }
        }

        _copies = copies.ToArray();
        HasFixedUpdate = (callbacks & ComponentCallbacks.FixedUpdate) != 0;
        HasUpdate = (callbacks & ComponentCallbacks.Update) != 0;
        HasLateUpdate = (callbacks & ComponentCallbacks.LateUpdate) != 0;
        HasStart = (callbacks & ComponentCallbacks.Start) != 0;
        HasCollisionCallbacks = (callbacks & ComponentCallbacks.Collision) != 0;
    }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasStart { get; }

    public bool HasCollisionCallbacks { get; }

    /// <summary>True for a type that can be made: concrete, with a parameterless constructor.</summary>
    public bool CanCreate => _create is not null;

    /// <summary>
    /// Two threads may both build an entry for a new type, but one is kept, and the result depends
    /// on the type alone.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>A new component of this type, not yet on any object.</summary>
    public Component Create() =>
        _create?.Invoke() ?? throw new InvalidOperationException($"{_type.Name} is abstract or has no parameterless constructor, so it cannot be made.");

    /// <summary>Copies every authored field of <paramref name="source"/> to <paramref name="target"/>, of this type too.</summary>
    public void CopyAuthored(Component source, Component target, IReadOnlyDictionary<object, object> map)
    {
        foreach (var copy in _copies)
        {
            copy(source, target, map);
        }
    }
}
