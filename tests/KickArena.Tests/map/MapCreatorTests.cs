/*
 * Checks that a map creator fills its grid as soon as it is activated, with no further call from
 * the test. One element template with four distinct pieces is repeated over two by three cells of
 * 10 units. The test then compares the order and transforms of the copies, the stretched floor and
 * the navigation mesh built on it.
 */
using System.Numerics;
using KickArena.Content;
using KickArena.Core;
using KickArena.Map;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Map;

public class MapCreatorTests
{
    [Fact]
    public void OnCreationATwoByThreeGridGetsEveryElementPieceCellByCellAFloorAndAMesh()
    {
        using var host = new TestHost();
        MapCreator creator = null!;
        host.Build(e =>
        {
            var pool = e.CreateObject("Pool").AddComponent<PoolManager>();
            var element = e.CreateTemplate("Element").AddComponent<MapElement>();
            var pieces = new KickArena.Platform.Scene.SceneObject[4];
            for (var i = 0; i < pieces.Length; i++)
            {
                pieces[i] = e.CreateTemplate("Piece " + i, element.SceneObject);
                // Position, turn and height differ per piece, so a swapped or skipped piece would
                // show up in the checks.
                pieces[i].LocalPosition = new Vector3(2f + i, 0f, 3f);
                pieces[i].LocalRotation = MathUtil.Yaw(20f * i);
                pieces[i].LocalScale = new Vector3(1f, 1f + i, 1f);
            }

            element.obstacles = pieces;
            var floor = e.CreateTemplate("Floor");
            floor.Layer = GameLayers.Floor;
            floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 5f);

            var root = e.CreateObject("Creator");
            // Activation triggers the build, so the fields must be assigned before the root is
            // switched on.
            root.SetActive(false);
            creator = root.AddComponent<MapCreator>();
            creator.poolManager = pool;
            creator.mapElementPrototype = element;
            creator.surfaceInfo = new MapCreator.SurfaceInfo { Surface = floor, BaseSize = new Vector2(4f, 5f) };
            creator.size = new Vector2Int(2, 3);
            // The mask has just the floor's layer bit set, matching the layer given to the floor
            // template above.
            creator.navMeshInfo = new NavMeshInfo { layerMask = 1 << GameLayers.Floor };
            root.SetActive(true);
        });

        Assert.Equal(24, creator.Obstacles.Count);
        (int X, int Y)[] cells = [(0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2)];
        // Copies are ordered with x outermost, then y, then piece. Cell 3 is (1, 0), so its piece
        // 2 has index 14 and stands at (10 + 2 + 2, 0, 3).
        for (var c = 0; c < cells.Length; c++)
        {
            for (var i = 0; i < 4; i++)
            {
                var copy = creator.Obstacles[(c * 4) + i];
                Assert.Equal("Piece " + i, copy.Name);
                Assert.Equal(new Vector3((10f * cells[c].X) + 2f + i, 0f, (10f * cells[c].Y) + 3f), copy.Position);
                Assert.True(MathUtil.AngleBetween(MathUtil.Yaw(20f * i), copy.Rotation) < 0.01f);
                Assert.Equal(new Vector3(1f, 1f + i, 1f), copy.LocalScale);
            }
        }

        // The grid measures 20 by 30, so the floor is centred at (10, 15) and its 4 by 5 base is
        // scaled by 5 and 6.
        Assert.Equal(new Vector3(10f, 0f, 15f), creator.Surface!.Position);
        Assert.Equal(new Vector3(20f / 4f, 1f, 30f / 5f), creator.Surface.LocalScale);
        Assert.Equal(1, host.Engine.Navigation.InstanceCount);
        Assert.Same(creator, creator.NavigationInstance.Owner);
        // The centre of the last cell, (1, 2), must be on the mesh; -1 sets all area bits.
        Assert.True(host.Engine.Navigation.SamplePosition(new Vector3(15f, 0f, 25f), out _, 0.5f, -1));
    }
}
