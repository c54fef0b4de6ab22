using System.Numerics;
using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Effects;

/// <summary>
/// Creates effects by kind from the catalogue through the pool, keeps the live ones (some glued
/// to a moving pivot), retires each to the pool as soon as it reports completion, and clears
/// them all when a level is reset.
/// </summary>
public sealed class EffectManager : Component
{
    private readonly List<Effect> _containers = new();

    private readonly Dictionary<Effect, PivotInfo> _pivots = new(ReferenceEqualityComparer.Instance);

    /// <summary>The effect catalogue.</summary>
    [Authored]
    public EffectDatabase? effectDatabase;

    /// <summary>The pool the effects are drawn from and handed back to.</summary>
    [Authored]
    public PoolManager? poolManager;

    /// <summary>The live effects, in creation order.</summary>
    public IReadOnlyList<Effect> Containers => _containers;

    /// <summary>The live effects that follow a pivot.</summary>
    public IReadOnlyDictionary<Effect, PivotInfo> Pivots => _pivots;

    /// <summary>An effect at <paramref name="position"/>, unturned.</summary>
    public void Create(EffectType type, Vector3 position) => CreateEffect(type, position, Quaternion.Identity, out _);

    /// <summary>An effect at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public void Create(EffectType type, Vector3 position, Quaternion rotation) => CreateEffect(type, position, rotation, out _);

    /// <summary>An effect that follows <paramref name="pivot"/>, unturned.</summary>
    public void Create(EffectType type, SceneObject pivot) => Create(type, pivot, Vector3.Zero, Quaternion.Identity);

    /// <summary>An effect that follows <paramref name="pivot"/> at a world-space <paramref name="offset"/>, unturned.</summary>
    public void Create(EffectType type, SceneObject pivot, Vector3 offset) => Create(type, pivot, offset, Quaternion.Identity);

    /// <summary>An effect that follows <paramref name="pivot"/> at a world-space <paramref name="offset"/>; its rotation stays as given.</summary>
    public void Create(EffectType type, SceneObject pivot, Vector3 offset, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        CreateEffect(type, pivot.Position + offset, rotation, out var effect);
        _pivots[effect] = new PivotInfo(pivot, offset);
    }

    /// <summary>
    /// The common creation step: a copy of the kind's template from the pool, placed in world
    /// space, activated and started. A kind the catalogue lacks fails before anything is made.
    /// </summary>
    public void CreateEffect(EffectType type, Vector3 position, Quaternion rotation, out Effect effectObject)
    {
        var database = effectDatabase ?? throw new InvalidOperationException("The effect manager has no effect catalogue.");
        var pool = poolManager ?? throw new InvalidOperationException("The effect manager has no pool.");
        var template = database.GetInfo(type).GetEffect()
            ?? throw new InvalidOperationException($"The effect catalogue's entry for {type} has no template.");
        effectObject = pool.GetFromPool(template, position, rotation, null);
        effectObject.SceneObject.SetActive(true);
        effectObject.Init();
        _containers.Add(effectObject);
    }

    /// <summary>
    /// Has the pool hold <paramref name="count"/> idle copies of the kind ready, beside the live
    /// ones. Only a preparation: without a catalogue, a pool or the kind nothing is made, and
    /// <see cref="CreateEffect"/> reports the fault when the effect is asked for.
    /// </summary>
    public void Reserve(EffectType type, int count)
    {
        if (effectDatabase is { } database && poolManager is { } pool
            && database.Contains(type) && database.GetInfo(type).GetEffect() is { } template)
        {
            pool.Reserve(template, count);
        }
    }

    /// <summary>Retires the live effect at <paramref name="removeNumber"/> to the pool.</summary>
    public void RemoveElement(int removeNumber)
    {
        var effect = _containers[removeNumber];
        poolManager?.ReturnToPool(effect);
        _pivots.Remove(effect);
        _containers.RemoveAt(removeNumber);
    }

    /// <summary>
    /// How many times every effect was retired at once: whoever keeps effects it created can tell
    /// by it that they are no longer its own.
    /// </summary>
    public int ClearCount { get; private set; }

    /// <summary>Retires every live effect.</summary>
    public void ClearAll()
    {
        ClearCount++;
        for (var i = _containers.Count - 1; i >= 0; i--)
        {
            RemoveElement(i);
        }
    }

    protected override void Update()
    {
        // Backwards, so removing a completed effect leaves the indices still to visit valid.
        for (var i = _containers.Count - 1; i >= 0; i--)
        {
            var effect = _containers[i];
            if (effect.IsCompleted())
            {
                RemoveElement(i);
            }
            else if (_pivots.TryGetValue(effect, out var pivot))
            {
                if (pivot.Pivot.IsDestroyed)
                {
                    // A pivot gone from the scene leaves its effect where it last was.
                    _pivots.Remove(effect);
                }
                else
                {
                    effect.SceneObject.Position = pivot.Pivot.Position + pivot.Offset;
                }
            }
        }
    }

    /// <summary>What an effect follows.</summary>
    /// <param name="Pivot">The object followed.</param>
    /// <param name="Offset">World-space offset from the pivot's position.</param>
    public readonly record struct PivotInfo(SceneObject Pivot, Vector3 Offset);
}
