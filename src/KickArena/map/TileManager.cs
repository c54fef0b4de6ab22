using System.Numerics;
using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// Builds a level's arena under its own object: a floor, a tile map drawn at random for every
/// tile, four border walls with four corners, and a navigation mesh over the result. Every piece
/// is a pooled copy; building again first hands the previous arena back.
/// </summary>
public sealed class TileManager : Component
{
    /// <summary>Every piece placed by <see cref="CreateObstacle"/> (tile pieces, walls, corners), in placement order.</summary>
    public readonly List<SceneObject> Obstacles = new();

    /// <summary>The border wall template and its footprint; the footprint also sets the corner offsets.</summary>
    [Authored]
    public DetailInfo wallInfo = new();

    /// <summary>The corner piece template (its footprint is not read).</summary>
    [Authored]
    public DetailInfo angleInfo = new();

    /// <summary>The floor template and its footprint.</summary>
    [Authored]
    public DetailInfo surfaceInfo = new();

    /// <summary>The navigation build settings of the arena.</summary>
    [Authored]
    public NavMeshInfo navMeshInfo = new();

    /// <summary>The pool every piece comes from.</summary>
    [Authored]
    public PoolManager? poolManager;

    /// <summary>The current floor copy, or none.</summary>
    private SceneObject? surface;

    /// <summary>The catalogue being built, whose own floor, wall and corner win over this builder's.</summary>
    private TileMapDatabase? _look;

    /// <summary>The navigation mesh data built last, or none.</summary>
    private NavMeshData? navigationData;

    // The navigation build's lists and the last arena's mesh, reused by the next build.
    private readonly NavMeshBuildCache _navigationCache = new();

    /// <summary>The handle of the active navigation mesh; the empty handle when none is active.</summary>
    private NavMeshDataInstance navigationInstance;

    /// <summary>The current floor copy, or none.</summary>
    public SceneObject? Surface => surface;

    /// <summary>The navigation mesh data built last, or none.</summary>
    public NavMeshData? NavigationData => navigationData;

    /// <summary>The handle of the active navigation mesh; the empty handle when none is active.</summary>
    public NavMeshDataInstance NavigationInstance => navigationInstance;

    /// <summary>Builds an arena of <paramref name="tileSize"/> tiles; <paramref name="mapSize"/> receives its extent in world units.</summary>
    public void CreateMap(TileMapDatabase setting, Vector2Int tileSize, out Vector2 mapSize)
    {
        ArgumentNullException.ThrowIfNull(setting);
        Clear();
        RemoveNavMesh();
        _look = setting;
        CreateSurface(tileSize, out mapSize);
        CreateObstacles(tileSize, setting);
        CreateBorders(tileSize);
        CreateNavMesh();
    }

    /// <summary>Takes the active navigation mesh out of the navigation system (nothing happens when none is active).</summary>
    public void RemoveNavMesh()
    {
        Engine.Navigation.RemoveNavMeshData(navigationInstance);
        navigationInstance = default;
    }

    /// <summary>Builds the navigation mesh over the colliders under this object and makes it the active one.</summary>
    public void CreateNavMesh()
    {
        navigationInstance = navMeshInfo.BuildAndAdd(this, out navigationData, _navigationCache);
    }

    /// <summary>Hands every arena piece back to the pool.</summary>
    public void Clear()
    {
        var pool = Pool;
        if (surface is not null)
        {
            pool.ReturnToPool(surface);
            surface = null;
        }

        for (var i = 0; i < Obstacles.Count; i++)
        {
            pool.ReturnToPool(Obstacles[i]);
        }

        Obstacles.Clear();
    }

    /// <summary>Places the floor so that it exactly covers the arena.</summary>
    public void CreateSurface(Vector2Int size, out Vector2 mapSize)
    {
        mapSize = new Vector2(TileMapElement.Size.X * size.X, TileMapElement.Size.Y * size.Y);
        var copy = Pool.GetFromPool(
            Require(SurfaceInfo.Detail, nameof(surfaceInfo)),
            new Vector3(mapSize.X * 0.5f, 0f, mapSize.Y * 0.5f),
            Quaternion.Identity,
            SceneObject);
        copy.LocalScale = new Vector3(mapSize.X / SurfaceInfo.BaseSize.X, 1f, mapSize.Y / SurfaceInfo.BaseSize.Y);
        surface = copy;
    }

    /// <summary>Places one randomly drawn tile map on every tile, x-major.</summary>
    public void CreateObstacles(Vector2Int size, TileMapDatabase setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        for (var x = 0; x < size.X; x++)
        {
            for (var y = 0; y < size.Y; y++)
            {
                var offset = new Vector3(TileMapElement.Size.X * x, 0f, TileMapElement.Size.Y * y);
                var tileMap = setting.GetRandomTileMap();
                var obstacles = tileMap.Obstacles;
                for (var i = 0; i < obstacles.Count; i++)
                {
                    var info = obstacles[i];
                    CreateObstacle(info.Obj, info.Position + offset, info.Rotation, info.Scale);
                }
            }
        }
    }

    /// <summary>Places the four walls, each stretched along its side, then the four corners just outside the arena's corners.</summary>
    public void CreateBorders(Vector2Int size)
    {
        var w = TileMapElement.Size.X * size.X;
        var h = TileMapElement.Size.Y * size.Y;
        var wallPiece = WallInfo;
        var bx = wallPiece.BaseSize.X;
        var bz = wallPiece.BaseSize.Y;
        var wall = Require(wallPiece.Detail, nameof(wallInfo));
        var corner = Require(AngleInfo.Detail, nameof(angleInfo));

        CreateObstacle(wall, new Vector3(w * 0.5f, 0f, 0f), Quaternion.Identity, new Vector3(w / bx, 1f, 1f));
        CreateObstacle(wall, new Vector3(0f, 0f, h * 0.5f), Quaternion.Identity, new Vector3(1f, 1f, h / bz));
        CreateObstacle(wall, new Vector3(w * 0.5f, 0f, h), Quaternion.Identity, new Vector3(w / bx, 1f, 1f));
        CreateObstacle(wall, new Vector3(w, 0f, h * 0.5f), Quaternion.Identity, new Vector3(1f, 1f, h / bz));

        CreateObstacle(corner, new Vector3(-bx * 0.5f, 0f, -bz * 0.5f), Yaw(180f), Vector3.One);
        CreateObstacle(corner, new Vector3(w + (bx * 0.5f), 0f, -bz * 0.5f), Yaw(90f), Vector3.One);
        CreateObstacle(corner, new Vector3(-bx * 0.5f, 0f, h + (bz * 0.5f)), Yaw(270f), Vector3.One);
        CreateObstacle(corner, new Vector3(w + (bx * 0.5f), 0f, h + (bz * 0.5f)), Yaw(0f), Vector3.One);
    }

    /// <summary>Places one pooled piece under the arena and records it.</summary>
    public void CreateObstacle(SceneObject prototype, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var copy = Pool.GetFromPool(prototype, position, rotation, SceneObject);
        copy.LocalScale = scale;
        Obstacles.Add(copy);
    }

    private DetailInfo SurfaceInfo => _look?.surfaceInfo ?? surfaceInfo;

    private DetailInfo WallInfo => _look?.wallInfo ?? wallInfo;

    private DetailInfo AngleInfo => _look?.angleInfo ?? angleInfo;

    private static Quaternion Yaw(float degrees) => MathUtil.Euler(new Vector3(0f, degrees, 0f));

    private PoolManager Pool =>
        poolManager ?? throw new InvalidOperationException("The tile manager has no pool manager.");

    private static SceneObject Require(SceneObject? template, string field) =>
        template ?? throw new InvalidOperationException($"The tile manager's {field} has no template.");

    /// <summary>An arena piece's template and its footprint at unit scale.</summary>
    public sealed class DetailInfo
    {
        /// <summary>The template of the piece.</summary>
        public SceneObject? Detail;

        /// <summary>The piece's footprint at unit scale in world units: X along world x, Y along world z.</summary>
        public Vector2 BaseSize = Vector2.One;
    }
}
