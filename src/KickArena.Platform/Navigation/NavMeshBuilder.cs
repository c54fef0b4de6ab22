using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Builds navigation mesh data, stage by stage (the Navigation README lists them): rasterise the
/// sources into a heightfield, keep the spans an agent can stand on and link them, erode by the
/// agent radius, apply area volumes, drop tiny islands, then cut each region into convex
/// polygons (or cover it with rectangles), join them by portals and index them. Each stage is a
/// type of its own that keeps its working buffers, so later builds reuse them.
/// </summary>
internal sealed class NavMeshBuilder
{
    /// <summary>Largest grid accepted, in columns; beyond it the voxel size is too fine for the bounds.</summary>
    private const int MaxColumns = NavMeshBuildSettings.MaxGridColumns;

    private readonly Heightfield _heightfield = new();
    private readonly WalkableSpans _spans = new();
    private readonly SpanErosion _erosion = new();
    private readonly SmallIslandFilter _islands = new();
    private readonly RegionLabeller _regions;
    private readonly RegionCells _cells = new();
    private readonly RegionOutline _outline = new();
    private readonly OutlineTracer _tracer;
    private readonly OutlineStraightener _straightener = new();
    private readonly SimpleLoopCheck _simpleLoops = new();
    private readonly OutlineTriangulator _triangulator = new();
    private readonly TriangleMerger _merger = new();
    private readonly RectangleCover _rectangles;
    private readonly PolygonSet _polygons = new();
    private readonly PortalLinker _portals;

    public NavMeshBuilder()
    {
        _regions = new RegionLabeller(_spans);
        _tracer = new OutlineTracer(_spans, _regions);
        _rectangles = new RectangleCover(_spans, _regions);
        _portals = new PortalLinker(_heightfield, _spans, _regions, _rectangles);
    }

    /// <summary>For tests: regions (by index) to cover with rectangles even when their outline could be straightened.</summary>
    internal Func<int, bool>? CoverWithRectangles { get; set; }

    /// <summary>The cell grid of the last build: its corner, cell width and size in cells.</summary>
    internal (Vector3 Origin, float CellSize, int Width, int Depth) LastGrid => (_heightfield.Origin, _heightfield.CellSize, _heightfield.Width, _heightfield.Depth);

    /// <summary>The region of the walkable span kept in cell (x, z) by the last build, or -1 when it kept none.</summary>
    internal int RegionAt(int x, int z) => _regions.RegionAt(x, z, _heightfield.Width);

    /// <summary>True when the last build covered region <paramref name="region"/> with rectangles instead of straightened polygons.</summary>
    internal bool RegionUsesRectangles(int region) => !_polygons.RegionTriangulated[region];

    /// <summary>Builds a mesh, into <paramref name="into"/> when given (its arrays reused), else into new data.</summary>
    public NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation, NavMeshData? into = null)
    {
        var cs = settings.EffectiveVoxelSize;
        if (!(cs > 0f) || float.IsInfinity(cs))
        {
            throw new ArgumentException($"The voxel size must be a positive number of world units, not {cs}.", nameof(settings));
        }

        if (!(settings.AgentHeight > 0f) || !(settings.AgentRadius >= 0f) || !(settings.AgentClimb >= 0f) || float.IsNaN(settings.AgentSlope))
        {
            throw new ArgumentException("The agent height must be positive and the radius and climb must not be negative.", nameof(settings));
        }

        var tileSize = settings.EffectiveTileSize;
        if (tileSize < 1)
        {
            throw new ArgumentException($"The tile size must be at least one voxel, not {tileSize}.", nameof(settings));
        }

        var ch = cs * 0.5f;

        // Snap the grid to whole cells of the build frame, so geometry laid out on round
        // numbers (tiles, walls) falls on cell edges and erodes to exact distances.
        var min = localBounds.Min;
        var max = localBounds.Max;
        if (float.IsFinite(min.X) && float.IsFinite(min.Z))
        {
            min = new Vector3(MathF.Floor(min.X / cs) * cs, min.Y, MathF.Floor(min.Z / cs) * cs);
        }

        var widthF = MathF.Ceiling((max.X - min.X) / cs);
        var depthF = MathF.Ceiling((max.Z - min.Z) / cs);
        if (!(widthF >= 0f) || !(depthF >= 0f) || NavMeshBuildSettings.GridColumns(localBounds, cs) > MaxColumns || float.IsNaN(min.Y + max.Y))
        {
            throw new ArgumentException($"Bounds of {localBounds.Size} at a voxel size of {cs} make too large a grid.", nameof(localBounds));
        }

        NavMeshData data;
        if (into is null)
        {
            data = new NavMeshData(settings, localBounds, position, rotation);
        }
        else
        {
            data = into;
            data.Reset(settings, localBounds, position, rotation);
        }

        data.VoxelSize = cs;
        var width = Math.Max(1, (int)widthF);
        var depth = Math.Max(1, (int)depthF);
        var maxHeight = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / ch));
        _heightfield.Reset(width, depth, cs, ch, min, maxHeight);

        var toBuild = Matrix4x4.Identity;
        if (Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var inv))
        {
            toBuild = inv;
        }

        var walkableHeight = (int)MathF.Ceiling(settings.AgentHeight / ch);
        var walkableClimb = (int)MathF.Floor(settings.AgentClimb / ch);
        var minNormalY = MathF.Cos(Math.Clamp(settings.AgentSlope, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;

        FillHeightfield(sources, toBuild, minNormalY);
        _spans.Build(_heightfield, walkableHeight, walkableClimb);
        _erosion.Erode(_spans, settings.AgentRadius / cs);
        AreaVolumeMarker.MarkAll(_spans, _heightfield, sources, toBuild);
        _islands.Remove(_spans, settings.MinRegionArea / (cs * cs));
        CutRegions(tileSize);
        MeshEmitter.WritePolygons(data, _polygons, _heightfield);
        _portals.Link(data, _polygons);
        PolygonIndexBuilder.Build(data);
        return data;
    }

    /// <summary>Every source's solid into the heightfield, its top surface walkable when flatter than the slope.</summary>
    private void FillHeightfield(IReadOnlyList<NavMeshBuildSource> sources, Matrix4x4 toBuild, float minNormalY)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var area = (byte)Math.Clamp(s.Area, 0, NavMeshArea.Count - 1);
            ShapeRasterizer.Rasterize(_heightfield, s, toBuild, area, minNormalY, 1);
        }
    }

    /// <summary>Splits the walkable spans into regions and turns each into polygons, in span order.</summary>
    private void CutRegions(int tileSize)
    {
        _regions.Begin(_heightfield, tileSize);
        _rectangles.Begin();
        _polygons.Clear();
        for (var seed = 0; seed < _spans.Count; seed++)
        {
            if (!_regions.IsFree(seed))
            {
                continue;
            }

            var region = _polygons.RegionCount;
            var count = _regions.Flood(seed, region);
            _polygons.RegionTriangulated.Add(false);
            CutRegion(region, count);
        }
    }

    /// <summary>
    /// Turns the region just flooded (<paramref name="count"/> spans) into polygons: its outline
    /// traced, straightened, checked, triangulated and merged; or, when any of that fails,
    /// covered with rectangles.
    /// </summary>
    private void CutRegion(int region, int count)
    {
        var spans = _regions.Queue;
        _cells.Fill(_spans, spans, count, _regions.MinX, _regions.MinZ, _regions.Width, _regions.Height);
        _cells.Unpinch();
        var area = _spans.Area[spans[0]];
        var mark = _polygons.Save();
        if (CoverWithRectangles?.Invoke(region) != true
            && _tracer.Trace(_cells, _outline)
            && _straightener.Straighten(_outline)
            && _simpleLoops.IsSimple(_outline)
            && _triangulator.Triangulate(_outline, _cells.MinX, _cells.MinZ, _cells.Width, _cells.Height))
        {
            _merger.Merge(_triangulator, region, area, _cells.TopSum / count, _polygons);
            _polygons.RegionTriangulated[region] = true;
            return;
        }

        // Undo whatever the failed attempt wrote, then cover the region with rectangles: all of
        // it, the cells left out at corners too.
        _polygons.Rollback(mark);
        _cells.Restore();
        _rectangles.Cover(region, _cells, _polygons);
    }
}
