using KickArena.Game;
using KickArena.Scenes;

namespace KickArena.Tests.Scenes;

public sealed class PauseInPlayTests
{
    [Fact]
    public void ThePauseMenuHoldsTheDefeatDelayAndTheFailScreenComesAfterResuming()
    {
        // Level 5's gunmen shoot a player who stands still.
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 4 });
        var died = false;
        rig.Scene.Player.OnDead += () => died = true;
        Assert.True(rig.Host.StepUntil(() => died, 6000) >= 0, "the player was never shot down");

        // Paused right after the death, for far longer than the defeat delay.
        rig.Scene.Ui.Shell.Pause();
        rig.Host.StepSeconds(GameScene.FailDelay * 5f);
        Assert.Equal(GameEvent.StartLevel, rig.Scene.Game.CurrentState);

        rig.Scene.Ui.Shell.Resume();
        var frames = rig.Host.StepUntil(() => rig.Scene.Game.CurrentState == GameEvent.DefeatLevel, 600);
        var seconds = frames / 60f;
        Assert.InRange(seconds, GameScene.FailDelay - 0.1f, GameScene.FailDelay + 0.1f);
        Assert.Equal(0f, rig.Host.Engine.Time.TimeScale);
    }
}
