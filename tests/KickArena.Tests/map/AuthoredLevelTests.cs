using System.Numerics;
using KickArena.Content;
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
            foreach (var (name, used) in CountByName(arena.Setup.TileManager.SceneObject.Children))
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
