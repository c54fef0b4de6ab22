using KickArena.Map;

namespace KickArena.Content;

/// <summary>
/// The validated authored content of the arena: map looks with their tile maps, the levels in
/// play order, and the navigation agent types and build settings. Plain data: templates are
/// made from it by <see cref="ArenaTemplates"/>.
/// </summary>
public sealed class ArenaContent
{
    /// <summary>The content file of the map looks and tile maps.</summary>
    public const string MapsFile = "maps.json";

    /// <summary>The content file of the levels.</summary>
    public const string LevelsFile = "levels.json";

    /// <summary>The content file of the navigation agent types and build settings.</summary>
    public const string NavigationFile = "navigation.json";

    public required IReadOnlyList<MapStyleInfo> Styles { get; init; }

    /// <summary>Length of the final block of levels that repeats once all have been played.</summary>
    public required int RepeatLastCount { get; init; }

    /// <summary>The map configurations' levels, in play order.</summary>
    public required IReadOnlyList<LevelBlockInfo> Blocks { get; init; }

    /// <summary>The navigation agent types.</summary>
    public required IReadOnlyList<AgentTypeInfo> Agents { get; init; }

    /// <summary>The arena builder's navigation settings.</summary>
    public required NavMeshInfo ArenaNavMesh { get; init; }

    /// <summary>The agent type of the player (its radius sets where the player can stand).</summary>
    public required int PlayerAgentId { get; init; }

    /// <summary>The agent type of the NPCs.</summary>
    public required int NpcAgentId { get; init; }

    /// <summary>The number of authored levels.</summary>
    public int LevelCount
    {
        get
        {
            var n = 0;
            foreach (var b in Blocks)
            {
                n += b.Levels.Count;
            }

            return n;
        }
    }

    /// <summary>The look of a name (the loader has checked that every level's look exists).</summary>
    public MapStyleInfo Style(string name)
    {
        foreach (var s in Styles)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        throw new KeyNotFoundException($"The map look '{name}' is not in {ContentDirectory.DisplayName(MapsFile)}.");
    }

    /// <summary>The agent type of an id.</summary>
    public AgentTypeInfo Agent(int id)
    {
        foreach (var a in Agents)
        {
            if (a.Id == id)
            {
                return a;
            }
        }

        throw new KeyNotFoundException($"The agent type {id} is not in {ContentDirectory.DisplayName(NavigationFile)}.");
    }
}
