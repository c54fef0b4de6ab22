namespace KickArena.Platform.Navigation;

/// <summary>Which components the source collector turns into geometry.</summary>
public enum NavMeshCollectGeometry
{
    /// <summary>The shapes of mesh renderers.</summary>
    RenderMeshes = 0,

    /// <summary>The shapes of physics colliders.</summary>
    PhysicsColliders = 1,
}
