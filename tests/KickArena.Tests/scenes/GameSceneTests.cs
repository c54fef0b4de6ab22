/*
 * Plays the authored game scene on a headless host and checks that level choice, player, camera,
 * steering and pointer work together. GameSceneRig has loaded the scene by the time its
 * constructor returns, so stored progress is passed through beforeLoad, and the options pick a
 * level or hold the game at the menu. The tests then step frames and read the outcome from
 * rig.Scene.
 */
using System.Numerics;
using KickArena.Game;
using KickArena.Platform.Navigation;
using KickArena.Platform.Settings;
using KickArena.Scenes;

namespace KickArena.Tests.Scenes;

public class GameSceneTests
{
    [Fact]
    public void TheStoredLevelIsPlayedAtOnceWithThePlayerOnTheMeshAndTheCameraOnIt()
    {
        using var rig = new GameSceneRig(beforeLoad: h => h.Engine.Settings.SetInt(LevelManager.SaveKey, 2));
        rig.Host.Step(3);
        var scene = rig.Scene;
        var player = scene.Player.CurrentPlayer!;

        Assert.Equal(GameEvent.StartLevel, scene.Game.CurrentState);
        Assert.Equal(2, scene.Levels.CurrentLevel);
        // A time scale of 1 shows that play is running and not paused behind a panel.
        Assert.Equal(1f, rig.Host.Engine.Time.TimeScale);
        Assert.True(player.IsAlive);
        Assert.Equal(player.MaxHp, player.CurrentHp);
        Assert.Equal(GameSceneRig.Content.Player.Hp, player.MaxHp);
        // The mesh is searched within 0.5 of the player, which allows for a small height or edge
        // difference.
        Assert.True(rig.Host.Engine.Navigation.SamplePosition(player.SceneObject.Position, out _, 0.5f, NavMeshArea.AllAreas));

        // The camera looks down on the player from the steering view's distance, the player in the middle.
        var view = GameSceneRig.Content.Camera.View(GameSceneRig.Content.Player.SteeringView);
        var camera = scene.Camera;
        Assert.Equal(view.Offset, Vector3.Distance(camera.SceneObject.Position, player.SceneObject.Position), 0.5f);
        var onScreen = camera.WorldToViewportPoint(player.SceneObject.Position);
        // Viewport coordinates run from 0 to 1, so 0.5 is the middle; the vertical band is the
        // wider of the two.
        Assert.InRange(onScreen.X, 0.45f, 0.55f);
        Assert.InRange(onScreen.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void AChosenLevelIsPlayedWithoutTouchingTheStoredProgress()
    {
        // The option and the stored level differ on purpose: 4 must win, and 1 must still be
        // stored afterwards.
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 4 }, beforeLoad: h => h.Engine.Settings.SetInt(LevelManager.SaveKey, 1));
        rig.Host.Step(2);

        Assert.Equal(4, rig.Scene.Levels.CurrentLevel);

        // Moving on is the moment when progress could be saved, so the stored value is checked
        // after it.
        rig.Scene.Game.NextGame();
        rig.Host.Step();

        Assert.Equal(5, rig.Scene.Levels.CurrentLevel);
        Assert.Equal(1, rig.Host.Engine.Settings.GetInt(LevelManager.SaveKey, -1));
    }

    [Fact]
    public void KeysHeldFromTheFirstFrameSteerThroughTheStartOfPlayAndTheCameraFollows()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 1 });
        // Set before the first frame and never released, so the key is down while the game panel
        // comes up.
        rig.Devices.SetKey(KickArena.Platform.Input.Key.D, true);
        rig.Host.Step();
        // Positions are taken after one frame, and the distances below are measured from there.
        var start = rig.Scene.Player.CurrentPlayer!.SceneObject.Position;
        var eye = rig.Scene.Camera.SceneObject.Position;
        rig.Host.Step(60);
        var player = rig.Scene.Player.CurrentPlayer!.SceneObject.Position;

        // The stick on the game panel coming up, unheld, does not take the keys' value away.
        Assert.Equal(1f, rig.Scene.Ui.Input.GetLastValue(KickArena.Input.InputType.HorizontalMove));
        Assert.True(player.X - start.X > 1.5f, $"{start} -> {player}");
        // D steers along x alone, so z may drift by no more than 0.1.
        Assert.Equal(start.Z, player.Z, 0.1f);
        // The camera's limit is lower than the player's 1.5, which leaves it room to trail.
        Assert.True(rig.Scene.Camera.SceneObject.Position.X - eye.X > 1f, "the camera stayed behind");
    }

    [Fact]
    public void ThePointerStaysOffOverTheMenuAndComesWithPlay()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { StartAtOnce = false }, seed: 3);
        var pointer = rig.Scene.Pointer;
        var mark = pointer.edgeMarker!.marker!;
        // StepUntil gives a negative number when the limit of 600 frames passes without the
        // condition being met.
        Assert.True(rig.Host.StepUntil(() => rig.Scene.Ui.Panels.ActivateType == KickArena.UI.PanelType.Menu, 600) >= 0);
        // Watches 30 frames in a row, since a single check could miss a marker that flickers on or
        // comes late.
        for (var frame = 0; frame < 30; frame++)
        {
            rig.Host.Step();
            Assert.False(pointer.arrow!.ActiveSelf || mark.ActiveSelf, $"the pointer shows over the menu, frame {frame}");
        }

        // The first level's nearest NPC stands out of view of the start: the pointer finds it in play.
        rig.Scene.Ui.Screens.Menu.startButton!.onClick.Invoke();
        // Over the menu either part showing is a failure; in play both must show in the same
        // frame, within 30 frames.
        Assert.True(rig.Host.StepUntil(() => pointer.arrow!.ActiveSelf && mark.ActiveSelf, 30) >= 0, "the pointer never showed in play");
    }
}
