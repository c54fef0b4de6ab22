using System.Numerics;

namespace KickArena.Content;

/// <summary>One authored piece of a tile map.</summary>
/// <param name="Kind">What stands there.</param>
/// <param name="Position">Where it stands, relative to the tile's corner with the smallest x and z (the tile spans 0 to 10).</param>
/// <param name="Yaw">Its turn about the vertical axis, degrees.</param>
/// <param name="Scale">Its scale on each axis, relative to the kind's own size.</param>
public sealed record ObstaclePlacementInfo(ObstacleKind Kind, Vector3 Position, float Yaw, Vector3 Scale);
