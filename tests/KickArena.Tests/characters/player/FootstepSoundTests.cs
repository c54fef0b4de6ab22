/*
 * Runs the whole game scene with a held key and checks that footsteps follow the run animation.
 * The player first stands still, then runs for 80 frames while the animation phase of each step is
 * noted, then stops. The noted phases are compared with the two landings of the cycle, and the
 * step count must not grow while the player stands.
 */
using KickArena.Characters.Player;
using KickArena.Platform.Audio;
using KickArena.Platform.Input;
using KickArena.Scenes;
using KickArena.Tests.Scenes;

namespace KickArena.Tests.Characters.Player;

public sealed class FootstepSoundTests
{
    [Fact]
    public void WalkingStepsOnEachFootsLandingInTheRunCycleAndStandingStillIsQuiet()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 0 });
        var steps = rig.Scene.SceneObject.GetComponentInChildren<FootstepSound>()!;
        var engine = rig.Host.Engine;
        rig.Host.Step(30);
        Assert.Equal(0, steps.StepsPlayed);

        rig.Devices.SetKey(Key.W, true);
        var running = 0;
        var phases = new List<float>();
        for (var frame = 0; frame < 80; frame++)
        {
            var before = steps.StepsPlayed;
            var sounding = engine.Audio.ActiveVoiceCount;
            rig.Host.Step();
            var state = rig.Scene.Player.CurrentPlayer!.Animator!.GetCurrentAnimatorStateInfo(0);
            if (state.NameHash == FootstepSound.RunStateHash)
            {
                running++;
            }

            if (steps.StepsPlayed > before)
            {
                // One frame may add a single step only.
                Assert.Equal(before + 1, steps.StepsPlayed);
                Assert.True(engine.Audio.ActiveVoiceCount > sounding, "a step played no sound");
                phases.Add(state.Phase);
            }
        }

        // One step a half cycle of running, each just past a foot's landing.
        var cycle = rig.Scene.Player.CurrentPlayer!.Animator!.GetCurrentAnimatorStateInfo(0).Length;
        // Frames divided by 60 give seconds, and half a cycle is one step. With a 0.6 s cycle, 60
        // running frames give 1 / 0.3 = 3.33, so 2 to 4 steps pass.
        var expected = running / 60f / (cycle / 2f);
        Assert.InRange(phases.Count, (int)expected - 1, (int)expected + 1);
        Assert.True(phases.Count >= 4, $"{phases.Count} steps in {running} frames of running");
        // The phase covered in one frame, with half as much again as slack.
        var perFrame = 1.5f / 60f / cycle;
        Assert.All(phases, p => Assert.True(
            Landed(p, FootstepSound.FirstLanding, perFrame) || Landed(p, FootstepSound.FirstLanding + 0.5f, perFrame),
            $"a step at phase {p:0.000}"));

        rig.Devices.SetKey(Key.W, false);
        // Leaves time for the run to die down before the count is taken.
        rig.Host.Step(20);
        var stopped = steps.StepsPlayed;
        rig.Host.Step(60);
        Assert.Equal(stopped, steps.StepsPlayed);
    }

    /// <summary>
    /// A step is heard on the first frame at or after the landing, so the phase may lie up to one
    /// frame past it but not before it.
    /// </summary>
    private static bool Landed(float phase, float landing, float perFrame) => phase >= landing - 1e-4f && phase < landing + perFrame + 1e-4f;
}
