/*
 * Checks that steady frames of play and of the pause menu allocate no memory, by bringing a
 * ScreensRig to the wanted screen, letting it settle for a few frames and then measuring repeated
 * steps.
 */
using KickArena.Platform.Testing;
using KickArena.UI;

namespace KickArena.Tests.UI.Screens;

public sealed class ScreenAllocationTests
{
    [Fact]
    public void FramesOfPlayAllocateNothingInTheScreensEvenWhenTheBarMoves()
    {
        using var rig = new ScreensRig();
        // Set before Spawn, which copies it; with one kill per repetition, 1000 keeps the last
        // death, and so the victory, out of the measurement.
        rig.Npcs.Count = 1000;
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        rig.Step(5);

        // A frame with a kill: the bar moves, the level labels stay as they are.
        var bytes = AllocationProbe.SteadyBytes(() =>
        {
            rig.Npcs.Kill();
            rig.Step();
        }, repetitions: 20);

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void FramesOfThePauseMenuAllocateNothing()
    {
        using var rig = new ScreensRig();
        rig.StepUntil(PanelType.Menu);
        rig.Shell.Pause();
        rig.Step(3);

        Assert.Equal(0, AllocationProbe.SteadyBytes(() => rig.Step(), repetitions: 20));
    }
}
