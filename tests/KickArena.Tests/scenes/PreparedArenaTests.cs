/*
 * Compares two scenes built from the same seed, one with its largest arenas prepared up front and
 * one without. Obstacle positions must match both at the first level and after loading the
 * largest, so preparing may change neither the random sequence nor the result. The bytes allocated
 * by each load then show that the cost was really paid in advance.
 */
using System.Numerics;
using KickArena.Scenes;

namespace KickArena.Tests.Scenes;

public class PreparedArenaTests
{
    [Fact]
    public void PreparedArenasLeaveTheLevelsAsTheyWereAndTheLargestLoadsWithoutABurst()
    {
        using var plain = new GameSceneRig(new GameSceneOptions { Level = 0 }, seed: 11);
        using var prepared = new GameSceneRig(new GameSceneOptions { Level = 0, PrepareLargestArenas = true }, seed: 11);
        plain.Host.Step(2, 1f / 60f);
        prepared.Host.Step(2, 1f / 60f);
        Assert.NotEmpty(Layout(plain));

        // The random sequence is put back: the first level is laid out as it is without.
        Assert.Equal(Layout(plain), Layout(prepared));

        var largest = LargestLevel(prepared);
        // The counter covers this thread's allocations and never falls on a collection, so the
        // difference is what GenerateMap itself allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        prepared.Scene.Arena.MapManager.GenerateMap(largest);
        var preparedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.Scene.Arena.MapManager.GenerateMap(largest);
        var plainBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Layout(plain), Layout(prepared));
        Assert.True(preparedBytes < 256 * 1024, $"the largest level took {preparedBytes} B to load after preparing ({plainBytes} B without)");
        // The ratio keeps the test meaningful if levels shrink: 200 KB with preparing needs more
        // than 800 KB without.
        Assert.True(plainBytes > 4 * preparedBytes, $"{plainBytes} B without preparing, {preparedBytes} B with");
    }

    private static List<Vector3> Layout(GameSceneRig rig) =>
        rig.Scene.Arena.TileManager.Obstacles.Select(o => o.Position).ToList();

    /// <summary>The number of the authored level with the most tiles.</summary>
    private static int LargestLevel(GameSceneRig rig)
    {
        // Counts on across the configs, giving one flat level number: after a config of three
        // levels, the next one's first level is 3. On equal areas the earlier level stays.
        var number = 0;
        var best = -1;
        var bestArea = -1;
        foreach (var config in rig.Scene.Arena.Templates.MapConfigs)
        {
            foreach (var level in config.Levels)
            {
                var area = level.TileSize.X * level.TileSize.Y;
                if (area > bestArea)
                {
                    (best, bestArea) = (number, area);
                }

                number++;
            }
        }

        return best;
    }
}
