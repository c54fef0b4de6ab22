/*
 * Supplies map tests with a live pool, a tile manager and a tile-map database whose contents are
 * simple enough to predict. The constructor makes them in the host's build callback, and tests
 * then build arenas through Tiles, directly or by way of a map manager. Database draws from the
 * engine's own generator, which is seeded with Seed, so ExpectedDraws can work out the same
 * sequence separately. Disposing of the fixture disposes of the host.
 */
using System.Numerics;
using KickArena.Core;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Map;

/// <summary>
/// A running scene with a pool, a tile manager with plain templates (a floor of 2 x 4 units,
/// walls of 2 x 0.5) and a catalogue of tile maps that each hold one piece of their own template.
/// </summary>
internal sealed class ArenaFixture : IDisposable
{
    /// <summary>
    /// Shared by the engine and ExpectedDraws; the predictions hold only while both use it.
    /// </summary>
    public const int Seed = 77;

    public ArenaFixture(int tileMaps = 3)
    {
        Host = new TestHost(new EngineOptions { Seed = Seed }).Build(engine =>
        {
            Pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            var arena = engine.CreateObject("Arena");
            Tiles = arena.AddComponent<TileManager>();
            Tiles.poolManager = Pool;
            Floor = engine.CreateTemplate("Floor");
            Wall = engine.CreateTemplate("Wall");
            Corner = engine.CreateTemplate("Corner");
            Tiles.surfaceInfo = new TileManager.DetailInfo { Detail = Floor, BaseSize = new Vector2(2f, 4f) };
            Tiles.wallInfo = new TileManager.DetailInfo { Detail = Wall, BaseSize = new Vector2(2f, 0.5f) };
            Tiles.angleInfo = new TileManager.DetailInfo { Detail = Corner, BaseSize = new Vector2(9f, 9f) };
            var elements = new TileMapElement[tileMaps];
            PieceTemplates = new SceneObject[tileMaps];
            for (var i = 0; i < tileMaps; i++)
            {
                PieceTemplates[i] = engine.CreateTemplate("Piece " + i);
                elements[i] = engine.CreateTemplate("Tile map " + i).AddComponent<TileMapElement>();
                // Position and turn depend on the index, so a placed piece tells which tile map it
                // came from: index 2 sits at (3, 0, 2), turned by 60 degrees.
                elements[i].obstacles =
                [
                    new ObstacleInfo(PieceTemplates[i], new Vector3(1f + i, 0f, 2f), MathUtil.Yaw(30f * i), new Vector3(1f, 2f, 1f)),
                ];
            }

            Database = new TileMapDatabase(engine.Random, elements);
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// Filled in by the build callback, hence the null! initialiser, as for the properties below.
    /// </summary>
    public PoolManager Pool { get; private set; } = null!;

    public TileManager Tiles { get; private set; } = null!;

    public TileMapDatabase Database { get; private set; } = null!;

    public SceneObject Floor { get; private set; } = null!;

    public SceneObject Wall { get; private set; } = null!;

    public SceneObject Corner { get; private set; } = null!;

    public SceneObject[] PieceTemplates { get; private set; } = null!;

    /// <summary>The tile-map indices the engine's generator will draw next, from a generator with the same seed.</summary>
    public static int[] ExpectedDraws(int count, int tileMaps)
    {
        // A separate generator leaves the engine's sequence untouched. The result matches only if
        // nothing has yet drawn from the engine's generator, and if tileMaps equals the number
        // given to the constructor.
        var random = new RandomService(Seed);
        var draws = new int[count];
        for (var i = 0; i < count; i++)
        {
            draws[i] = random.Range(0, tileMaps);
        }

        return draws;
    }

    public void Dispose() => Host.Dispose();
}
