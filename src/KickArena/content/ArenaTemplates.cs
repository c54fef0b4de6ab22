using System.Numerics;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Content;

/// <summary>
/// Builds the arena's template objects from the content: for every map look a floor, a wall, a
/// corner and one template per obstacle kind in the look's palette, the look's tile maps, and the
/// map configurations in play order. Each <see cref="Build"/> makes a fresh set; the arena only copies them.
/// </summary>
public sealed class ArenaTemplates
{
    /// <summary>The footprint of the floor template at unit scale: one tile.</summary>
    public static readonly Vector2 FloorBaseSize = new(10f, 10f);

    /// <summary>The footprint of the wall template at unit scale: its thickness both ways.</summary>
    public static readonly Vector2 WallBaseSize = new(1f, 1f);

    /// <summary>Height of the border walls, world units.</summary>
    public const float WallHeight = 2.5f;

    /// <summary>Thickness of the floor slab under height 0, world units.</summary>
    public const float FloorThickness = 0.5f;

    // A wall's trim cap: how far it sinks into the top, rises above it, and stands in from its edges.
    private const float CapSink = 0.1f;
    private const float CapRise = 0.01f;
    private const float CapInset = 0.002f;

    /// <summary>Side of a corner post's collider, world units.</summary>
    public const float CornerSize = 1.4f;

    private static readonly Color Tyre = new(0.12f, 0.12f, 0.13f);

    // Paving: the side of a slab, the joint between two, and the height the slabs lie at, under
    // the blob shadows (laid a little above the ground) and above the floor.
    private const float PavingSlab = 2f;
    private const float PavingJoint = 0.12f;
    private const float PavingHeight = 0.006f;

    private readonly Dictionary<string, StyleTemplates> _styles = new(StringComparer.Ordinal);

    private ArenaTemplates(MapConfig[] mapConfigs)
    {
        MapConfigs = mapConfigs;
    }

    /// <summary>
    /// The box the navigation build of an arena of <paramref name="tiles"/> fills, in the arena's
    /// frame: the floor, the walls along its edges and the corner posts just outside them (whose
    /// outer faces reach furthest), grown as the build grows it. What the content allows is
    /// checked against the grid this box makes.
    /// </summary>
    public static Bounds NavigationBounds(Vector2Int tiles)
    {
        // A corner post stands half a wall outside the corner and reaches half its side beyond that.
        var reach = (WallBaseSize.X * 0.5f) + (CornerSize * 0.5f) + NavMeshInfo.BoundsGrowth;
        var min = new Vector3(-reach, -FloorThickness - NavMeshInfo.BoundsGrowth, -reach);
        var max = new Vector3(
            (FloorBaseSize.X * tiles.X) + reach,
            WallHeight + NavMeshInfo.BoundsGrowth,
            (FloorBaseSize.Y * tiles.Y) + reach);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>The map configurations, in play order, with their catalogues.</summary>
    public IReadOnlyList<MapConfig> MapConfigs { get; }

    /// <summary>The templates of one look.</summary>
    public StyleTemplates Style(string name) => _styles[name];

    /// <summary>Builds every template of <paramref name="content"/> in <paramref name="engine"/>; draws use <paramref name="random"/>.</summary>
    public static ArenaTemplates Build(Engine engine, ArenaContent content, RandomService random)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(random);
        var styles = new Dictionary<string, StyleTemplates>(StringComparer.Ordinal);
        foreach (var style in content.Styles)
        {
            styles[style.Name] = BuildStyle(engine, style, random);
        }

        var configs = new MapConfig[content.Blocks.Count];
        for (var i = 0; i < configs.Length; i++)
        {
            var block = content.Blocks[i];
            configs[i] = new MapConfig(styles[block.Map].Database, [.. block.Levels], block.Map);
        }

        var templates = new ArenaTemplates(configs);
        foreach (var (name, t) in styles)
        {
            templates._styles[name] = t;
        }

        return templates;
    }

    private static StyleTemplates BuildStyle(Engine engine, MapStyleInfo style, RandomService random)
    {
        var p = style.Palette;
        var kinds = new Dictionary<ObstacleKind, SceneObject>();
        foreach (var kind in Enum.GetValues<ObstacleKind>())
        {
            kinds[kind] = BuildObstacle(engine, style.Name, kind, p);
        }

        var tileMaps = new TileMapElement[style.TileMaps.Count];
        for (var i = 0; i < tileMaps.Length; i++)
        {
            var info = style.TileMaps[i];
            var element = engine.CreateTemplate($"{style.Name} tile map {info.Name}").AddComponent<TileMapElement>();
            var obstacles = new ObstacleInfo[info.Obstacles.Count];
            for (var j = 0; j < obstacles.Length; j++)
            {
                var o = info.Obstacles[j];
                obstacles[j] = new ObstacleInfo(kinds[o.Kind], o.Position, MathUtil.Yaw(o.Yaw), o.Scale);
            }

            element.obstacles = obstacles;
            tileMaps[i] = element;
        }

        var floor = new TileManager.DetailInfo { Detail = BuildFloor(engine, style.Name, p), BaseSize = FloorBaseSize };
        var wall = new TileManager.DetailInfo { Detail = BuildWall(engine, style.Name, p), BaseSize = WallBaseSize };
        var corner = new TileManager.DetailInfo { Detail = BuildCorner(engine, style.Name, p), BaseSize = WallBaseSize };
        var database = new TileMapDatabase(random, tileMaps)
        {
            surfaceInfo = floor,
            wallInfo = wall,
            angleInfo = corner,
        };
        return new StyleTemplates(floor, wall, corner, kinds, database);
    }

    private static SceneObject BuildFloor(Engine engine, string style, MapPalette p)
    {
        var root = Root(engine, $"{style} floor", GameLayers.Floor);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -FloorThickness * 0.5f, 0f);
        collider.Size = new Vector3(FloorBaseSize.X, FloorThickness, FloorBaseSize.Y);
        Part(engine, root, PrimitiveKind.Box, p.Floor, new Vector3(0f, -FloorThickness * 0.5f, 0f), collider.Size, shadow: false);
        return root;
    }

    private static SceneObject BuildWall(Engine engine, string style, MapPalette p)
    {
        var root = Root(engine, $"{style} wall", GameLayers.Obstacle);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, WallHeight * 0.5f, 0f);
        collider.Size = new Vector3(WallBaseSize.X, WallHeight, WallBaseSize.Y);

        // Only the height is fixed: the builder stretches the wall along its side. The trim is a
        // cap sunk into the top, a hair inside its edges: a band of trim down the sides would be
        // under a pixel tall from the arena camera and break into dashes along every wall.
        Part(engine, root, PrimitiveKind.Box, p.Wall, new Vector3(0f, WallHeight * 0.5f, 0f), new Vector3(1f, WallHeight, 1f), shadow: false);
        Part(engine, root, PrimitiveKind.Box, p.Trim, new Vector3(0f, WallHeight + ((CapRise - CapSink) * 0.5f), 0f), new Vector3(1f - (2f * CapInset), CapSink + CapRise, 1f - (2f * CapInset)), shadow: false);
        return root;
    }

    private static SceneObject BuildCorner(Engine engine, string style, MapPalette p)
    {
        var root = Root(engine, $"{style} corner", GameLayers.Obstacle);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, WallHeight * 0.5f, 0f);
        collider.Size = new Vector3(CornerSize, WallHeight, CornerSize);
        Part(engine, root, PrimitiveKind.Box, p.Wall, new Vector3(0f, (WallHeight + 0.5f) * 0.5f, 0f), new Vector3(1.4f, WallHeight + 0.5f, 1.4f), shadow: false);
        Part(engine, root, PrimitiveKind.Box, p.Trim, new Vector3(0f, WallHeight + 0.6f, 0f), new Vector3(1.6f, 0.2f, 1.6f), shadow: false);

        // The lamp leans toward the arena: at yaw 0 the arena lies toward -x and -z.
        Part(engine, root, PrimitiveKind.Sphere, p.Accent, new Vector3(-0.35f, WallHeight + 0.95f, -0.35f), new Vector3(0.5f), shadow: false, unlit: true);
        return root;
    }

    private static SceneObject BuildObstacle(Engine engine, string style, ObstacleKind kind, MapPalette p)
    {
        var size = ObstacleShapes.Size(kind);
        var layer = ObstacleShapes.Collides(kind) ? GameLayers.Obstacle : GameLayers.Default;
        var root = Root(engine, $"{style} {kind}", layer);
        if (ObstacleShapes.Collides(kind))
        {
            var collider = root.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            collider.Size = size;
        }

        switch (kind)
        {
            case ObstacleKind.Crate:
                Part(engine, root, PrimitiveKind.Box, p.Primary, new Vector3(0f, 0.8f, 0f), size);
                Part(engine, root, PrimitiveKind.Box, p.Trim, new Vector3(0f, 0.3f, 0f), new Vector3(1.64f, 0.14f, 1.64f), shadow: false);
                Part(engine, root, PrimitiveKind.Box, p.Trim, new Vector3(0f, 1.3f, 0f), new Vector3(1.64f, 0.14f, 1.64f), shadow: false);
                break;
            case ObstacleKind.Barrel:
                Part(engine, root, PrimitiveKind.Cylinder, p.Secondary, new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1f));
                Part(engine, root, PrimitiveKind.Cylinder, p.Accent, new Vector3(0f, 0.85f, 0f), new Vector3(1.04f, 0.1f, 1.04f), shadow: false);
                Part(engine, root, PrimitiveKind.Cylinder, p.Accent, new Vector3(0f, 0.35f, 0f), new Vector3(1.04f, 0.1f, 1.04f), shadow: false);
                break;
            case ObstacleKind.Bench:
                Part(engine, root, PrimitiveKind.Box, p.Primary, new Vector3(0f, 0.5f, 0.05f), new Vector3(3f, 0.14f, 0.7f), shadow: false);
                Part(engine, root, PrimitiveKind.Box, p.Primary, new Vector3(0f, 0.78f, -0.33f), new Vector3(3f, 0.35f, 0.12f), shadow: false);
                Part(engine, root, PrimitiveKind.Box, p.Secondary, new Vector3(-1.3f, 0.22f, 0f), new Vector3(0.15f, 0.44f, 0.7f), shadow: false);
                Part(engine, root, PrimitiveKind.Box, p.Secondary, new Vector3(1.3f, 0.22f, 0f), new Vector3(0.15f, 0.44f, 0.7f), shadow: false);
                break;
            case ObstacleKind.LowWall:
                // Capped as the border walls are, for the same reason.
                Part(engine, root, PrimitiveKind.Box, p.Wall, new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.6f), shadow: false);
                Part(engine, root, PrimitiveKind.Box, p.Trim, new Vector3(0f, 1f + ((CapRise - CapSink) * 0.5f), 0f), new Vector3(4f - (2f * CapInset), CapSink + CapRise, 0.6f - (2f * CapInset)), shadow: false);
                break;
            case ObstacleKind.Planter:
                Part(engine, root, PrimitiveKind.Box, p.Secondary, new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0.8f, 2f));
                Part(engine, root, PrimitiveKind.Sphere, p.Foliage, new Vector3(0f, 1.05f, 0f), new Vector3(1.7f, 1.1f, 1.7f), shadow: false);
                break;
            case ObstacleKind.Car:
                Part(engine, root, PrimitiveKind.Box, p.Accent, new Vector3(0f, 0.6f, 0f), new Vector3(2f, 0.7f, 4.2f), shadow: false);
                Part(engine, root, PrimitiveKind.Box, p.Trim, new Vector3(0f, 1.2f, -0.2f), new Vector3(1.76f, 0.6f, 2.2f), shadow: false);
                for (var i = 0; i < 4; i++)
                {
                    var x = i % 2 == 0 ? -0.92f : 0.92f;
                    var z = i < 2 ? -1.35f : 1.35f;
                    var wheel = Part(engine, root, PrimitiveKind.Cylinder, Tyre, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.3f, 0.7f), shadow: false);
                    wheel.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
                }

                break;
            case ObstacleKind.Bollard:
                Part(engine, root, PrimitiveKind.Cylinder, p.Accent, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f));
                Part(engine, root, PrimitiveKind.Sphere, p.Trim, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.3f, 0.5f), shadow: false);
                break;
            case ObstacleKind.Paving:
                BuildPaving(engine, root, p.Paving, size);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown obstacle kind.");
        }

        return root;
    }

    /// <summary>
    /// A patch of paving: square slabs laid with a joint between them, through which the floor
    /// shows as grout lines. One flat sheet of a single pale colour read as a hole in the lighting
    /// rather than as stone. The slabs lie under the blob shadows, so what stands on them still
    /// casts its shadow.
    /// </summary>
    private static void BuildPaving(Engine engine, SceneObject root, Color color, Vector3 size)
    {
        var across = Math.Max(1, (int)MathF.Round(size.X / PavingSlab));
        var along = Math.Max(1, (int)MathF.Round(size.Z / PavingSlab));
        var step = new Vector2(size.X / across, size.Z / along);
        for (var i = 0; i < across; i++)
        {
            for (var j = 0; j < along; j++)
            {
                var centre = new Vector3(((i + 0.5f) * step.X) - (size.X * 0.5f), PavingHeight, ((j + 0.5f) * step.Y) - (size.Z * 0.5f));
                Part(engine, root, PrimitiveKind.Plane, color, centre, new Vector3(step.X - PavingJoint, 1f, step.Y - PavingJoint), shadow: false);
            }
        }
    }

    private static SceneObject Root(Engine engine, string name, int layer)
    {
        var root = engine.CreateTemplate(name);
        root.Layer = layer;
        if (layer == GameLayers.Obstacle)
        {
            // Nothing walks on an obstacle: without this the top of a car or a crate would be
            // an island of the mesh, and sampling near it could put a character up there.
            var modifier = root.AddComponent<NavMeshModifier>();
            modifier.OverrideArea = true;
            modifier.Area = NavMeshArea.NotWalkable;
        }

        return root;
    }

    private static SceneObject Part(
        Engine engine,
        SceneObject parent,
        PrimitiveKind primitive,
        Color color,
        Vector3 position,
        Vector3 scale,
        bool shadow = true,
        bool unlit = false)
    {
        var part = engine.CreateTemplate(primitive.ToString(), parent);
        part.Layer = parent.Layer;
        part.LocalPosition = position;
        part.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Primitive = primitive;
        renderer.Color = color;
        renderer.CastsBlobShadow = shadow;
        renderer.Unlit = unlit;
        return part;
    }

    /// <summary>The templates of one look.</summary>
    /// <param name="Floor">The floor and its footprint.</param>
    /// <param name="Wall">The border wall and its footprint.</param>
    /// <param name="Corner">The corner piece.</param>
    /// <param name="Obstacles">One template per obstacle kind.</param>
    /// <param name="Database">The look's tile-map catalogue.</param>
    public sealed record StyleTemplates(
        TileManager.DetailInfo Floor,
        TileManager.DetailInfo Wall,
        TileManager.DetailInfo Corner,
        IReadOnlyDictionary<ObstacleKind, SceneObject> Obstacles,
        TileMapDatabase Database);
}
