using KickArena.Platform.Scene;

namespace KickArena.Tests.Core;

/// <summary>A plain component to look up on clones.</summary>
public sealed class Marker : Component
{
}
