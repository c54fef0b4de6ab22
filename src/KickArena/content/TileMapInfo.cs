namespace KickArena.Content;

/// <summary>One authored tile map: a name and the pieces standing on the tile.</summary>
/// <param name="Name">The tile map's name, for messages and tools.</param>
/// <param name="Obstacles">Its pieces, in placement order.</param>
public sealed record TileMapInfo(string Name, IReadOnlyList<ObstaclePlacementInfo> Obstacles);
