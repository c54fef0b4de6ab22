using KickArena.Map;

namespace KickArena.Content;

/// <summary>The authored levels of one map configuration, in play order.</summary>
/// <param name="Map">The name of the map look (and tile-map catalogue) they use.</param>
/// <param name="Levels">The levels.</param>
public sealed record LevelBlockInfo(string Map, IReadOnlyList<LevelConfig> Levels);
