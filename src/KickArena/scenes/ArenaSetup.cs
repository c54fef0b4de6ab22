using KickArena.Content;
using KickArena.Core;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Navigation;
using KickArena.Platform.Scene;

namespace KickArena.Scenes;

/// <summary>
/// Puts the arena's managers into a scene from the loaded content: registers the navigation
/// agent types, builds the templates, and creates the tile manager, the map manager and the
/// placement validator with their references set. The pool is the scene's own.
/// </summary>
public sealed class ArenaSetup
{
    private ArenaSetup(ArenaContent content, ArenaTemplates templates, TileManager tiles, MapManager map, ObjectPlaceController place)
    {
        Content = content;
        Templates = templates;
        TileManager = tiles;
        MapManager = map;
        PlaceController = place;
    }

    public ArenaContent Content { get; }

    public ArenaTemplates Templates { get; }

    public TileManager TileManager { get; }

    public MapManager MapManager { get; }

    public ObjectPlaceController PlaceController { get; }

    /// <summary>Registers the content's agent types with the engine's navigation.</summary>
    public static void RegisterAgentTypes(Engine engine, ArenaContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        foreach (var agent in content.Agents)
        {
            var settings = NavigationSystem.DefaultSettings(agent.Id);
            settings.AgentRadius = agent.Radius;
            settings.AgentHeight = agent.Height;
            settings.AgentClimb = agent.Climb;
            settings.AgentSlope = agent.Slope;
            engine.Navigation.SetSettings(settings);
        }
    }

    /// <summary>Creates the arena's managers under <paramref name="parent"/> (or at the root), drawing from <paramref name="pool"/>.</summary>
    /// <param name="engine">The engine of the scene.</param>
    /// <param name="content">The arena's content.</param>
    /// <param name="pool">The scene's pool.</param>
    /// <param name="parent">Where the managers go.</param>
    /// <param name="compactMemoryAfterLoad">Collect the garbage of each level's build during the load (see <see cref="MapManager.compactMemoryAfterLoad"/>).</param>
    /// <param name="prepareLargestArenas">Build the largest level of every look once before the first one (see <see cref="MapManager.prepareLargestArenas"/>).</param>
    public static ArenaSetup Create(Engine engine, ArenaContent content, PoolManager pool, SceneObject? parent = null, bool compactMemoryAfterLoad = false, bool prepareLargestArenas = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(pool);
        RegisterAgentTypes(engine, content);
        var templates = ArenaTemplates.Build(engine, content, engine.Random);

        // The first look's pieces serve a catalogue that brings none of its own.
        var look = templates.Style(content.Styles[0].Name);
        var tiles = engine.CreateObject("Arena", parent).AddComponent<TileManager>();
        tiles.poolManager = pool;
        tiles.surfaceInfo = look.Floor;
        tiles.wallInfo = look.Wall;
        tiles.angleInfo = look.Corner;
        tiles.navMeshInfo = content.ArenaNavMesh;

        var map = engine.CreateObject("Map", parent).AddComponent<MapManager>();
        map.tileManager = tiles;
        map.repeatLastCount = content.RepeatLastCount;
        map.mapConfigs = [.. templates.MapConfigs];
        map.compactMemoryAfterLoad = compactMemoryAfterLoad;
        map.prepareLargestArenas = prepareLargestArenas;

        var place = engine.CreateObject("Placement", parent).AddComponent<ObjectPlaceController>();
        place.obstaclesLayers = 1 << GameLayers.Obstacle;
        return new ArenaSetup(content, templates, tiles, map, place);
    }
}
