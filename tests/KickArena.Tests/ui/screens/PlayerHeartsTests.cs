/*
 * Checks that the row of hearts on the progress bar follows the player's hit points, in a game
 * scene run headless. Each test steps five frames before it reads the player and the hearts, then
 * changes the hit points and compares how many hearts are shown and full. One lets a frame carry
 * the change across, the other calls Refresh itself.
 */
using KickArena.Scenes;
using KickArena.Tests.Scenes;
using KickArena.UI.Screens;

namespace KickArena.Tests.UI.Screens;

public class PlayerHeartsTests
{
    [Fact]
    public void TheHeartsUnderTheLevelBarFollowThePlayersHitPoints()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 0 });
        rig.Host.Step(5);
        var player = rig.Scene.Player.CurrentPlayer!;
        var hearts = rig.Scene.Ui.Screens.ProgressBar.SceneObject.GetComponentInChildren<PlayerHearts>(includeInactive: true)!;
        var full = GameSceneRig.Content.Player.Hit.HeartFull;

        Assert.Equal(player.MaxHp, hearts.ShownCount);
        Assert.Equal(player.MaxHp, hearts.FullCount);

        player.Hit();
        rig.Host.Step();

        Assert.Equal(player.MaxHp - 1, hearts.FullCount);
        // Hearts empty from the high end: after one hit the last full one is at MaxHp - 2.
        Assert.Equal(full, hearts.hearts[player.MaxHp - 2].color);
        Assert.NotEqual(full, hearts.hearts[player.MaxHp - 1].color);
        Assert.True(hearts.hearts[0].SceneObject.ActiveInHierarchy);
        Assert.False(hearts.hearts[player.MaxHp].SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(20, 20, 10, 10)]   // more hit points than hearts: each heart stands for a share
    [InlineData(20, 15, 10, 8)]    // a share partly held still shows full
    [InlineData(20, 1, 10, 1)]
    [InlineData(5, 0, 5, 0)]
    public void ManyHitPointsShareTheHearts(int max, int hp, int shown, int fullHearts)
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 0 });
        rig.Host.Step(5);
        var player = rig.Scene.Player.CurrentPlayer!;
        var hearts = rig.Scene.Ui.Screens.ProgressBar.SceneObject.GetComponentInChildren<PlayerHearts>(includeInactive: true)!;
        player.Setup(max);
        player.CurrentHp = hp;

        // With 20 points on 10 hearts each stands for 2, so 15 points make 7.5, shown as 8.
        hearts.Refresh();

        Assert.Equal(shown, hearts.ShownCount);
        Assert.Equal(fullHearts, hearts.FullCount);
    }
}
