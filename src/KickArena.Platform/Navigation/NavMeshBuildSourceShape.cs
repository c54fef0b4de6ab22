namespace KickArena.Platform.Navigation;

/// <summary>The kind of geometry a build source stands for.</summary>
public enum NavMeshBuildSourceShape
{
    /// <summary>A render mesh (here: one of the renderer's primitives other than box, sphere and capsule).</summary>
    Mesh = 0,

    /// <summary>A height-map terrain; the engine has none, so the builder skips these.</summary>
    Terrain = 1,

    /// <summary>A box of <see cref="NavMeshBuildSource.Size"/> centred on the source's origin.</summary>
    Box = 2,

    /// <summary>A sphere of diameter <see cref="NavMeshBuildSource.Size"/>.x.</summary>
    Sphere = 3,

    /// <summary>A capsule along local y: diameter Size.x, total height Size.y.</summary>
    Capsule = 4,

    /// <summary>Not geometry: a box volume that gives the surfaces inside it its area.</summary>
    ModifierBox = 5,
}
