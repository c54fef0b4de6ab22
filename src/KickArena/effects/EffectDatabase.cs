namespace KickArena.Effects;

/// <summary>The effect catalogue: which template each effect kind is made from.</summary>
public sealed class EffectDatabase
{
    /// <summary>The kinds the game itself creates: a catalogue without any of them is refused when content is loaded.</summary>
    public static readonly IReadOnlyList<EffectType> CreatedTypes = [EffectType.Shoot, EffectType.Kick, EffectType.BloodyExplosion, EffectType.BloodyPuddle];

    /// <summary>The entries, in catalogue order.</summary>
    private readonly EffectInfo[] entities;

    public EffectDatabase(IReadOnlyList<EffectInfo> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        this.entities = [.. entities];
    }

    public IReadOnlyList<EffectInfo> Entities => entities;

    /// <summary>Whether the catalogue has an entry for <paramref name="type"/>.</summary>
    public bool Contains(EffectType type)
    {
        for (var i = 0; i < entities.Length; i++)
        {
            if (entities[i].Type == type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first entry of a kind; a kind the catalogue lacks is a key-not-found error naming it.</summary>
    public EffectInfo GetInfo(EffectType type)
    {
        for (var i = 0; i < entities.Length; i++)
        {
            if (entities[i].Type == type)
            {
                return entities[i];
            }
        }

        throw new KeyNotFoundException($"No entity with effectType {type} in EffectDatabase");
    }
}
