using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>One piece of a tile map.</summary>
/// <param name="Obj">The template to copy.</param>
/// <param name="Position">Where the copy stands, relative to the tile's corner with the smallest x and z (the tile spans 0 to 10).</param>
/// <param name="Rotation">The copy's world rotation.</param>
/// <param name="Scale">The copy's local scale.</param>
public readonly record struct ObstacleInfo(SceneObject Obj, Vector3 Position, Quaternion Rotation, Vector3 Scale);
