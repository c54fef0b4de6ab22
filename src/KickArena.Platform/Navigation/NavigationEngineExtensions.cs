using KickArena.Platform.Core;

namespace KickArena.Platform.Navigation;

/// <summary>The navigation services of an engine.</summary>
public static class NavigationEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The navigation meshes, their build and their queries.</summary>
        public NavigationSystem Navigation => engine.GetModule<NavigationSystem>();
    }
}
