using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// An authored tile map: the pieces that stand on one tile. It lives on a template and is only
/// read; the builder copies its pieces, never the tile map itself.
/// </summary>
public sealed class TileMapElement : Component
{
    /// <summary>The extent of every tile along world x (X) and world z (Y), in world units.</summary>
    public static readonly Vector2 Size = new(10f, 10f);

    /// <summary>The tile's own floor object, if the template has one (the builder does not read it).</summary>
    [Authored]
    public SceneObject? surface;

    /// <summary>The pieces of the tile, in placement order.</summary>
    [Authored]
    public ObstacleInfo[] obstacles = [];

    public IReadOnlyList<ObstacleInfo> Obstacles => obstacles;
}
