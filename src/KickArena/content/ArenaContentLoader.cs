/*
 * Turns the three arena files, maps, navigation and levels, into one `ArenaContent`, checking each
 * value as it is read. `Load` runs the readers in a fixed order: levels come last because they
 * name map looks and are measured against the voxel size that the navigation settings give. Each
 * reader opens its own file, walks it object by object through a `ContentReader`, and throws at
 * the first broken rule, so a caller gets either complete content or an exception. Nothing is kept
 * between calls; what one step needs from another is passed as an argument. Later lookups by name
 * or id, here and in `ArenaContent`, take the first match, which is why duplicates are refused.
 */
using System.Globalization;
using System.Numerics;
using KickArena.Characters;
using KickArena.Map;
using KickArena.Platform.Navigation;

namespace KickArena.Content;

/// <summary>
/// Loads and checks the arena's content files. Every broken rule fails the whole load with one
/// <see cref="ContentException"/> naming the file, the field and the rule, so the game never
/// starts half-loaded.
/// </summary>
public static class ArenaContentLoader
{
    /// <summary>Largest arena side, in tiles.</summary>
    public const int MaxTiles = 20;

    /// <summary>Most NPCs of one kind in one entry of a level.</summary>
    public const int MaxNpcsPerEntry = 40;

    /// <summary>Most NPCs in one level.</summary>
    public const int MaxNpcsPerLevel = 60;

    /// <summary>
    /// Most pieces in one tile map. A 10 x 10 tile holds a handful; the cap keeps the largest
    /// arena (20 x 20 tiles) to a build of tens of thousands of pieces.
    /// </summary>
    public const int MaxObstaclesPerTileMap = 100;

    /// <summary>Loads the arena content from the content folder beside the executable.</summary>
    public static ArenaContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the arena content from <paramref name="directory"/>.</summary>
    public static ArenaContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var styles = LoadMaps(directory);
        var nav = LoadNavigation(directory);
        // Needs both earlier results: `styles` to check each block's map name, and the voxel size
        // to work out how large a level's navigation grid becomes.
        var (repeat, blocks) = LoadLevels(directory, styles, ArenaVoxelSize(nav.Agents, nav.Arena));
        return new ArenaContent
        {
            Styles = styles,
            RepeatLastCount = repeat,
            Blocks = blocks,
            Agents = nav.Agents,
            ArenaNavMesh = nav.Arena,
            PlayerAgentId = nav.Player,
            NpcAgentId = nav.Npc,
        };
    }

    /// <summary>
    /// Reads the looks in file order, each with its palette and at least one tile map; a tile map
    /// may hold no obstacles. The document is disposed on return and also when a rule throws.
    /// </summary>
    private static List<MapStyleInfo> LoadMaps(string directory)
    {
        var root = ContentReader.Open(directory, ArenaContent.MapsFile, out var document);
        using (document)
        {
            var styles = new List<MapStyleInfo>();
            foreach (var map in root.Objects("maps", allowEmpty: false))
            {
                var name = map.String("name");
                // Compared with the looks already read, so the error lands on the second use of a
                // name. The comparison is ordinal, as in `ArenaContent.Style`: names that differ
                // only in case count as two looks. Without this check the second look could never
                // be found, since the lookup stops at the first.
                foreach (var other in styles)
                {
                    if (other.Name == name)
                    {
                        throw map.Error("name", $"must be unique (\"{name}\" is used twice)");
                    }
                }

                var p = map.Object("palette");
                // The eight colours are passed by position, so their order here must follow the
                // parameters of `MapPalette`; a swapped pair would still compile and only show as
                // wrong colours.
                var palette = new MapPalette(
                    p.Color("floor"),
                    p.Color("paving"),
                    p.Color("wall"),
                    p.Color("trim"),
                    p.Color("primary"),
                    p.Color("secondary"),
                    p.Color("accent"),
                    p.Color("foliage"));
                p.EndObject();

                var tileMaps = new List<TileMapInfo>();
                foreach (var tile in map.Objects("tileMaps", allowEmpty: false))
                {
                    var obstacles = new List<ObstaclePlacementInfo>();
                    var pieces = tile.Objects("obstacles", allowEmpty: true);
                    // Checked before any piece is read, so an oversized list fails on its count
                    // rather than on some piece within it. Exactly 100 pieces pass.
                    if (pieces.Count > MaxObstaclesPerTileMap)
                    {
                        throw tile.Error("obstacles", $"must hold at most {MaxObstaclesPerTileMap} pieces (holds {pieces.Count})");
                    }

                    foreach (var o in pieces)
                    {
                        obstacles.Add(ReadObstacle(o));
                        o.EndObject();
                    }

                    tileMaps.Add(new TileMapInfo(tile.String("name"), obstacles));
                    tile.EndObject();
                }

                styles.Add(new MapStyleInfo(name, palette, tileMaps));
                map.EndObject();
            }

            root.EndObject();
            return styles;
        }
    }

    /// <summary>
    /// Reads one piece and checks that its turned and scaled footprint fits the tile. The position
    /// is relative to the tile, with X and Z running from 0 to the tile's size. The caller ends the
    /// object.
    /// </summary>
    private static ObstaclePlacementInfo ReadObstacle(ContentReader o)
    {
        var kind = o.Enum<ObstacleKind>("kind");
        // The range here is only a coarse bound for all three axes; the checks below narrow the
        // height to 0 to 2 and hold X and Z to the tile.
        var position = o.Vector3("position", -1000f, 1000f);
        var yaw = o.Float("yaw", -360f, 360f, fallback: 0f);
        // Each axis may scale from a quarter to four times; a piece without the field keeps its
        // own size.
        var scale = o.Optional("scale") ? o.Vector3("scale", 0.25f, 4f) : Vector3.One;

        if (position.Y is < 0f or > 2f)
        {
            throw o.Error("position", $"must stand at a height from 0 to 2 (is {position.Y:R})");
        }

        // A piece must lie inside its tile, and a colliding one far enough from the edges that
        // a walkway runs along every tile edge: no tile map can close a tile off.
        var margin = ObstacleShapes.Collides(kind) ? ObstacleShapes.EdgeMargin : 0f;
        // Half extents on the ground after yaw and scale: `half.X` goes with X and `half.Y` with
        // the Z axis. On a tile 10 wide, a piece with a half extent of 1 and no margin may have
        // its centre at X from 1 to 9; a margin of 0.5 would narrow that to 1.5 to 8.5. The 1e-4
        // lets a piece placed exactly on the limit pass despite float rounding.
        var half = ObstacleShapes.HalfFootprint(kind, yaw, scale);
        var tile = TileMapElement.Size;
        if (position.X - half.X < margin - 1e-4f || position.X + half.X > tile.X - margin + 1e-4f
            || position.Z - half.Y < margin - 1e-4f || position.Z + half.Y > tile.Y - margin + 1e-4f)
        {
            var rule = margin > 0f
                ? $"must keep the whole {kind} at least {margin:0.##} units inside its 10 x 10 tile, so the tile's edges stay passable"
                : $"must keep the whole {kind} inside its 10 x 10 tile";
            throw o.Error("position", rule);
        }

        return new ObstaclePlacementInfo(kind, position, yaw, scale);
    }

    /// <summary>The voxel size the arena's navigation is built at, as the build settings work it out.</summary>
    private static float ArenaVoxelSize(List<AgentTypeInfo> agents, NavMeshInfo arena)
    {
        // Uses the same settings type as the navigation build, so the level check and the build
        // share one rule for the voxel size. The agent is always found, because `LoadNavigation`
        // took `agentTypeId` from this same list.
        var settings = new NavMeshBuildSettings
        {
            AgentRadius = agents.Find(a => a.Id == arena.agentTypeId)!.Radius,
            OverrideVoxelSize = arena.overrideVoxelSize,
            VoxelSize = arena.voxelSize,
        };
        return settings.EffectiveVoxelSize;
    }

    /// <summary>
    /// Reads the blocks in play order and returns them with the length of the repeating tail. A
    /// single block may be empty, but the file as a whole must hold a level.
    /// </summary>
    private static (int Repeat, List<LevelBlockInfo> Blocks) LoadLevels(string directory, List<MapStyleInfo> styles, float voxelSize)
    {
        var root = ContentReader.Open(directory, ArenaContent.LevelsFile, out var document);
        using (document)
        {
            var blocks = new List<LevelBlockInfo>();
            var total = 0;
            foreach (var block in root.Objects("mapConfigs", allowEmpty: false))
            {
                var map = block.String("map");
                if (!styles.Exists(s => s.Name == map))
                {
                    throw block.Error(
                        "map",
                        $"must name a map of {ContentDirectory.DisplayName(ArenaContent.MapsFile)} (\"{map}\" is not one)");
                }

                var levels = new List<LevelConfig>();
                foreach (var level in block.Objects("levels", allowEmpty: true))
                {
                    levels.Add(ReadLevel(level, voxelSize));
                    level.EndObject();
                }

                total += levels.Count;
                blocks.Add(new LevelBlockInfo(map, levels));
                block.EndObject();
            }

            if (total == 0)
            {
                throw root.Error("mapConfigs", "must hold at least one level");
            }

            // Read after the blocks because its upper limit is their total. Blocks of 3, 0 and 4
            // levels make 7, so 1 to 7 is accepted and 8 is refused; a larger tail would reach
            // back before the first level.
            var repeat = root.Int("repeatLastCount", 1, int.MaxValue);
            if (repeat > total)
            {
                throw root.Error("repeatLastCount", $"must not exceed the number of levels ({total}; is {repeat})");
            }

            root.EndObject();
            return (repeat, blocks);
        }
    }

    /// <summary>
    /// Reads one level and checks its size before its NPCs. The caller ends the object.
    /// </summary>
    private static LevelConfig ReadLevel(ContentReader level, float voxelSize)
    {
        var direction = level.Enum<LevelDirection>("direction");
        // X is the width and Y the depth, each from 1 to `MaxTiles`; 4 x 6 passes the next check,
        // 6 x 4 does not.
        var size = level.Vector2Int("tileSize", 1, MaxTiles);
        if (size.Y < size.X)
        {
            // The NPC spawn grid takes its rows from depth / width, which must be at least 1.
            throw level.Error("tileSize", $"must be at least as deep (second number) as it is wide (first number) (is {size.X} x {size.Y})");
        }

        // The navigation builder refuses a grid beyond its cap: say so here, not when the level is played.
        var columns = NavMeshBuildSettings.GridColumns(ArenaTemplates.NavigationBounds(size), voxelSize);
        // The count depends on the voxel size as well as the tiles, so a finer `voxelSize` in the
        // navigation file can make a level fail that loaded before. A grid exactly at the cap
        // passes.
        if (columns > NavMeshBuildSettings.MaxGridColumns)
        {
            throw level.Error(
                "tileSize",
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"must make a navigation grid of at most {NavMeshBuildSettings.MaxGridColumns} columns at the arena's voxel size of {voxelSize:0.###} in {ContentDirectory.DisplayName(ArenaContent.NavigationFile)} ({size.X} x {size.Y} tiles make {columns:0})"));
        }

        var npcs = new List<LevelNpcInfo>();
        var count = 0;
        foreach (var entry in level.Objects("npcs", allowEmpty: false))
        {
            var kind = entry.Enum<NpcType>("npc");
            var n = entry.Int("count", 1, MaxNpcsPerEntry);
            // Sums over all entries, whatever their kind. Entries of 40 and 20 reach the limit of
            // 60 and pass; 40 and 21 fail, though each is within its own limit. Two entries of one
            // kind stay separate in the list.
            count += n;
            npcs.Add(new LevelNpcInfo(kind, n));
            entry.EndObject();
        }

        if (count > MaxNpcsPerLevel)
        {
            throw level.Error("npcs", $"must not add up to more than {MaxNpcsPerLevel} NPCs (is {count})");
        }

        return new LevelConfig(direction, size, npcs.ToArray());
    }

    /// <summary>
    /// Reads the agent types first, then the fields that refer to them by name, and hands those
    /// references on as ids.
    /// </summary>
    private static (List<AgentTypeInfo> Agents, NavMeshInfo Arena, int Player, int Npc) LoadNavigation(string directory)
    {
        var root = ContentReader.Open(directory, ArenaContent.NavigationFile, out var document);
        using (document)
        {
            var agents = new List<AgentTypeInfo>();
            foreach (var a in root.Objects("agents", allowEmpty: false))
            {
                var agent = new AgentTypeInfo(
                    a.String("name"),
                    a.Int("id", 0, 1023),
                    a.Float("radius", 0.05f, 5f),
                    a.Float("height", 0.1f, 10f),
                    a.Float("climb", 0f, 2f),
                    a.Float("slope", 0f, 60f));
                if (agents.Exists(o => o.Name == agent.Name))
                {
                    throw a.Error("name", $"must be unique (\"{agent.Name}\" is used twice)");
                }

                if (agents.Exists(o => o.Id == agent.Id))
                {
                    throw a.Error("id", $"must be unique ({agent.Id} is used twice)");
                }

                // Added only after both checks, so an agent is never compared with itself.
                agents.Add(agent);
                a.EndObject();
            }

            var player = AgentId(root, "player", agents);
            var npc = AgentId(root, "npc", agents);

            var arena = root.Object("arena");
            var info = new NavMeshInfo
            {
                agentTypeId = AgentId(arena, "agent", agents),
                defaultArea = arena.Int("defaultArea", 0, 31, fallback: 0),
                ignoreAgentSources = arena.Bool("ignoreAgentSources", false),
                ignoreObstacleSources = arena.Bool("ignoreObstacleSources", false),
            };
            // Without the field the override flag is left as `NavMeshInfo` starts it, and the
            // build settings work out the size themselves. The same pattern holds for `tileSize`
            // below.
            if (arena.Optional("voxelSize"))
            {
                info.overrideVoxelSize = true;
                info.voxelSize = arena.Float("voxelSize", 0.02f, 1f);
                var radius = agents.Find(x => x.Id == info.agentTypeId)!.Radius;
                // A second limit on top of the 0.02 to 1 range: with an agent radius of 0.4, a
                // voxel size of 0.5 is in range but still refused, while 0.4 passes.
                if (info.voxelSize > radius)
                {
                    throw arena.Error("voxelSize", $"must not exceed the agent's radius ({radius:R}), or the mesh loses the gaps between obstacles");
                }
            }

            if (arena.Optional("tileSize"))
            {
                info.overrideTileSize = true;
                info.tileSize = arena.Int("tileSize", 16, 1024);
            }

            var mask = 0;
            foreach (var name in arena.Strings("layers", allowEmpty: false))
            {
                if (!GameLayers.TryParse(name, out var layer))
                {
                    throw arena.Error("layers", $"must name layers among {GameLayers.KnownNames} (\"{name}\" is not one)");
                }

                // One bit for each layer number: layer 3 adds the value 8. Naming a layer twice
                // changes nothing.
                mask |= 1 << layer;
            }

            if ((mask & (1 << GameLayers.Floor)) == 0)
            {
                throw arena.Error("layers", "must include Floor, or the arena has nothing to walk on");
            }

            info.layerMask = mask;
            arena.EndObject();
            root.EndObject();
            return (agents, info, player, npc);
        }
    }

    /// <summary>
    /// Resolves an agent's name, matched with its exact case, to its id, so the agents must have
    /// been read before.
    /// </summary>
    private static int AgentId(ContentReader reader, string field, List<AgentTypeInfo> agents)
    {
        var name = reader.String(field);
        var agent = agents.Find(a => a.Name == name);
        // `agent?.Id` is null only when no agent matched, so an agent whose id is 0 is returned
        // and does not count as missing.
        return agent?.Id ?? throw reader.Error(field, $"must name one of the agents (\"{name}\" is not one)");
    }
}
