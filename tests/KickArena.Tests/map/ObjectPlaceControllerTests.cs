/*
 * Checks how ObjectPlaceController finds a free spot on the floor near a wanted point. Arena
 * builds a floor with optional boxes, makes a navigation mesh from them and returns the host with
 * a controller that treats the obstacle layer as blocking. The tests then call TryValidatePosition
 * and look at the returned flag and point: the point itself when it is free, a neighbour on a
 * surrounding ring when it is blocked, or false with zero when nothing is found.
 */
using System.Numerics;
using KickArena.Content;
using KickArena.Map;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Map;

public class ObjectPlaceControllerTests
{
    /// <summary>A 20 x 20 floor with boxes standing on it and a mesh built for the default agent (radius 0.5).</summary>
    private static (TestHost Host, ObjectPlaceController Place) Arena(int floorLayer, params (Vector3 Center, float Size)[] boxes)
    {
        var host = new TestHost();
        ObjectPlaceController place = null!;
        host.Build(e =>
        {
            var root = e.CreateObject("Arena");
            var floor = e.CreateObject("Floor", root);
            floor.Layer = floorLayer;
            // The floor is 0.5 thick and centred at y = -0.25, so its top lies at y = 0; on x and
            // z it spans 0 to 20.
            floor.Position = new Vector3(10f, -0.25f, 10f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
            foreach (var (center, size) in boxes)
            {
                var box = e.CreateObject("Obstacle", root);
                box.Layer = GameLayers.Obstacle;
                // The boxes are 2 high, so lifting the centre by 1 stands them on the floor.
                box.Position = center + new Vector3(0f, 1f, 0f);
                box.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
            }

            // Both layers go into the mesh, so the boxes shape it as well as the floor; the
            // controller's own mask below holds the obstacle layer only.
            var info = new NavMeshInfo { layerMask = (1 << GameLayers.Floor) | (1 << GameLayers.Obstacle) };
            var sources = info.CollectSourcesFromChildren(root, NavMeshCollectGeometry.PhysicsColliders);
            var data = e.Navigation.BuildNavMeshData(info.GetBuildSettings(e), sources, info.CalculateWorldBounds(root, sources), Vector3.Zero, Quaternion.Identity);
            e.Navigation.AddNavMeshData(data, Vector3.Zero, Quaternion.Identity);

            place = e.CreateObject("Placement").AddComponent<ObjectPlaceController>();
            place.obstaclesLayers = 1 << GameLayers.Obstacle;
        });
        return (host, place);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(7f)]
    public void APointOnFreeFloorIsItsOwnSpotAtHeightZero(float height)
    {
        var (host, place) = Arena(GameLayers.Floor);
        // A deconstructed tuple cannot be declared with using, so this second name makes sure the
        // host is disposed when the test ends.
        using var owner = host;

        Assert.True(place.TryValidatePosition(new Vector3(5f, height, 6f), 0, out var p));

        Assert.Equal(0f, p.Y);
        Assert.Equal(5f, p.X, 3);
        Assert.Equal(6f, p.Z, 3);
    }

    [Fact]
    public void TheFloorUnderTheSphereDoesNotCountEvenOnTheObstacleLayer()
    {
        // With the floor on the layer that the controller checks for obstacles, a plain overlap
        // test could reject every point, yet the point must stay where it is.
        var (host, place) = Arena(GameLayers.Obstacle);
        using var owner = host;

        Assert.True(place.TryValidatePosition(new Vector3(5f, 0f, 6f), 0, out var p));
        Assert.Equal(5f, p.X, 3);
    }

    public static TheoryData<bool, float, float> RingCases => new()
    {
        // Inside an obstacle ring 0 fails; ring 1 is tried from (x - 1, z - 1), then (x - 1, z + 1), ...
        { false, 9f, 9f },
        { true, 9f, 11f },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void APointInsideAnObstacleMovesToTheFirstFreeCandidateOfTheNextRing(bool blockFirst, float x, float z)
    {
        var boxes = new List<(Vector3, float)> { (new Vector3(10f, 0f, 10f), 0.8f) };
        if (blockFirst)
        {
            // This box spans 8.3 to 9.3 on x and z and so covers (9, 9), the first candidate. The
            // second, (9, 11), is clear of both boxes.
            boxes.Add((new Vector3(8.8f, 0f, 8.8f), 1f));
        }

        var (host, place) = Arena(GameLayers.Floor, [.. boxes]);
        using var owner = host;

        // Shows that the wanted point itself is refused, so the spot found next must come from a
        // later ring.
        Assert.False(place.SquareBoundariesChecking(0, new Vector3(10f, 0f, 10f), 0.5f, out _));
        Assert.True(place.TryValidatePosition(new Vector3(10f, 0f, 10f), 0, out var p));

        Assert.Equal(x, p.X, 2);
        Assert.Equal(z, p.Z, 2);
    }

    [Fact]
    public void WithNoFreeSpotOnAnyRingTheResultIsFalseAndZero()
    {
        // The box spans 5.5 to 14.5 on both axes, so the search starts 4.5 units from its nearest
        // side and runs out of rings before it finds room.
        var (host, place) = Arena(GameLayers.Floor, (new Vector3(10f, 0f, 10f), 9f));
        using var owner = host;

        Assert.False(place.TryValidatePosition(new Vector3(10f, 0f, 10f), 0, out var p));
        Assert.Equal(Vector3.Zero, p);
    }

    /// <summary>
    /// Floats are 1 apart near 8.5e6, 2 apart near 3e7 and 65536 apart near 1e12, so a small step
    /// is rounded away there. Infinity also stays the same after a step, and NaN fails ordered
    /// comparisons, so a loop that waits for a coordinate to pass a limit might not end.
    /// </summary>
    [Theory]
    [InlineData(8.5e6f, 5f)]
    [InlineData(-3e7f, 5f)]
    [InlineData(5f, 1e12f)]
    [InlineData(float.PositiveInfinity, 5f)]
    [InlineData(5f, float.NegativeInfinity)]
    [InlineData(float.NaN, 5f)]
    public void APointSoFarOutThatAStepCannotMoveItEndsTheSearchWithNoSpot(float x, float z)
    {
        var (host, place) = Arena(GameLayers.Floor);
        using var owner = host;

        Assert.False(place.TryValidatePosition(new Vector3(x, 0f, z), 0, out var p));
        Assert.Equal(Vector3.Zero, p);
    }
}
