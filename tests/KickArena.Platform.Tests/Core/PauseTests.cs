/*
 * Checks what Engine.Paused stops and what it leaves running. Clocks, component callbacks,
 * routines and ordinary sounds stand still, while settings are still saved and sources marked to
 * ignore the pause still sound. Most tests run some frames, pause, run more and compare with the
 * values from before. The last test covers quitting, which the engine merely flags for its host.
 */
using System.Collections;
using KickArena.Platform.Core;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;
using KickArena.Platform.Tests.Audio;
using KickArena.Platform.Tests.Scene;
using KickArena.Platform.Tests.Settings;

namespace KickArena.Platform.Tests.Core;

public sealed class PauseTests
{
    [Fact]
    public void APausedFrameMovesNeitherClockAndRunsNoGameCallbackOrRoutine()
    {
        Probe? probe = null;
        var routineSteps = 0;
        using var host = new TestHost().Build(e => probe = e.CreateObject("A").AddComponent<Probe>());
        host.Engine.StartRoutine(Count());
        host.Step(10, 0.02f);
        var time = host.Engine.Time;
        // Snapshot taken after ten live frames, so the comparison below is with moving counters
        // and not with zeros.
        var (game, unscaled, updates, fixeds, lates, steps) =
            (time.GameTime, time.UnscaledTime, probe!.UpdateCount, probe.FixedCount, probe.LateCount, routineSteps);

        host.Engine.Paused = true;
        host.Step(50, 0.02f);

        Assert.Equal(game, time.GameTime);
        Assert.Equal(unscaled, time.UnscaledTime);
        Assert.Equal(0f, time.UnscaledDeltaTime);
        Assert.Equal((updates, fixeds, lates, steps), (probe.UpdateCount, probe.FixedCount, probe.LateCount, routineSteps));

        // Resuming gives back the same time scale and the clocks go on from where they stood.
        host.Engine.Paused = false;
        host.Step(1, 0.02f);
        // Fifty paused frames of 0.02 s would have added a second; only the one resumed frame may
        // show.
        Assert.Equal(unscaled + 0.02f, time.UnscaledTime, 5);
        Assert.Equal(updates + 1, probe.UpdateCount);

        IEnumerator Count()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void TimeScaleZeroStaysZeroThroughAPause()
    {
        using var host = new TestHost().Build(_ => { });
        // A pause that worked by setting the time scale to 0 and then back to 1 would fail here,
        // as the game had chosen 0 itself.
        host.Engine.Time.TimeScale = 0f;
        host.Engine.Paused = true;
        host.Step(5);
        host.Engine.Paused = false;

        Assert.Equal(0f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void SettingsChangedWhilePausedAreWrittenAtTheEndOfThatFrame()
    {
        using var folder = new TempFolder();
        using var host = new TestHost(new EngineOptions { DataDirectory = folder.Path }).Build(_ => { });
        host.Engine.Paused = true;
        host.Engine.Settings.SetFloat("MusicVolume", 0.75f);
        // A paused frame must still reach its end-of-frame work, or a volume changed in a pause
        // menu would not be written until play resumed.
        host.Step();

        Assert.Contains("0.75", File.ReadAllText(folder.SettingsFile));
    }

    [Fact]
    public void PausedSoundsHoldTheirPlaceAndOnlySourcesThatIgnoreThePauseSound()
    {
        using var rig = new AudioRig(drivenByOutput: true);
        var game = rig.Source(AudioRig.Constant(0.5f, 1f));
        var menu = rig.Source(AudioRig.Constant(0.25f, 1f), play: false);
        // Set before Play, so the source carries the flag from its first rendered sample.
        menu.ignoreListenerPause = true;
        menu.Play();
        rig.Render(AudioRig.Rate / 10);
        var held = game.Time;

        rig.Engine.Paused = true;
        var paused = rig.Render(AudioRig.Rate / 10);

        Assert.Equal(held, game.Time, 1e-4f);
        // A held sound still counts as playing; code that waits for a sound to end must not take a
        // pause for the end.
        Assert.True(game.IsPlaying);
        // The peak is the menu tone's 0.25 alone; with the game tone mixed in it would be higher.
        Assert.Equal(0.25f, AudioRig.Peak(paused, 0), 0.05f);

        rig.Engine.Paused = false;
        var resumed = rig.Render(AudioRig.Rate / 10);
        Assert.True(game.Time > held);
        // Neither tone exceeds 0.5 by itself, so a higher peak means both are heard again.
        Assert.True(AudioRig.Peak(resumed, 0) > 0.5f);
    }

    [Fact]
    public void WithoutAnOutputAPausedSoundDoesNotRunOutBehindThePause()
    {
        using var rig = new AudioRig(drivenByOutput: false);
        var source = rig.Source(AudioRig.Constant(0.5f, 0.2f));
        // Uses 0.1 s of the 0.2 s sound. The paused 2 s would outlast the rest many times over,
        // and the last 0.2 s after resuming are enough to end it.
        rig.Host.Step(5, 0.02f);
        rig.Engine.Paused = true;
        rig.Host.Step(100, 0.02f);

        Assert.True(source.IsPlaying);
        rig.Engine.Paused = false;
        rig.Host.Step(10, 0.02f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void QuitIsAskedOfTheHostNotCarriedOutByTheEngine()
    {
        using var host = new TestHost().Build(_ => { });
        Assert.False(host.Engine.QuitRequested);
        host.Engine.RequestQuit();
        // The engine still steps after the request, and the flag stays set for the host to read.
        host.Step();
        Assert.True(host.Engine.QuitRequested);
    }

}
