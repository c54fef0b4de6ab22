namespace KickArena.Map;

/// <summary>
/// The navigation build settings of one arena builder: which agent type the mesh is for, which
/// layers count as sources and how sources and modifiers are filtered.
/// </summary>
public sealed class NavMeshInfo
{
    /// <summary>The agent type whose build settings are used.</summary>
    public int agentTypeId;

    /// <summary>The area given to every collected source that no modifier overrides.</summary>
    public int defaultArea;

    /// <summary>Whether <see cref="tileSize"/> replaces the agent type's tile size.</summary>
    public bool overrideTileSize;

    /// <summary>Tile size in voxels, used when <see cref="overrideTileSize"/> is on.</summary>
    public int tileSize = 256;

    /// <summary>Whether <see cref="voxelSize"/> replaces the agent type's voxel size.</summary>
    public bool overrideVoxelSize;

    /// <summary>Voxel size in world units, used when <see cref="overrideVoxelSize"/> is on.</summary>
    public float voxelSize;

    /// <summary>Only objects on these layers are collected; only modifiers on these layers take effect.</summary>
    public int layerMask;

    /// <summary>Drop sources whose object carries a navigation agent.</summary>
    public bool ignoreAgentSources;

    /// <summary>Drop sources whose object carries a navigation obstacle.</summary>
    public bool ignoreObstacleSources;

    public int AgentTypeId => agentTypeId;

    public int DefaultArea => defaultArea;

    public bool OverrideTileSize => overrideTileSize;

    public int TileSize => tileSize;

    public bool OverrideVoxelSize => overrideVoxelSize;

    public float VoxelSize => voxelSize;
}
