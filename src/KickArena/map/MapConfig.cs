using System.Collections.ObjectModel;

namespace KickArena.Map;

/// <summary>A tile-map catalogue and the levels, in play order, that draw their tiles from it.</summary>
public sealed class MapConfig
{
    /// <summary>The tile-map catalogue every level of this configuration draws from.</summary>
    private readonly TileMapDatabase _setting;

    /// <summary>The levels, in play order.</summary>
    private readonly LevelConfig[] _levels;

    private readonly ReadOnlyCollection<LevelConfig> _levelList;

    public MapConfig(TileMapDatabase setting, LevelConfig[] levels, string name = "")
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentNullException.ThrowIfNull(levels);
        _setting = setting;
        _levels = (LevelConfig[])levels.Clone();
        _levelList = new ReadOnlyCollection<LevelConfig>(_levels);
        Name = name;
    }

    /// <summary>The configuration's name in the content (for messages and tools).</summary>
    public string Name { get; }

    public TileMapDatabase Setting => _setting;

    public IReadOnlyList<LevelConfig> Levels => _levelList;

    public override string ToString() => Name;
}
