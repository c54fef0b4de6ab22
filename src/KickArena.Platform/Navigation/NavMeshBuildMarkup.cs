using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Tells the source collector how to treat an object and everything under it; the markup whose
/// root is the nearest ancestor of a source wins.
/// </summary>
public struct NavMeshBuildMarkup
{
    /// <summary>The object the markup applies to, with its descendants.</summary>
    public SceneObject? Root;

    /// <summary>Give the sources <see cref="Area"/> instead of the default area.</summary>
    public bool OverrideArea;

    /// <summary>The area index used when <see cref="OverrideArea"/> is set.</summary>
    public int Area;

    /// <summary>Leave the sources out of the build.</summary>
    public bool IgnoreFromBuild;
}
