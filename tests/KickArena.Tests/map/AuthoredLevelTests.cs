using System.Numerics;
using KickArena.Map;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;

namespace KickArena.Tests.Map;

public class AuthoredLevelTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryLevelLetsThePlayerStartOnTheMeshAndReachEnoughSpawnCells(int seed)
    {
        using var arena = new ContentArena(seed);
        var map = arena.Setup.MapManager;
        var place = arena.Setup.PlaceController;
        var navigation = arena.Engine.Navigation;
        var content = ContentArena.Content;
        var path = new NavMeshPath();
        var failures = new List<string>();

        for (var number = 0; number < content.LevelCount; number++)
        {
            map.GenerateMap(number);
            var level = map.CurrentLevel!;
            Assert.Equal(1, navigation.InstanceCount);

            if (!place.TryValidatePosition(map.StartPosition, content.PlayerAgentId, out var start)
                || !navigation.SamplePosition(start, out var onMesh, 0.05f, NavMeshArea.AllAreas))
            {
                failures.Add($"level {number}: no free start near {map.StartPosition}");
                continue;
            }

            var reachable = 0;
            var cells = ContentArena.SpawnGrid(map.Size, level.NpcCount);
            foreach (var cell in cells)
            {
                // Spawning moves a cell's centre to a free spot when it can, and keeps it otherwise.
                var target = place.TryValidatePosition(cell, content.NpcAgentId, out var free) ? free : cell;
                if (navigation.CalculatePath(onMesh.Position, target, NavMeshArea.AllAreas, path)
                    && path.Status == NavMeshPathStatus.PathComplete)
                {
                    reachable++;
                }
            }

            if (reachable < level.NpcCount + 4)
            {
                failures.Add($"level {number} ({level}): {reachable} of {cells.Count} spawn cells reachable, {level.NpcCount + 4} needed");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void NoTileMapCutsAPocketOfFloorOffFromTheRestOfTheArena()
    {
        using var arena = new ContentArena();
        var navigation = arena.Engine.Navigation;
        var tiles = arena.Setup.TileManager;
        var path = new NavMeshPath();
        var failures = new List<string>();

        // Each tile map alone on a 2 x 2 arena: the middle, where four tiles meet, is open floor,
        // and every point of the mesh must be reachable from it, or a character placed there
        // (a spawn cell's centre, the player's start) could never get out.
        foreach (var style in ContentArena.Content.Styles)
        {
            var look = arena.Setup.Templates.Style(style.Name).Database;
            for (var i = 0; i < look.tilesMaps.Length; i++)
            {
                var single = new TileMapDatabase(arena.Engine.Random, [look.tilesMaps[i]])
                {
                    surfaceInfo = look.surfaceInfo,
                    wallInfo = look.wallInfo,
                    angleInfo = look.angleInfo,
                };
                tiles.CreateMap(single, new Vector2Int(2, 2), out _);
                var cut = 0;
                for (var x = 0.25f; x < 20f; x += 0.5f)
                {
                    for (var z = 0.25f; z < 20f; z += 0.5f)
                    {
                        var point = new Vector3(x, 0f, z);
                        if (navigation.SamplePosition(point, out var hit, 0.05f, NavMeshArea.AllAreas)
                            && !(navigation.CalculatePath(new Vector3(10f, 0f, 10f), hit.Position, NavMeshArea.AllAreas, path)
                                && path.Status == NavMeshPathStatus.PathComplete))
                        {
                            cut++;
                        }
                    }
                }

                if (cut > 0)
                {
                    failures.Add($"{style.Name} tile map \"{style.TileMaps[i].Name}\": {cut} points of the mesh cannot be reached");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void BuildingTwoLevelsAlternatelyReusesCopiesAndLeavesOneMeshActive()
    {
        using var arena = new ContentArena();
        var map = arena.Setup.MapManager;
        var last = ContentArena.Content.LevelCount - 1;
        var peakInUse = new Dictionary<string, int>();

        // The tile maps are drawn at random, so each template's copies grow only to the most
        // that one build has needed at once: the pool never copies while an idle copy waits.
        for (var i = 0; i < 100; i++)
        {
            map.GenerateMap(i % 2 == 0 ? 0 : last);

            // What the build placed, by its own record: a copy under the arena that the build
            // did not place (one never handed back) shows up as a copy beyond the need.
            var tiles = arena.Setup.TileManager;
            foreach (var (name, used) in CountByName([tiles.Surface!, .. tiles.Obstacles]))
            {
                peakInUse[name] = Math.Max(used, peakInUse.GetValueOrDefault(name));
            }

            var copies = CountByName(arena.Setup.TileManager.SceneObject.Children);
            foreach (var holder in arena.Pool.SceneObject.Children)
            {
                foreach (var (name, idle) in CountByName(holder.Children))
                {
                    copies[name] = copies.GetValueOrDefault(name) + idle;
                }
            }

            Assert.Equal(peakInUse.OrderBy(p => p.Key), copies.OrderBy(p => p.Key));
            Assert.Equal(1, arena.Engine.Navigation.InstanceCount);
        }

        // Bounded by the larger level's worst case: every tile holding the fullest tile map, both looks.
        var larger = map.mapConfigs[^1].Levels[^1].TileSize;
        var fullest = ContentArena.Content.Styles.Max(s => s.TileMaps.Max(t => t.Obstacles.Count));
        Assert.True(peakInUse.Values.Sum() <= 2 * ((larger.X * larger.Y * fullest) + 9));
        Assert.Same(arena.Setup.TileManager, arena.Setup.TileManager.NavigationInstance.Owner);
    }

    private static Dictionary<string, int> CountByName(IReadOnlyList<KickArena.Platform.Scene.SceneObject> objects)
    {
        var counts = new Dictionary<string, int>();
        foreach (var obj in objects)
        {
            counts[obj.Name] = counts.GetValueOrDefault(obj.Name) + 1;
        }

        return counts;
    }
}
