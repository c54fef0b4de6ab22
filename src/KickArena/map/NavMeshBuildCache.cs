using KickArena.Platform.Navigation;

namespace KickArena.Map;

/// <summary>
/// What one arena builder keeps between its navigation builds: the working lists of a build, and
/// the mesh data of its last arena, which the next build writes into once it is no longer active.
/// </summary>
public sealed class NavMeshBuildCache
{
    internal List<NavMeshBuildSource> Sources { get; } = new();

    internal List<NavMeshBuildMarkup> Markups { get; } = new();

    internal List<NavMeshModifier> Modifiers { get; } = new();

    internal List<NavMeshModifierVolume> Volumes { get; } = new();

    /// <summary>The mesh data of the last build.</summary>
    internal NavMeshData? Data { get; set; }
}
