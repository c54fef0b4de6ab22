using KickArena.Platform.Navigation;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The navigation meshes, their build and their queries.</summary>
    public NavigationSystem Navigation => GetModule<NavigationSystem>();
}
