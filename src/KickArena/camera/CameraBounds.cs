using System.Numerics;

namespace KickArena.Camera;

/// <summary>A rectangle of the horizontal plane.</summary>
/// <param name="Position">Its centre (x, z).</param>
/// <param name="HalfSize">Half its extent along x and z.</param>
public record struct CameraBounds(Vector2 Position, Vector2 HalfSize);
