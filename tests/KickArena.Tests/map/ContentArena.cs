using System.Numerics;
using KickArena.Content;
using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Scenes;

namespace KickArena.Tests.Map;

/// <summary>A running scene with a pool and the arena's managers made from the authored content.</summary>
internal sealed class ContentArena : IDisposable
{
    private static readonly ArenaContent Authored = ArenaContentLoader.Load();

    public ContentArena(int seed = 1)
    {
        Host = new TestHost(new EngineOptions { Seed = seed }).Build(engine =>
        {
            Pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            Setup = ArenaSetup.Create(engine, Authored, Pool);
        });
    }

    public static ArenaContent Content => Authored;

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PoolManager Pool { get; private set; } = null!;

    public ArenaSetup Setup { get; private set; } = null!;

    /// <summary>
    /// The centres of the NPC spawn grid of a map: at least <paramref name="npcCount"/> + 4 equal
    /// cells, as many columns across x as the square root of that over the depth-to-width ratio.
    /// </summary>
    public static List<Vector3> SpawnGrid(Vector2 mapSize, int npcCount)
    {
        var ratio = (int)(mapSize.Y / mapSize.X);
        var columns = (int)MathF.Ceiling(MathF.Sqrt((npcCount + 4) / (float)ratio));
        var rows = columns * ratio;
        var width = mapSize.X / columns;
        var depth = mapSize.Y / rows;
        var cells = new List<Vector3>();
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                cells.Add(new Vector3((width / 2f) + (width * i), 0f, (depth / 2f) + (depth * j)));
            }
        }

        return cells;
    }

    public void Dispose() => Host.Dispose();
}
