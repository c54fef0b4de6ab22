namespace KickArena.Content;

/// <summary>One authored map look: its palette and its catalogue of tile maps.</summary>
/// <param name="Name">The name levels refer to it by.</param>
/// <param name="Palette">Its colours.</param>
/// <param name="TileMaps">Its tile maps, each equally likely on every tile.</param>
public sealed record MapStyleInfo(string Name, MapPalette Palette, IReadOnlyList<TileMapInfo> TileMaps);
