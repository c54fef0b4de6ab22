namespace KickArena.Sound;

/// <summary>The sound catalogue: the template source and clips of each sound kind.</summary>
public sealed class SoundDatabase
{
    /// <summary>Every kind: the game plays them all, so a catalogue without any of them is refused when content is loaded.</summary>
    public static readonly IReadOnlyList<SoundType> PlayedTypes = Enum.GetValues<SoundType>();

    /// <summary>The entries, in catalogue order.</summary>
    private readonly SoundInfo[] entities;

    public SoundDatabase(IReadOnlyList<SoundInfo> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        this.entities = [.. entities];
    }

    public IReadOnlyList<SoundInfo> Entities => entities;

    /// <summary>The first entry of a kind; a kind the catalogue lacks is a key-not-found error naming it.</summary>
    public SoundInfo GetInfo(SoundType type)
    {
        for (var i = 0; i < entities.Length; i++)
        {
            if (entities[i].SoundType == type)
            {
                return entities[i];
            }
        }

        throw new KeyNotFoundException($"No entity with soundType {type} in SoundDatabase");
    }
}
