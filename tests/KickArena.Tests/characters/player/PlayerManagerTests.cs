/*
 * Tests the player manager: its answers when it has no player, and its part in resurrection and
 * death. The first test puts a bare manager into a small scene, while the others run a whole game
 * whose first frame places the player.
 */
using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Tests.Game;

namespace KickArena.Tests.Characters.Player;

public class PlayerManagerTests
{
    [Fact]
    public void QueriesWithoutAPlayerAnswerFalseWithZeroOutputs()
    {
        using var f = new PlayerFixture();
        // The scene does contain a player, but this manager was never given it, which is why
        // IsPlayer is false below.
        var manager = f.Engine.CreateTemplate("Manager").AddComponent<PlayerManager>();

        Assert.False(manager.TryGetPlayer(out var presenter));
        Assert.Null(presenter);
        Assert.False(manager.TryGetPlayerHp(out var hp));
        Assert.Equal(0, hp);
        Assert.False(manager.TryGetPlayerCoordinate(out var position, out var rotation));
        // The rotation is the all-zero default and not the identity, so it is no usable rotation:
        // callers have to check the returned bool first.
        Assert.Equal((Vector3.Zero, default(Quaternion)), (position, rotation));
        Assert.False(manager.TryGetPlayerPosition(out position));
        Assert.False(manager.IsPlayer(f.Presenter.SceneObject));
    }

    [Fact]
    public void TheSameStartServesEveryLoadAndRetryAndTheFacingStays()
    {
        using var f = new GameFixture(1, [GameFixture.Level(), GameFixture.Level()]);
        Load(f);
        var player = f.Player.CurrentPlayer!;
        Assert.True(f.Player.IsPlayer(player.SceneObject));
        var start = f.Map.StartPosition;
        // Moves and turns the player away from the start, so the checks can tell what resurrection
        // restores (position and hit points) from what it leaves (the facing).
        player.SceneObject.Position = new Vector3(5f, 0f, 9f);
        player.SceneObject.Rotation = Platform.Mathematics.MathUtil.Yaw(77f);

        f.Player.Resurrect();

        Assert.Equal(start, player.SceneObject.Position);
        Assert.Equal(77f, Platform.Mathematics.MathUtil.YawOf(player.SceneObject.Rotation), 3);
        Assert.True(f.Player.TryGetPlayerHp(out var hp));
        Assert.Equal(3, hp);
    }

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
        // Two of three hits leave no effect behind, so the single burst found later belongs to the
        // death.
        Assert.Empty(f.Effects.Containers);
        player.Hit();

        Assert.Equal(1, deaths);
        var burst = Assert.Single(f.Effects.Containers);
        Assert.Equal(new Vector3(4f, 0f, 6f), burst.SceneObject.Position);
    }

    /// <summary>The first frame: the game's flow builds the stored level, which places the player.</summary>
    private static void Load(GameFixture f) => f.Host.Step();
}
