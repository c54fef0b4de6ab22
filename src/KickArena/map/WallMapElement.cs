using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>Marks a wall piece.</summary>
public sealed class WallMapElement : Component
{
}
