using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>A body the physics world moves.</summary>
public sealed class Rigidbody : Component
{
}
