namespace KickArena.Platform.Navigation;

/// <summary>
/// How a navigation mesh is built for one agent type: the agent's size and reach, and the
/// resolution of the voxel grid the geometry is rasterised into.
/// </summary>
public struct NavMeshBuildSettings
{
    /// <summary>
    /// The most columns a build's voxel grid may have (width times depth in voxels); bounds
    /// that make more at the voxel size are refused. Content that sets levels and voxel sizes
    /// checks against it, so what it accepts always builds.
    /// </summary>
    public const int MaxGridColumns = 16 * 1024 * 1024;

    /// <summary>The agent type these settings are for; -1 when the engine knows no such type.</summary>
    public int AgentTypeId;

    /// <summary>Agent radius in world units: the walkable area keeps this far from walls.</summary>
    public float AgentRadius;

    /// <summary>Agent height in world units: the head room a walkable surface needs.</summary>
    public float AgentHeight;

    /// <summary>Steepest walkable slope, in degrees from the horizontal.</summary>
    public float AgentSlope;

    /// <summary>Highest step the agent climbs between neighbouring cells, in world units.</summary>
    public float AgentClimb;

    /// <summary>Smallest island kept, in square world units; smaller pieces are dropped.</summary>
    public float MinRegionArea;

    /// <summary>Use <see cref="VoxelSize"/> instead of the size derived from the agent radius.</summary>
    public bool OverrideVoxelSize;

    /// <summary>Width of one voxel in world units, used when <see cref="OverrideVoxelSize"/> is set.</summary>
    public float VoxelSize;

    /// <summary>Use <see cref="TileSize"/> instead of the default tile size.</summary>
    public bool OverrideTileSize;

    /// <summary>Width of a tile in voxels, used when <see cref="OverrideTileSize"/> is set; no polygon spans two tiles.</summary>
    public int TileSize;

    /// <summary>
    /// The voxel width the build will use, in world units: half the agent radius unless
    /// overridden, fine enough to keep a radius of two whole cells and coarse enough for an arena
    /// to build in a few milliseconds.
    /// </summary>
    public readonly float EffectiveVoxelSize =>
        OverrideVoxelSize ? VoxelSize : (AgentRadius > 0f ? AgentRadius / 2f : 0.25f);

    /// <summary>
    /// The number of columns of the voxel grid a build makes over <paramref name="localBounds"/>
    /// at <paramref name="voxelSize"/> (the grid is snapped to whole voxels of the build frame);
    /// infinity when the bounds or the size are not finite.
    /// </summary>
    public static double GridColumns(Mathematics.Bounds localBounds, float voxelSize)
    {
        var min = localBounds.Min;
        var max = localBounds.Max;
        if (!(voxelSize > 0f) || !float.IsFinite(voxelSize) || !float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            return double.PositiveInfinity;
        }

        var snappedX = MathF.Floor(min.X / voxelSize) * voxelSize;
        var snappedZ = MathF.Floor(min.Z / voxelSize) * voxelSize;
        var width = Math.Max(1f, MathF.Ceiling((max.X - snappedX) / voxelSize));
        var depth = Math.Max(1f, MathF.Ceiling((max.Z - snappedZ) / voxelSize));
        return (double)width * depth;
    }

    /// <summary>The tile width the build will use, in voxels.</summary>
    public readonly int EffectiveTileSize => OverrideTileSize ? TileSize : 256;
}
