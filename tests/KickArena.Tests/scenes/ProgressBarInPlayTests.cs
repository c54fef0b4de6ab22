/*
 * Plays one level three times over, from the start, after Continue and after Retry, and watches
 * the progress bar on each frame while NPCs are still arriving. Two local functions share the rig
 * and alternate: one steps through the spawn and expects an empty bar, the other kills the NPCs
 * and waits for the win panel whose buttons lead to the next round.
 */
using KickArena.Game;
using KickArena.UI;

namespace KickArena.Tests.Scenes;

public sealed class ProgressBarInPlayTests
{
    [Fact]
    public void TheBarReadsEmptyFromTheFirstFrameOfALevelAfterContinueAndAfterRetry()
    {
        using var rig = new GameSceneRig();
        var bar = rig.Scene.Ui.Screens.ProgressBar;
        var npcs = rig.Scene.Npcs.NpcManager;
        var win = rig.Scene.Ui.Screens.Win;

        // From the first frame the game screen shows until the NPCs are all in the arena, and
        // a few frames on: nobody has been kicked, so nothing may read as done.
        void EmptyUntilSpawnedAndAfter(string when)
        {
            var shown = 0;
            for (var frame = 1; frame <= NpcManagerSpawnFrames + 3; frame++)
            {
                rig.Host.Step();
                if (!bar.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                shown++;
                Assert.True(bar.slider!.value == 0f, $"{when}, frame {frame}: the bar reads {bar.slider.value} with {npcs.GetLiveNpcsCount()} of {npcs.AllSpawnCount} alive");
            }

            // The loop runs the spawn frames plus three, so the bar may be hidden in two of them
            // at most. Without this check a bar that never showed would pass.
            Assert.True(shown > NpcManagerSpawnFrames, $"{when}: the bar was shown in {shown} frames only");
            Assert.True(npcs.AllSpawnCount > 0);
            Assert.Equal(npcs.AllSpawnCount, npcs.GetLiveNpcsCount());
        }

        void WinTheLevel()
        {
            for (var i = 0; i < npcs.NpcPresenters.Count; i++)
            {
                npcs.NpcPresenters[i].Dead();
            }

            // Read before any step: the last death must fill the bar at once, not on the next
            // frame.
            Assert.Equal(1f, bar.slider!.value);
            // The win panel has up to 120 frames to appear, and must be up before its buttons are
            // invoked.
            Assert.True(rig.Host.StepUntil(() => rig.Scene.Ui.Panels.ActivateType == PanelType.Win, 120) >= 0);
        }

        EmptyUntilSpawnedAndAfter("the first level");
        WinTheLevel();
        win.continueButton!.onClick.Invoke();
        EmptyUntilSpawnedAndAfter("after Continue");
        WinTheLevel();
        win.retryButton!.onClick.Invoke();
        EmptyUntilSpawnedAndAfter("after Retry");
        Assert.Equal(GameEvent.StartLevel, rig.Scene.Game.CurrentState);
    }

    /// <summary>
    /// One frame more than the manager's own delay, and taken from its constant so that the window
    /// follows when the delay changes.
    /// </summary>
    private const int NpcManagerSpawnFrames = KickArena.Characters.Npc.NpcManager.SpawnDelayFrames + 1;
}
