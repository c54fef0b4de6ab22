/*
 * Plays a whole level scene and pauses it at awkward moments: straight after the player's death,
 * and in the middle of a level before leaving for the menu. Both tests go through the shell and
 * the menu's own buttons, then step the host and compare game state, panels, time scale and stored
 * level. Level numbers are zero-based in options and settings but one-based on screen.
 */
using KickArena.Game;
using KickArena.Platform.Settings;
using KickArena.Scenes;
using KickArena.UI;
using KickArena.UI.Screens;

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
        // StepUntil gives the frames it took, and a negative number when the limit runs out; 6000
        // frames are 100 seconds at 60 a second.
        Assert.True(rig.Host.StepUntil(() => died, 6000) >= 0, "the player was never shot down");

        // Paused right after the death, for far longer than the defeat delay.
        rig.Scene.Ui.Shell.Pause();
        // A delay that kept counting during the pause would have run out five times over, and the
        // state would no longer be StartLevel.
        rig.Host.StepSeconds(GameScene.FailDelay * 5f);
        Assert.Equal(GameEvent.StartLevel, rig.Scene.Game.CurrentState);

        rig.Scene.Ui.Shell.Resume();
        // No frame ran between the death and the pause, so the whole delay is still due. The
        // tolerance of 0.1 s is six frames either way.
        var frames = rig.Host.StepUntil(() => rig.Scene.Game.CurrentState == GameEvent.DefeatLevel, 600);
        var seconds = frames / 60f;
        Assert.InRange(seconds, GameScene.FailDelay - 0.1f, GameScene.FailDelay + 0.1f);
        Assert.Equal(0f, rig.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void MainMenuFromThePauseMenuLeavesTheLevelForTheMenuWithTheLevelReachedAsStored()
    {
        // Stored before the scene loads, so that the run starts from level index 2.
        using var rig = new GameSceneRig(beforeLoad: h => h.Engine.Settings.SetInt(LevelManager.SaveKey, 2));
        var engine = rig.Host.Engine;
        rig.Host.Step(30);
        var old = rig.Scene;
        old.Game.NextGame(); // on to level 4 (3 from 0), stored at once
        rig.Host.Step(30);
        Assert.Equal(GameEvent.StartLevel, old.Game.CurrentState);

        old.Ui.Shell.Pause();
        FindPause(engine).mainMenuButton!.onClick.Invoke();
        rig.Host.Step();

        // The menu comes with a new scene, so it is looked up afresh in the engine; the old
        // reference is kept to check that it was destroyed.
        var scene = GameScene.Find(engine)!;
        Assert.NotSame(old, scene);
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.False(engine.Paused);
        Assert.Equal(ShellPage.None, scene.Ui.Shell.Page);
        Assert.Equal(PanelType.Menu, scene.Ui.Panels.ActivateType);
        Assert.Equal(GameEvent.Menu, scene.Game.CurrentState);
        Assert.Equal("Level 4", scene.Ui.Screens.Menu.levelLabel!.text);
        // The default of -1 makes a missing key fail the check.
        Assert.Equal(3, engine.Settings.GetInt(LevelManager.SaveKey, -1));

        // The menu holds the arena still, and Play starts the stored level.
        rig.Host.Step(10);
        Assert.Equal(0f, engine.Time.TimeScale);
        scene.Ui.Screens.Menu.startButton!.onClick.Invoke();
        rig.Host.Step(5);
        Assert.Equal(GameEvent.StartLevel, scene.Game.CurrentState);
        Assert.Equal(3, scene.Levels.CurrentLevel);
        Assert.Equal(PanelType.Game, scene.Ui.Panels.ActivateType);
    }

    private static PausePanel FindPause(KickArena.Platform.Core.Engine engine)
    {
        // Inactive objects are searched too, so the menu is found whether or not it is showing.
        var pages = new List<PausePanel>();
        foreach (var root in engine.Roots)
        {
            root.GetComponentsInChildren(pages, includeInactive: true);
            if (pages.Count > 0)
            {
                return pages[0];
            }
        }

        throw new InvalidOperationException("No pause menu.");
    }
}
