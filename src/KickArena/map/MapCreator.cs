using System.Numerics;
using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// A simpler arena builder: on creation it fills a grid of a fixed size with copies of one map
/// element, lays a floor under it and builds a navigation mesh over the result, once. It takes
/// no part in level selection.
/// </summary>
public sealed class MapCreator : Component
{
    /// <summary>The extent of every cell along world x (X) and world z (Y), world units.</summary>
    public static readonly Vector2 SizeElement = new(10f, 10f);

    /// <summary>Every obstacle copy placed, in placement order.</summary>
    public readonly List<SceneObject> Obstacles = new();

    /// <summary>The navigation build settings.</summary>
    [Authored]
    public NavMeshInfo navMeshInfo = new();

    /// <summary>The element repeated in every cell.</summary>
    [Authored]
    public MapElement? mapElementPrototype;

    /// <summary>The floor template and its footprint.</summary>
    [Authored]
    public SurfaceInfo surfaceInfo = new();

    /// <summary>The pool every piece comes from.</summary>
    [Authored]
    public PoolManager? poolManager;

    /// <summary>The number of cells along x (X) and along z (Y).</summary>
    [Authored]
    public Vector2Int size;

    private SceneObject? surface;

    private NavMeshData? navigationData;

    private NavMeshDataInstance navigationInstance;

    /// <summary>The floor copy, or none before the build.</summary>
    public SceneObject? Surface => surface;

    /// <summary>The navigation mesh data built, or none before the build.</summary>
    public NavMeshData? NavigationData => navigationData;

    /// <summary>The handle of the active navigation mesh.</summary>
    public NavMeshDataInstance NavigationInstance => navigationInstance;

    protected override void Awake()
    {
        CreateObstacles(size);
        CreateSurface(size);
        CreateNavMesh();
    }

    /// <summary>Places the element's obstacles in every cell, x-major, each at its template's local pose offset by the cell.</summary>
    public void CreateObstacles(Vector2Int size)
    {
        var element = mapElementPrototype ?? throw new InvalidOperationException("The map creator has no map element.");
        var pool = Pool;
        for (var x = 0; x < size.X; x++)
        {
            for (var y = 0; y < size.Y; y++)
            {
                var offset = new Vector3(SizeElement.X * x, 0f, SizeElement.Y * y);
                var templates = element.Obstacles;
                for (var i = 0; i < templates.Count; i++)
                {
                    var template = templates[i];
                    var copy = pool.GetFromPool(template, template.LocalPosition + offset, template.LocalRotation, SceneObject);
                    copy.LocalScale = template.LocalScale;
                    Obstacles.Add(copy);
                }
            }
        }
    }

    /// <summary>Lays the floor so that it exactly covers the grid.</summary>
    public void CreateSurface(Vector2Int size)
    {
        var extent = new Vector3(SizeElement.X * size.X, 0f, SizeElement.Y * size.Y);
        var template = surfaceInfo.Surface ?? throw new InvalidOperationException("The map creator has no floor template.");
        var copy = Pool.GetFromPool(template, extent / 2f, Quaternion.Identity, SceneObject);
        copy.LocalScale = new Vector3(extent.X / surfaceInfo.BaseSize.X, 1f, extent.Z / surfaceInfo.BaseSize.Y);
        surface = copy;
    }

    /// <summary>Builds the navigation mesh over the colliders under this object and makes it active.</summary>
    public void CreateNavMesh()
    {
        navigationInstance = navMeshInfo.BuildAndAdd(this, out navigationData);
    }

    private PoolManager Pool =>
        poolManager ?? throw new InvalidOperationException("The map creator has no pool manager.");

    /// <summary>The floor template and its footprint at unit scale.</summary>
    public sealed class SurfaceInfo
    {
        /// <summary>The floor template.</summary>
        public SceneObject? Surface;

        /// <summary>The floor's footprint at unit scale in world units: X along world x, Y along world z.</summary>
        public Vector2 BaseSize = Vector2.One;
    }
}
