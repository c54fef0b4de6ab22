using System.Collections.ObjectModel;
using KickArena.Platform.Mathematics;

namespace KickArena.Map;

/// <summary>
/// One authored level: its start side, its size in tiles and its NPCs. Compared by identity: the
/// same record selected twice in a row is not rebuilt.
/// </summary>
public sealed class LevelConfig
{
    /// <summary>Start side of the arena.</summary>
    private readonly LevelDirection _direction;

    /// <summary>Tiles along x (X) and along z (Y); each tile is 10 × 10 world units.</summary>
    private readonly Vector2Int _tileSize;

    /// <summary>The level's NPC population, in authored order.</summary>
    private readonly LevelNpcInfo[] _npcs;

    private readonly ReadOnlyCollection<LevelNpcInfo> _spawnNpcs;

    public LevelConfig(LevelDirection direction, Vector2Int tileSize, LevelNpcInfo[] npcs)
    {
        ArgumentNullException.ThrowIfNull(npcs);
        _direction = direction;
        _tileSize = tileSize;
        _npcs = (LevelNpcInfo[])npcs.Clone();
        _spawnNpcs = new ReadOnlyCollection<LevelNpcInfo>(_npcs);
    }

    public LevelDirection Direction => _direction;

    public Vector2Int TileSize => _tileSize;

    public IReadOnlyList<LevelNpcInfo> SpawnNpcs => _spawnNpcs;

    /// <summary>The total number of NPCs the level lists.</summary>
    public int NpcCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < _npcs.Length; i++)
            {
                total += _npcs[i].Count;
            }

            return total;
        }
    }

    public override string ToString() => $"{_tileSize.X} x {_tileSize.Y} tiles, {_direction}, {NpcCount} NPCs";
}
