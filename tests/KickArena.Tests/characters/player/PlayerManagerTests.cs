/*
 * Checks the manager that owns the current player: its queries, where it puts the player on a
 * resurrection, and what a death sets off. The tests use a bare manager without a player, a game
 * fixture whose first step loads the level, or a full scene with physics and navigation. Where
 * placement matters, the player is first moved away, so that a position at the start can only come
 * from the resurrection.
 */
using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Scenes;
using KickArena.Tests.Scenes;
using KickArena.Tests.Game;

namespace KickArena.Tests.Characters.Player;

public class PlayerManagerTests
{
    [Fact]
    public void QueriesWithoutAPlayerAnswerFalseWithZeroOutputs()
    {
        using var f = new PlayerFixture();
        var manager = f.Engine.CreateTemplate("Manager").AddComponent<PlayerManager>();

        Assert.False(manager.TryGetPlayer(out var presenter));
        Assert.Null(presenter);
        Assert.False(manager.TryGetPlayerHp(out var hp));
        Assert.Equal(0, hp);
        Assert.False(manager.TryGetPlayerCoordinate(out var position, out var rotation));
        // The rotation comes back as default(Quaternion), with all four components zero, which is
        // not the identity rotation.
        Assert.Equal((Vector3.Zero, default(Quaternion)), (position, rotation));
        Assert.False(manager.TryGetPlayerPosition(out position));
        Assert.False(manager.IsPlayer(f.Presenter.SceneObject));
    }

    /// <summary>
    /// A resurrection resets the position and refills the hit points to 3 but leaves the rotation
    /// alone, so the yaw of 77 degrees survives.
    /// </summary>
    [Fact]
    public void TheSameStartServesEveryLoadAndRetryAndTheFacingStays()
    {
        using var f = new GameFixture(1, [GameFixture.Level(), GameFixture.Level()]);
        Load(f);
        var player = f.Player.CurrentPlayer!;
        Assert.True(f.Player.IsPlayer(player.SceneObject));
        var start = f.Map.StartPosition;
        player.SceneObject.Position = new Vector3(5f, 0f, 9f);
        player.SceneObject.Rotation = Platform.Mathematics.MathUtil.Yaw(77f);

        f.Player.Resurrect();

        Assert.Equal(start, player.SceneObject.Position);
        Assert.Equal(77f, Platform.Mathematics.MathUtil.YawOf(player.SceneObject.Rotation), 3);
        Assert.True(f.Player.TryGetPlayerHp(out var hp));
        Assert.Equal(3, hp);
    }

    /// <summary>
    /// The box's side is twice the given half-size: 0.5 covers only the start, while 4.5 gives a 9
    /// by 9 box around it.
    /// </summary>
    [Theory]
    // The half-size of an obstacle box over the level's start: none, one on the start itself,
    // and one over every spot the search tries (rings out to 3 units and the player's radius).
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(4.5f)]
    public void ThePlayerStandsOnAFreeSpotNearTheStartOrOnTheStartWhenNoneIsFree(float blocked)
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 0 });
        rig.Host.Step();
        var start = rig.Scene.Arena.MapManager.StartPosition;
        var place = rig.Scene.Arena.PlaceController;
        var radius = rig.Host.Engine.Navigation.GetSettingsByID(rig.Scene.Arena.Content.PlayerAgentId).AgentRadius;
        if (blocked > 0f)
        {
            var box = rig.Host.Engine.CreateObject("Blocker");
            box.Layer = GameLayers.Obstacle;
            box.Position = start + new Vector3(0f, 1f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(2f * blocked, 2f, 2f * blocked);
            // The step lets the scene take in the new collider before the search for a free spot
            // runs.
            rig.Host.Step();
        }

        var player = rig.Scene.Player.CurrentPlayer!.SceneObject;
        player.Position = start + new Vector3(7f, 0f, 7f);
        rig.Scene.Player.Resurrect();

        var standing = player.Position;
        // The check uses the player's own agent radius, so "free" means room for the whole body
        // and not just for the point.
        var free = place.Validate(standing, radius, out _);
        switch (blocked)
        {
            case 0f:
                Assert.True(free);
                Assert.True(Vector3.Distance(start, standing) < 0.01f, $"stands at {standing}, the start is {start}");
                break;
            case 0.5f:
                Assert.True(free, $"{standing} is not free");
                // A blocked start pushes the player at least the box's half-size away. The far
                // limit is the corner of the outermost ring, 3 units along both axes, or about
                // 4.24.
                Assert.InRange(Vector3.Distance(start, standing), 0.5f, 3f * MathF.Sqrt(2f));
                break;
            default:
                // Nothing near is free: the start itself, not the search's empty answer (the origin).
                Assert.False(free);
                Assert.Equal(start, standing);
                break;
        }
    }

    /// <summary>
    /// The player has three hit points, so the first two hits must leave no effect. The burst and
    /// the event are read straight after the third without a step, so both have to happen inside
    /// that call.
    /// </summary>
    [Fact]
    public void ADeathLeavesABloodBurstWhereThePlayerFellAndIsAnnounced()
    {
        using var f = new GameFixture(1, [GameFixture.Level()]);
        Load(f);
        var deaths = 0;
        f.Player.OnDead += () => deaths++;
        var player = f.Player.CurrentPlayer!;
        player.SceneObject.Position = new Vector3(4f, 0f, 6f);

        player.Hit();
        player.Hit();
        Assert.Empty(f.Effects.Containers);
        player.Hit();

        Assert.Equal(1, deaths);
        var burst = Assert.Single(f.Effects.Containers);
        Assert.Equal(new Vector3(4f, 0f, 6f), burst.SceneObject.Position);
    }

    /// <summary>The first frame: the game's flow builds the stored level, which places the player.</summary>
    private static void Load(GameFixture f) => f.Host.Step();
}
