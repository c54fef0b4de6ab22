/*
 * Checks which level a number selects, where the player starts on it and when a load is announced.
 * Manager wires a MapManager to the fixture's tiles, gives it blocks of levels and records each
 * OnLoadLevel event in a list. The tests then call GenerateMap and read CurrentLevel, Size and
 * StartPosition, which stay null or zero until a level has been built. Levels are compared by
 * reference, so a test knows exactly which entry was chosen.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Map;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Map;

public class MapManagerTests
{
    /// <summary>
    /// Each call returns a new instance, which lets Assert.Same tell apart levels with equal
    /// contents.
    /// </summary>
    private static LevelConfig Level(LevelDirection direction = LevelDirection.Up, int x = 1, int y = 1) =>
        new(direction, new Vector2Int(x, y), [new LevelNpcInfo(NpcType.Civil, 1)]);

    /// <summary>
    /// Each array in blocks becomes one MapConfig, and level numbers run on across them. The repeat
    /// count says how many levels at the end are cycled once the numbers run out.
    /// </summary>
    private static (MapManager Map, List<LevelConfig> Loaded) Manager(ArenaFixture f, int repeat, params LevelConfig[][] blocks)
    {
        var map = f.Engine.CreateObject("Map").AddComponent<MapManager>();
        map.tileManager = f.Tiles;
        map.repeatLastCount = repeat;
        map.mapConfigs = blocks.Select(b => new MapConfig(f.Database, b)).ToArray();
        var loaded = new List<LevelConfig>();
        map.OnLoadLevel += (level, _) => loaded.Add(level);
        return (map, loaded);
    }

    [Fact]
    public void LevelNumbersWalkTheConfigurationsInOrderAndThenCycleTheLastBlock()
    {
        using var f = new ArenaFixture();
        // The inner ToArray is needed: a lazy query would create new levels on each pass, and
        // those in "all" would not be the ones the manager holds.
        var blocks = new[] { 4, 5, 3 }.Select(n => Enumerable.Range(0, n).Select(_ => Level()).ToArray()).ToArray();
        var all = blocks.SelectMany(b => b).ToArray();
        var (map, _) = Manager(f, 3, blocks);

        // 0-11 select themselves; 12 is the first of the repeating block (9), and so on.
        int[] expected = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 9, 10, 11, 9, 10, 11, 9];
        for (var number = 0; number < expected.Length; number++)
        {
            map.GenerateMap(number);
            Assert.Same(all[expected[number]], map.CurrentLevel);
        }

        Assert.Equal(12, map.UniqueLevelsCount);
        // 3014 is 3002 past the twelve unique levels; 3002 modulo 3 is 2, which gives 9 + 2 = 11.
        Assert.Equal(11, map.MapLevelNumber(12 + (3 * 1000) + 2));
    }

    /// <summary>
    /// These numbers lie above 2^24, where a float no longer holds every integer, so the mapping
    /// has to be done in whole numbers. For 16,777,229, taking off 12 leaves 16,777,217, whose
    /// remainder by 3 is 2, so the index is 11.
    /// </summary>
    [Theory]
    [InlineData(16_777_229, 11)]
    [InlineData(100_000_007, 11)]
    [InlineData(1_824_850_095, 9)]
    [InlineData(2_021_807_461, 10)]
    [InlineData(int.MaxValue, 10)]
    public void HugeLevelNumbersStillCycleTheLastBlockExactly(int number, int expected)
    {
        using var f = new ArenaFixture();
        var blocks = new[] { 4, 5, 3 }.Select(n => Enumerable.Range(0, n).Select(_ => Level()).ToArray()).ToArray();
        var all = blocks.SelectMany(b => b).ToArray();
        var (map, _) = Manager(f, 3, blocks);

        Assert.Equal(expected, map.MapLevelNumber(number));
        map.GenerateMap(number);
        Assert.Same(all[expected], map.CurrentLevel);
    }

    [Fact]
    public void WithARepeatOfOneTheLastLevelIsKeptWithoutARebuildOrAnEvent()
    {
        using var f = new ArenaFixture();
        var levels = new[] { Level(), Level() };
        var (map, loaded) = Manager(f, 1, levels);
        map.GenerateMap(1);
        var pieces = f.Tiles.Obstacles.ToArray();

        // With two levels and a repeat of one, both 2 and 57 map to index 1, which is already
        // built.
        map.GenerateMap(2);
        map.GenerateMap(57);

        Assert.Same(levels[1], map.CurrentLevel);
        Assert.Single(loaded);
        Assert.Equal(pieces, f.Tiles.Obstacles);
    }

    [Fact]
    public void TheSameRecordTwiceInARowIsNotRebuiltAndRaisesNoEvent()
    {
        using var f = new ArenaFixture();
        var level = Level(LevelDirection.Down, 2, 3);
        // Numbers 0 and 1 hold the same instance, so the number changes while the level does not.
        var (map, loaded) = Manager(f, 1, [level, level, Level()]);
        map.GenerateMap(0);
        var pieces = f.Tiles.Obstacles.ToArray();
        var start = map.StartPosition;

        map.GenerateMap(1);

        Assert.Single(loaded);
        Assert.Equal(pieces, f.Tiles.Obstacles);
        Assert.Equal(start, map.StartPosition);

        // A different record does load, which shows that the event was held back only for the
        // repeat.
        map.GenerateMap(2);
        Assert.Equal(2, loaded.Count);
    }

    /// <summary>
    /// Tiles are 10 units wide, so 3 x 4 tiles measure 30 x 40 and the middle is x = 15. Up starts
    /// at the centre of the first row, z = 5, and Down at the centre of the last, 40 - 5 = 35. A
    /// direction outside the enum leaves z at 0.
    /// </summary>
    [Theory]
    [InlineData(LevelDirection.Down, 15f, 35f)]
    [InlineData(LevelDirection.Up, 15f, 5f)]
    [InlineData((LevelDirection)7, 15f, 0f)]
    public void TheStartIsMidWidthInTheFirstOrLastRowOfTiles(LevelDirection direction, float x, float z)
    {
        using var f = new ArenaFixture();
        var (map, _) = Manager(f, 1, [Level(direction, 3, 4)]);

        map.GenerateMap(0);

        Assert.Equal(new Vector2(30f, 40f), map.Size);
        Assert.Equal(new Vector3(x, 0f, z), map.StartPosition);
    }

    [Fact]
    public void HandlersSeeTheNewLevelSizeStartAndArena()
    {
        using var f = new ArenaFixture();
        var level = Level(LevelDirection.Up, 2, 3);
        var (map, _) = Manager(f, 1, [Level(), level]);
        map.GenerateMap(0);
        var seen = new List<string>();
        // Added after level 0 was built, so it hears level 1 alone. Its checks run inside
        // GenerateMap, which means that the level, size, start and obstacles must all be in place
        // before the event is raised.
        map.OnLoadLevel += (l, size) =>
        {
            Assert.Same(level, l);
            Assert.Same(level, map.CurrentLevel);
            Assert.Equal(new Vector2(20f, 30f), size);
            Assert.Equal(size, map.Size);
            Assert.Equal(new Vector3(10f, 0f, 5f), map.StartPosition);
            Assert.Equal((2 * 3) + 8, f.Tiles.Obstacles.Count);
            seen.Add("called");
        };

        map.GenerateMap(1);

        // Without this count the test would pass even if the handler never ran.
        Assert.Single(seen);
    }

    [Fact]
    public void EmptyConfigurationsAreSkippedAndNoConfigurationsBuildNothing()
    {
        using var f = new ArenaFixture();
        var a = Level();
        var b = Level();
        // Empty blocks take up no level numbers: a is 0 and b is 1.
        var (map, loaded) = Manager(f, 1, [], [a], [], [b]);
        map.GenerateMap(1);
        Assert.Same(b, map.CurrentLevel);

        var (empty, none) = Manager(f, 1);
        empty.GenerateMap(0);
        empty.GenerateMap(5);
        Assert.Null(empty.CurrentLevel);
        Assert.Empty(none);
        Assert.Equal(Vector2.Zero, empty.Size);
        Assert.Equal(Vector3.Zero, empty.StartPosition);
        // The list belongs to the first manager, so the calls on the empty one must not add to it.
        Assert.Single(loaded);
    }
}
