/*
 * Drives an engine through TestHost frame by frame and checks the order and amount of work in a
 * frame: fixed steps against the game clock, routine waits, scene switches and the independence of
 * two engines. Probe components count callbacks or run actions planted in them. Tests set state
 * between Step calls, so what they assert is the state after whole frames, except where a callback
 * records a value inside one.
 */
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Platform.Tests.Scene;

namespace KickArena.Platform.Tests.Core;

public sealed class FrameLoopTests
{
    private static (TestHost Host, Probe Probe) OneProbe()
    {
        Probe? probe = null;
        // Build runs the builder before it returns, which is why the probe is set by the next
        // line.
        var host = new TestHost().Build(e => probe = e.CreateObject("A").AddComponent<Probe>());
        return (host, probe!);
    }

    [Fact]
    public void TimeScaleZeroRunsNoFixedStepWhileUnscaledTimeRunsOn()
    {
        var (host, probe) = OneProbe();
        host.Engine.Time.TimeScale = 0f;
        // Thirty frames of 0.1 s add up to the 3 s of unscaled time expected below, while the game
        // clock stays at 0.
        host.Step(30, 0.1f);

        Assert.Equal(0, probe.FixedCount);
        Assert.Equal(30, probe.UpdateCount);
        Assert.Equal(0f, host.Engine.Time.GameTime);
        Assert.Equal(3f, host.Engine.Time.UnscaledTime, 3);
    }

    [Fact]
    public void TenSecondFrameRunsAtMostTheBoundedNumberOfFixedSteps()
    {
        var (host, probe) = OneProbe();
        // The 10 s are cut to the maximum delta before they reach the clocks, and that cut bounds
        // the fixed steps.
        host.Step(1, 10f);

        var time = host.Engine.Time;
        Assert.InRange(probe.FixedCount, 1, time.MaxFixedStepsPerFrame);
        Assert.Equal(Time.DefaultMaximumDeltaTime, time.UnscaledDeltaTime, 5);

        // No backlog carries into the next frame.
        var before = probe.FixedCount;
        // A frame of no length adds no time, so a fixed step run here could come only from time
        // left over by the long frame.
        host.Step(1, 0f);
        Assert.Equal(before, probe.FixedCount);
    }

    [Fact]
    public void AfterHitchesTheFixedClockStillAgreesWithTheGameClock()
    {
        var (host, probe) = OneProbe();
        var time = host.Engine.Time;
        host.Step(5, 10f);

        // The steps a hitch drops are given up, not owed: neither clock runs ahead of the other.
        Assert.InRange(time.GameTime - time.FixedTime, 0f, time.FixedDeltaTime);

        // So a wait that a fixed callback starts lasts as long as it says.
        var started = -1f;
        var resumed = -1f;
        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            resumed = time.GameTime;
        }

        // The negative start value means "not started", so the first fixed step starts the wait
        // and later ones leave it alone.
        probe.OnFixedAction = p =>
        {
            if (started < 0f)
            {
                started = time.GameTime;
                p.StartRoutine(Wait());
            }
        };
        host.Step(60);
        // The wait ends on a frame, not at an exact time, so it may last up to one fixed step too
        // long; the lower bound allows for rounding alone.
        Assert.InRange(resumed - started, 0.5f - 1e-4f, 0.5f + time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void OddFrameDeltasAreHarmless(float delta)
    {
        var (host, probe) = OneProbe();
        // NaN and the infinities would spoil a clock for good once added to it, so the delta has
        // to be made finite first. The frame itself still counts: Update runs three times whatever
        // the delta.
        host.Step(3, delta);

        var time = host.Engine.Time;
        Assert.True(float.IsFinite(time.GameTime) && time.GameTime >= 0f);
        Assert.True(float.IsFinite(time.UnscaledTime) && time.UnscaledTime >= 0f);
        Assert.InRange(time.UnscaledDeltaTime, 0f, time.MaximumDeltaTime);
        Assert.Equal(3, probe.UpdateCount);
        Assert.InRange(probe.FixedCount, 0, 3 * time.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void FixedStepsMatchGameTimeAndDeltaIsTheStepInside()
    {
        var deltas = new List<float>();
        Probe? probe = null;
        var host = new TestHost().Build(e =>
        {
            probe = e.CreateObject("A").AddComponent<Probe>();
            // DeltaTime is read inside the callback because there it holds the fixed step of 0.02,
            // not the frame's 1/60.
            probe.OnFixedAction = p => deltas.Add(p.Engine.Time.DeltaTime);
        });
        host.Step(60, 1f / 60f);

        // One second holds 50 steps of 0.02 s, but sixty rounded additions of 1/60 can fall just
        // short of the last one, hence 49.
        Assert.InRange(probe!.FixedCount, 49, 50);
        Assert.All(deltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(1f, host.Engine.Time.GameTime, 3);
    }

    [Fact]
    public void RoutinesWaitForFramesGameTimeAndUnscaledTime()
    {
        var marks = new List<string>();
        System.Collections.IEnumerator Body()
        {
            marks.Add("begin");
            yield return null;
            marks.Add("frame");
            yield return new WaitForSeconds(1f);
            marks.Add("game");
            yield return new WaitForSecondsUnscaled(1f);
            marks.Add("unscaled");
        }

        Probe? probe = null;
        var host = new TestHost().Build(e => probe = e.CreateObject("A").AddComponent<Probe>());
        // StartRoutine runs the body up to its first yield at once, so "begin" is there before any
        // frame.
        probe!.StartRoutine(Body());
        Assert.Equal(new[] { "begin" }, marks);

        host.Step();
        Assert.Equal("frame", marks[^1]);

        host.Engine.Time.TimeScale = 0f;
        // With the game clock stopped, no number of frames can end the WaitForSeconds.
        host.Step(120);
        Assert.Equal("frame", marks[^1]);

        host.Engine.Time.TimeScale = 1f;
        // One frame more than a second's worth of sixty, so rounding cannot leave the wait just
        // short of its end.
        host.Step(61);
        Assert.Equal("game", marks[^1]);

        host.Engine.Time.TimeScale = 0f;
        // The time scale is zero again, so this wait can finish only by the unscaled clock.
        host.Step(61);
        Assert.Equal("unscaled", marks[^1]);
    }

    [Fact]
    public void RoutineStopsWhenItsObjectIsDeactivated()
    {
        var ticks = 0;
        System.Collections.IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        Probe? probe = null;
        var host = new TestHost().Build(e => probe = e.CreateObject("A").AddComponent<Probe>());
        probe!.StartRoutine(Body());
        host.Step(3);
        probe.SceneObject.SetActive(false);
        var stopped = ticks;
        host.Step(3);

        // One tick comes from StartRoutine itself and one from each of the three frames: 1 + 3 =
        // 4.
        Assert.Equal(4, stopped);
        Assert.Equal(stopped, ticks);
    }

    [Fact]
    public void LoadSceneSwitchesAtTheEndOfTheFrameAndKeepsObjectsMarkedToStay()
    {
        var host = new TestHost();
        SceneObject? kept = null;
        SceneObject? dropped = null;
        // Index 1 is used because Build takes index 0 for its own scene.
        host.Engine.Scenes.Register(1, e => e.CreateObject("Second"));
        host.Build(e =>
        {
            kept = e.CreateObject("Kept");
            e.Scenes.KeepAcrossScenes(kept);
            dropped = e.CreateObject("Dropped");
        });

        // LoadScene only records the request; the old scene stays whole until the frame ends, so
        // code still running in it can go on using its objects.
        host.Engine.Scenes.LoadScene(1);
        Assert.False(dropped!.IsDestroyed);
        host.Step();

        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.Contains(host.Engine.Roots, r => r.Name == "Second");
        Assert.Contains(host.Engine.Roots, r => ReferenceEquals(r, kept));
    }

    [Fact]
    public void ASecondBuilderForAUsedSceneIndexIsRefusedAndTheFirstStays()
    {
        using var host = new TestHost().Build(e => e.CreateObject("First"));
        host.Engine.Scenes.Register(1, e => e.CreateObject("Second"));

        var direct = Assert.Throws<InvalidOperationException>(() => host.Engine.Scenes.Register(1, e => e.CreateObject("Other")));
        Assert.Contains("Scene 1 is already registered", direct.Message);
        // Build registers its scene under index 0, which the first Build has already taken.
        Assert.Throws<InvalidOperationException>(() => host.Build(e => e.CreateObject("Other")));

        // Neither refusal touched the running scene or the builders already there.
        Assert.Equal(["First"], host.Engine.Roots.Select(r => r.Name));
        // LoadSceneNow switches within the call, so no Step is needed before looking at the roots.
        host.Engine.Scenes.LoadSceneNow(1);
        Assert.Equal(["Second"], host.Engine.Roots.Select(r => r.Name));
        // Going back to 0 runs that builder afresh, which shows that the refused one did not
        // replace it.
        host.Engine.Scenes.LoadSceneNow(0);
        Assert.Equal(["First"], host.Engine.Roots.Select(r => r.Name));
    }

    [Fact]
    public void ObjectsThatTheOldSceneSpawnsWhileItUnloadsGoWithIt()
    {
        var host = new TestHost();
        host.Engine.Scenes.Register(1, e => e.CreateObject("Second"));
        host.Build(e =>
        {
            // A dying object leaves something behind, as death effects do.
            var probe = e.CreateObject("Dying").AddComponent<Probe>();
            probe.OnDestroyAction = p => p.Engine.CreateObject("Remains");
            // Disabling spawns "Echo", whose own destruction spawns a further object. A single
            // pass over the roots present at the start would therefore leave some behind; the
            // unload has to cover objects born during it.
            probe.OnDisableAction = p => p.Engine.CreateObject("Echo").AddComponent<Probe>().OnDestroyAction = q => q.Engine.CreateObject("Remains of the echo");
        });

        host.Engine.Scenes.LoadScene(1);
        host.Step();

        Assert.Equal(["Second"], host.Engine.Roots.Select(r => r.Name));
    }

    [Fact]
    public void TwoEnginesDoNotDisturbEachOther()
    {
        var (a, probeA) = OneProbe();
        var (b, probeB) = OneProbe();
        // Time scale belongs to one engine: stopping the clock of the first must leave the second
        // running its fixed steps.
        a.Engine.Time.TimeScale = 0f;
        a.Step(10);
        b.Step(10);

        Assert.Equal(0, probeA.FixedCount);
        Assert.True(probeB.FixedCount > 0);
        Assert.NotSame(a.Engine, b.Engine);
    }
}
