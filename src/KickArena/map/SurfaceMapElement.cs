using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>Marks a floor piece.</summary>
public sealed class SurfaceMapElement : Component
{
}
