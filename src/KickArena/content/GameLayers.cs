namespace KickArena.Content;

/// <summary>
/// The physics layers of the game's objects. The arena's navigation mesh is built from the floor
/// and obstacle layers; placement avoids the obstacle layer.
/// </summary>
public static class GameLayers
{
    /// <summary>Objects with no special role.</summary>
    public const int Default = 0;

    /// <summary>The arena floor: walkable, a navigation source, never an obstacle.</summary>
    public const int Floor = 8;

    /// <summary>Tile obstacles, border walls and corners: navigation sources that nothing may stand in.</summary>
    public const int Obstacle = 9;

    /// <summary>The player character.</summary>
    public const int Player = 10;

    /// <summary>The NPC characters.</summary>
    public const int Npc = 11;

    private static readonly (string Name, int Layer)[] Names =
    [
        ("Default", Default),
        ("Floor", Floor),
        ("Obstacle", Obstacle),
        ("Player", Player),
        ("Npc", Npc),
    ];

    /// <summary>The layer of a name used in content files.</summary>
    public static bool TryParse(string name, out int layer)
    {
        foreach (var (n, l) in Names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                layer = l;
                return true;
            }
        }

        layer = -1;
        return false;
    }

    /// <summary>The names content files may use, for messages.</summary>
    public static string KnownNames => string.Join(", ", Array.ConvertAll(Names, n => n.Name));
}
