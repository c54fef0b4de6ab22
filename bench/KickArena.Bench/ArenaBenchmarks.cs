using BenchmarkDotNet.Attributes;
using KickArena.Content;
using KickArena.Core;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>Building the largest authored level: floor, tile obstacles, borders and the navigation mesh together, from pooled copies.</summary>
[MemoryDiagnoser]
public class ArenaBenchmarks
{
    private Engine _engine = null!;
    private TileManager _tiles = null!;
    private TileMapDatabase _setting = null!;
    private Vector2Int _size;

    [GlobalSetup]
    public void Setup()
    {
        var content = ArenaContentLoader.Load();
        _engine = new Engine();
        _engine.Scenes.Register(0, engine =>
        {
            var pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            var setup = ArenaSetup.Create(engine, content, pool);
            _tiles = setup.TileManager;
            var largest = 0;
            foreach (var config in setup.Templates.MapConfigs)
            {
                foreach (var level in config.Levels)
                {
                    var area = level.TileSize.X * level.TileSize.Y;
                    if (area > largest)
                    {
                        largest = area;
                        _size = level.TileSize;
                        _setting = config.Setting;
                    }
                }
            }
        });
        _engine.Scenes.LoadSceneNow(0);

        // The first builds make the copies; the measured ones reuse them, as later levels do.
        for (var i = 0; i < 3; i++)
        {
            Build();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One whole arena of the largest level, navigation mesh included.</summary>
    [Benchmark]
    [QuickUnit("largest level built")]
    public void Build() => _tiles.CreateMap(_setting, _size, out _);
}
