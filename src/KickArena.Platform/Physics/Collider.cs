using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>The base of every collider shape.</summary>
public abstract class Collider : Component
{
}
