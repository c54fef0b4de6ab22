using KickArena.Game;
using KickArena.Scenes;
using KickArena.Tests.Scenes;
using Xunit.Abstractions;

namespace KickArena.Tests.Bot;

public class StandStillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(31)]
    public void APlayerWhoStandsStillLosesToTheGunmen(int level)
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = level });
        var frames = 0;
        for (; frames < 120 * 60 && rig.Scene.Game.CurrentState != GameEvent.DefeatLevel; frames++)
        {
            rig.Host.Step();
        }

        output.WriteLine($"level {level}: {rig.Scene.Game.CurrentState} after {frames / 60f:0.0} s, hp {rig.Scene.Player.CurrentPlayer!.CurrentHp}");
        Assert.Equal(GameEvent.DefeatLevel, rig.Scene.Game.CurrentState);
    }
}
