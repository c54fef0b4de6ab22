using KickArena.Platform.Core;

namespace KickArena.Map;

/// <summary>
/// The catalogue of tile maps of one map configuration. A catalogue may also bring the floor,
/// wall and corner of its own look; the arena builder falls back to its own pieces for those it
/// leaves unset.
/// </summary>
public sealed class TileMapDatabase
{
    private readonly RandomService _random;

    /// <summary>The tile maps a tile is drawn from, each equally likely.</summary>
    public readonly TileMapElement[] tilesMaps;

    /// <param name="random">The game's shared random generator.</param>
    /// <param name="tilesMaps">The catalogue.</param>
    public TileMapDatabase(RandomService random, TileMapElement[] tilesMaps)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(tilesMaps);
        _random = random;
        this.tilesMaps = tilesMaps;
    }

    /// <summary>The look's floor, or none for the builder's own.</summary>
    public TileManager.DetailInfo? surfaceInfo { get; init; }

    /// <summary>The look's border wall, or none for the builder's own.</summary>
    public TileManager.DetailInfo? wallInfo { get; init; }

    /// <summary>The look's corner piece, or none for the builder's own.</summary>
    public TileManager.DetailInfo? angleInfo { get; init; }

    /// <summary>A tile map drawn uniformly from the catalogue (one draw of the shared generator).</summary>
    public TileMapElement GetRandomTileMap()
    {
        if (tilesMaps.Length == 0)
        {
            // Content loading refuses empty catalogues; a hand-made one fails here, not with an index error.
            throw new InvalidOperationException("The tile-map catalogue is empty: an arena needs at least one tile map.");
        }

        return tilesMaps[_random.Range(0, tilesMaps.Length)];
    }
}
