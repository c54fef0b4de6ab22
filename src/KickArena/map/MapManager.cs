using System.Numerics;
using System.Runtime;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// Turns a level number into a level configuration and a built arena. The levels of all map
/// configurations, end to end, are the authored levels; numbers past them cycle through the
/// last <see cref="repeatLastCount"/> of them.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Length of the final block of authored levels that repeats once all have been played.</summary>
    [Authored]
    public int repeatLastCount;

    /// <summary>The map configurations, in play order.</summary>
    [Authored]
    public MapConfig[] mapConfigs = [];

    /// <summary>The arena builder.</summary>
    [Authored]
    public TileManager? tileManager;

    /// <summary>
    /// Collect the garbage of each build at once, in the load's pause, rather than let it pile
    /// up through play: on for a player's run, off where many scenes share a process (tests).
    /// </summary>
    [Authored]
    public bool compactMemoryAfterLoad;

    /// <summary>
    /// Before the first build, build the largest level of every map configuration once, so the
    /// pool holds the pieces and the builders the room that any later level needs: a level
    /// bigger than the ones before it then loads without a burst of allocation. On for a
    /// player's run; tests leave it off.
    /// </summary>
    [Authored]
    public bool prepareLargestArenas;

    private bool wasInited;

    private bool prepared;

    private int uniqueLevelsCount;

    /// <summary>Raised after a different level was built, with the level and the arena's extent.</summary>
    public event Action<LevelConfig, Vector2>? OnLoadLevel;

    /// <summary>The built arena's extent in world units: X along world x, Y along world z. Zero before the first build.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The configuration of the level built last; none before the first build.</summary>
    public LevelConfig? CurrentLevel { get; private set; }

    /// <summary>The player's start position on the built arena (not yet checked against obstacles).</summary>
    public Vector3 StartPosition { get; private set; }

    /// <summary>The number of authored levels (0 until the first <see cref="Init"/>).</summary>
    public int UniqueLevelsCount => uniqueLevelsCount;

    /// <summary>Selects level <paramref name="number"/> and builds it when it is not the one loaded.</summary>
    public void GenerateMap(int number)
    {
        Init();
        number = MapLevelNumber(number);
        for (var i = 0; i < mapConfigs.Length; i++)
        {
            var config = mapConfigs[i];
            var count = config.Levels.Count;
            if (number < count)
            {
                Generate(config, number);
                return;
            }

            number -= count;
        }
    }

    /// <summary>The index into the authored levels that <paramref name="number"/> plays.</summary>
    public int MapLevelNumber(int number)
    {
        Init();
        if (number < uniqueLevelsCount || repeatLastCount <= 0)
        {
            // Without a repeating block a number past the end selects nothing.
            return number;
        }

        // Whole numbers throughout: a float holds every integer only up to 2^24, and past about
        // five million its rounding picked the wrong level of the block, or one past the last.
        return uniqueLevelsCount - repeatLastCount + ((number - uniqueLevelsCount) % repeatLastCount);
    }

    /// <summary>Counts the authored levels once.</summary>
    public void Init()
    {
        if (wasInited)
        {
            return;
        }

        uniqueLevelsCount = 0;
        for (var i = 0; i < mapConfigs.Length; i++)
        {
            uniqueLevelsCount += mapConfigs[i].Levels.Count;
        }

        wasInited = true;
    }

    /// <summary>Builds level <paramref name="number"/> of one map configuration, unless it is the level loaded.</summary>
    public void Generate(MapConfig mapConfig, int number)
    {
        ArgumentNullException.ThrowIfNull(mapConfig);
        var level = mapConfig.Levels[number];
        if (ReferenceEquals(level, CurrentLevel))
        {
            return;
        }

        CurrentLevel = level;
        if (tileManager is null)
        {
            throw new InvalidOperationException("The map manager has no tile manager.");
        }

        if (prepareLargestArenas && !prepared)
        {
            prepared = true;
            PrepareLargestArenas(tileManager);
        }

        tileManager.CreateMap(mapConfig.Setting, level.TileSize, out var mapSize);
        Size = mapSize;
        StartPosition = CalculateStartPosition();
        OnLoadLevel?.Invoke(CurrentLevel, Size);
        if (compactMemoryAfterLoad)
        {
            CompactMemory();
        }
    }

    /// <summary>
    /// Builds the largest level of each map configuration and lets the physics take its pieces
    /// in; the random sequence is put back, so the levels played come out as they would have.
    /// </summary>
    private void PrepareLargestArenas(TileManager tiles)
    {
        var random = Engine.Random;
        for (var i = 0; i < mapConfigs.Length; i++)
        {
            var config = mapConfigs[i];
            LevelConfig? largest = null;
            for (var k = 0; k < config.Levels.Count; k++)
            {
                var candidate = config.Levels[k];
                if (largest is null || Area(candidate) > Area(largest))
                {
                    largest = candidate;
                }
            }

            if (largest is null)
            {
                continue;
            }

            var state = random.Save();
            tiles.CreateMap(config.Setting, largest.TileSize, out _);
            Engine.Physics.SyncTransforms();
            random.Restore(state);
        }

        static int Area(LevelConfig level) => level.TileSize.X * level.TileSize.Y;
    }

    /// <summary>
    /// A full, compacting collection, large objects included. Building an arena leaves garbage,
    /// much of it in large arrays, that play itself never collects, since a frame of play
    /// allocates nothing: left alone, the heap grew to twice its live size and the process by
    /// some 20 MB over the first hundred levels.
    /// </summary>
    internal static void CompactMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>The start position of <see cref="CurrentLevel"/>: mid-width, in the middle of the first or last row of tiles.</summary>
    public Vector3 CalculateStartPosition()
    {
        var z = CurrentLevel?.Direction switch
        {
            LevelDirection.Down => Size.Y - (TileMapElement.Size.Y * 0.5f),
            LevelDirection.Up => TileMapElement.Size.Y * 0.5f,
            _ => 0f,
        };
        return new Vector3(Size.X * 0.5f, 0f, z);
    }
}
