/*
 * Checks the arena that TileManager builds from a tile count and a catalogue of tile maps: a
 * stretched floor, one drawn tile map per tile, four walls and four corners. A tile is 10 units
 * wide, and CreateMap returns the whole size. The pieces land in Obstacles as tile maps, then
 * walls, then corners, and the tests rely on that order when they index or skip; the floor is kept
 * apart in Surface. Later tests cover reuse after a second build, Clear, a catalogue with its own
 * look, and the agreement of the navigation bounds with the content check.
 */
using System.Numerics;
using KickArena.Map;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Map;

public class TileManagerTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AOneByOneArenaHasItsFloorOneTileMapFourWallsAndFourCornersJustOutside()
    {
        using var f = new ArenaFixture();

        f.Tiles.CreateMap(f.Database, new Vector2Int(1, 1), out var size);

        Assert.Equal(new Vector2(10f, 10f), size);
        var floor = f.Tiles.Surface!;
        Assert.Equal("Floor", floor.Name);
        Assert.Same(f.Tiles.SceneObject, floor.Parent);
        AssertNear(new Vector3(5f, 0f, 5f), floor.Position);
        // The scale is the arena size divided by the floor template's footprint, here 2 by 4,
        // which gives 5 on x and 2.5 on z.
        Assert.Equal(new Vector3(10f / 2f, 1f, 10f / 4f), floor.LocalScale);
        Assert.DoesNotContain(floor, f.Tiles.Obstacles);

        var pieces = f.Tiles.Obstacles;
        // One tile map, four walls and four corners; the floor is not counted.
        Assert.Equal(1 + 8, pieces.Count);
        Assert.StartsWith("Piece ", pieces[0].Name);
        Assert.All(pieces, p => Assert.Same(f.Tiles.SceneObject, p.Parent));
        Assert.All(pieces, p => Assert.True(p.ActiveInHierarchy));

        // Walls: along x at z = 0 and z = 10 stretched to 10 / 2, along z at x = 0 and x = 10 stretched to 10 / 0.5.
        var walls = pieces.Skip(1).Take(4).ToArray();
        Assert.All(walls, w => Assert.Equal("Wall", w.Name));
        // The side walls are not turned. They are stretched along z instead, which is why their z
        // scale of 20 differs so much from the 5 used along x.
        Assert.All(walls, w => Assert.Equal(Quaternion.Identity, w.Rotation));
        AssertNear(new Vector3(5f, 0f, 0f), walls[0].Position);
        AssertNear(new Vector3(0f, 0f, 5f), walls[1].Position);
        AssertNear(new Vector3(5f, 0f, 10f), walls[2].Position);
        AssertNear(new Vector3(10f, 0f, 5f), walls[3].Position);
        Assert.Equal(new Vector3(5f, 1f, 1f), walls[0].LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 20f), walls[1].LocalScale);
        Assert.Equal(new Vector3(5f, 1f, 1f), walls[2].LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 20f), walls[3].LocalScale);

        // Corners sit half a wall footprint outside each arena corner; the corner's own footprint is not read.
        var corners = pieces.Skip(5).ToArray();
        Assert.All(corners, c => Assert.Equal("Corner", c.Name));
        Assert.All(corners, c => Assert.Equal(Vector3.One, c.LocalScale));
        // The wall footprint is 2 by 0.5, so the offset is 1 on x and 0.25 on z; at the far side
        // 10 becomes 11 and 10.25.
        AssertNear(new Vector3(-1f, 0f, -0.25f), corners[0].Position);
        AssertNear(new Vector3(11f, 0f, -0.25f), corners[1].Position);
        AssertNear(new Vector3(-1f, 0f, 10.25f), corners[2].Position);
        AssertNear(new Vector3(11f, 0f, 10.25f), corners[3].Position);
        // Listed in the order of the positions above: near left, near right, far left, far right.
        float[] yaws = [180f, 90f, 270f, 0f];
        for (var i = 0; i < 4; i++)
        {
            // Compares by angle, since a quaternion and its negation describe the same turn and a
            // comparison by components could fail.
            Assert.True(MathUtil.AngleBetween(MathUtil.Yaw(yaws[i]), corners[i].Rotation) < 0.01f, $"corner {i}");
        }
    }

    [Fact]
    public void AThreeByTwoArenaDrawsOneTileMapPerTileXMajorAndPlacesItsPiecesFromTheTileCorner()
    {
        using var f = new ArenaFixture(tileMaps: 3);
        // Six draws out of three tile maps, one for each of the 3 * 2 tiles. The names below match
        // only if CreateMap draws once per tile and in the same order.
        var draws = ArenaFixture.ExpectedDraws(6, 3);

        f.Tiles.CreateMap(f.Database, new Vector2Int(3, 2), out var size);

        // Rows run through y first, so index 3 is tile (1, 1).
        Assert.Equal(new Vector2(30f, 20f), size);
        (int X, int Y)[] tiles = [(0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1)];
        for (var i = 0; i < tiles.Length; i++)
        {
            var piece = f.Tiles.Obstacles[i];
            var drawn = draws[i];
            Assert.Equal("Piece " + drawn, piece.Name);
            // The piece's own offset counts from the tile's low corner, not its centre. For tile
            // (2, 1) and draw 2 that is (20 + 1 + 2, 0, 10 + 2) = (23, 0, 12), turned by 60
            // degrees.
            AssertNear(new Vector3((10f * tiles[i].X) + 1f + drawn, 0f, (10f * tiles[i].Y) + 2f), piece.Position);
            Assert.True(MathUtil.AngleBetween(MathUtil.Yaw(30f * drawn), piece.Rotation) < 0.01f);
            Assert.Equal(new Vector3(1f, 2f, 1f), piece.LocalScale);
        }

        Assert.Equal(6 + 8, f.Tiles.Obstacles.Count);
    }

    [Fact]
    public void AZeroTileAxisPlacesNoTileMapsDrawsNothingAndFlattensThatAxis()
    {
        using var f = new ArenaFixture();

        f.Tiles.CreateMap(f.Database, new Vector2Int(2, 0), out var size);

        Assert.Equal(new Vector2(20f, 0f), size);
        Assert.Equal(8, f.Tiles.Obstacles.Count);
        Assert.Equal(0f, f.Tiles.Surface!.LocalScale.Z);
        // With no tile maps the walls start at index 0, so index 1 is the first wall along z,
        // whose length is now 0.
        Assert.Equal(0f, f.Tiles.Obstacles[1].LocalScale.Z);

        // No draw was made: the engine's generator is where a fresh one with the same seed starts.
        Assert.Equal(ArenaFixture.ExpectedDraws(1, 1000)[0], f.Engine.Random.Range(0, 1000));
    }

    [Fact]
    public void BuildingAgainReusesTheReturnedCopiesAndKeepsTheCount()
    {
        // With a single tile map the second build needs the same templates as the first, whatever
        // is drawn, so every copy can be used again.
        using var f = new ArenaFixture(tileMaps: 1);
        f.Tiles.CreateMap(f.Database, new Vector2Int(2, 3), out _);
        // A separate set is taken because the second build changes the contents of Obstacles.
        var first = f.Tiles.Obstacles.ToHashSet();
        var floor = f.Tiles.Surface;

        f.Tiles.CreateMap(f.Database, new Vector2Int(2, 3), out _);

        Assert.Equal(first.Count, f.Tiles.Obstacles.Count);
        Assert.True(first.SetEquals(f.Tiles.Obstacles));
        Assert.Same(floor, f.Tiles.Surface);
        // The extra child is the floor. A larger count would mean that pieces of the first build
        // were left under the arena.
        Assert.Equal(f.Tiles.Obstacles.Count + 1, f.Tiles.SceneObject.ChildCount);
    }

    [Fact]
    public void ClearHandsEveryPieceBackAndLeavesNothingUnderTheArena()
    {
        using var f = new ArenaFixture();
        f.Tiles.CreateMap(f.Database, new Vector2Int(2, 2), out _);
        // Copied before Clear empties the list, so that the returned pieces can still be
        // inspected.
        var pieces = f.Tiles.Obstacles.ToArray();

        f.Tiles.Clear();

        Assert.Empty(f.Tiles.Obstacles);
        Assert.Null(f.Tiles.Surface);
        Assert.Equal(0, f.Tiles.SceneObject.ChildCount);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void ACatalogueWithItsOwnLookReplacesTheBuildersFloorWallAndCorner()
    {
        using var f = new ArenaFixture(tileMaps: 1);
        var floor = f.Engine.CreateTemplate("Look floor");
        var wall = f.Engine.CreateTemplate("Look wall");
        var corner = f.Engine.CreateTemplate("Look corner");
        var look = new TileMapDatabase(f.Engine.Random, f.Database.tilesMaps)
        {
            surfaceInfo = new TileManager.DetailInfo { Detail = floor, BaseSize = new Vector2(10f, 10f) },
            wallInfo = new TileManager.DetailInfo { Detail = wall, BaseSize = new Vector2(1f, 1f) },
            angleInfo = new TileManager.DetailInfo { Detail = corner },
        };

        f.Tiles.CreateMap(look, new Vector2Int(1, 2), out _);

        Assert.Equal("Look floor", f.Tiles.Surface!.Name);
        // The arena is 10 by 20 and this floor's footprint is 10 by 10, so only z is stretched, by
        // 2.
        Assert.Equal(new Vector3(1f, 1f, 2f), f.Tiles.Surface.LocalScale);
        Assert.Equal(["Look wall", "Look wall", "Look wall", "Look wall", "Look corner", "Look corner", "Look corner", "Look corner"], f.Tiles.Obstacles.Skip(2).Select(p => p.Name));
        // Two tile maps and four walls come first, so index 6 is the first corner. Half of the
        // catalogue's 1 by 1 wall footprint puts it at -0.5 on both axes.
        AssertNear(new Vector3(-0.5f, 0f, -0.5f), f.Tiles.Obstacles[6].Position);
    }

    [Fact]
    public void AnEmptyCatalogueFailsWithAClearMessage()
    {
        using var f = new ArenaFixture();
        var empty = new TileMapDatabase(f.Engine.Random, []);

        var e = Assert.Throws<InvalidOperationException>(() => f.Tiles.CreateMap(empty, new Vector2Int(1, 1), out _));
        Assert.Contains("catalogue is empty", e.Message);
    }

    /// <summary>
    /// The second size has unequal sides, so width and depth swapped in either calculation would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    public void TheBoxTheContentChecksIsTheBoxTheArenaBuildsIn(int width, int depth)
    {
        using var arena = new ContentArena();
        var tiles = arena.Setup.TileManager;
        var info = tiles.navMeshInfo;
        tiles.CreateMap(arena.Setup.MapManager.mapConfigs[0].Setting, new Vector2Int(width, depth), out _);

        // These bounds come from the colliders of the arena as built, while NavigationBounds gets
        // only the tile count. A change to wall or corner placement that moves the outer edge must
        // therefore be matched there.
        var built = info.CalculateWorldBounds(tiles.SceneObject, info.CollectSourcesFromChildren(tiles.SceneObject, KickArena.Platform.Navigation.NavMeshCollectGeometry.PhysicsColliders));
        var checkedBox = KickArena.Content.ArenaTemplates.NavigationBounds(new Vector2Int(width, depth));

        AssertNear(built.Min, checkedBox.Min);
        AssertNear(built.Max, checkedBox.Max);
    }
}
