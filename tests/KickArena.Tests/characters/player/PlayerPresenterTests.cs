/*
 * Tests the presenter's hit points: how hits lower them, when death is announced and in what order
 * resurrection restores them.
 */
namespace KickArena.Tests.Characters.Player;

public class PlayerPresenterTests
{
    [Fact]
    public void TheThirdHitOfThreeKillsAndHitsOnTheDeadChangeNothing()
    {
        using var f = new PlayerFixture();
        var p = f.Presenter;
        p.Setup(3);
        var deaths = 0;
        p.OnDead += _ => deaths++;
        // Setup sets the maximum but leaves the current value at 0, so this hit lands on a dead
        // player and must not announce a death.
        p.Hit();
        Assert.Equal(0, p.CurrentHp);

        p.Resurrect();
        p.Hit();
        p.Hit();
        Assert.True(p.IsAlive);
        p.Hit();
        p.Hit();

        Assert.False(p.IsAlive);
        Assert.Equal(0, p.CurrentHp);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void ResurrectionHandlersSeeTheHitPointsFromBeforeAndThenTheyAreFull()
    {
        using var f = new PlayerFixture();
        var p = f.Presenter;
        p.Setup(3);
        p.Resurrect();
        p.Hit();
        // The value -1 would remain if the handler never ran.
        var seen = -1;
        p.OnResurrect += _ => seen = p.CurrentHp;

        p.Resurrect();

        Assert.Equal(2, seen);
        Assert.Equal(3, p.CurrentHp);
    }
}
