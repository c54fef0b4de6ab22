/*
 * Pins down how the engine's clocks behave under a hit-stop, which holds whole frames, and under
 * slow motion, which scales game time. Each test builds a host, starts an effect on the engine's
 * Time and steps frames of a fixed length, so the expected frame counts can be worked out by hand.
 * A Probe component counts or records the updates that ran, and the trace shows the edges of a
 * hit-stop. Both effects are spent in real time, but slow motion does not begin to run down until
 * a hit-stop is over.
 */
using System.Collections;
using System.Text.Json;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Platform.Tests.Scene;

namespace KickArena.Platform.Tests.Core;

public sealed class HitStopTests
{
    /// <summary>
    /// A hit-stop holds whole frames, so its length is rounded up: 0.07 / 0.02 = 3.5 gives 4
    /// frames, 0.08 x 60 = 4.8 gives 5, and one shorter than a frame still holds 1.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.07f, 4)]
    [InlineData(1f / 60f, 0.08f, 5)]
    [InlineData(0.05f, 0.04f, 1)]
    [InlineData(0.1f, 0.25f, 3)]
    public void AHitStopHoldsTheFramesOfItsRealLengthAndThenTheGameRunsOn(float delta, float seconds, int heldFrames)
    {
        Probe? probe = null;
        using var host = new TestHost().Build(e => probe = e.CreateObject("A").AddComponent<Probe>());
        host.Step(10, delta);
        var time = host.Engine.Time;
        var (game, unscaled, real, updates, fixeds) = (time.GameTime, time.UnscaledTime, time.RealTime, probe!.UpdateCount, probe.FixedCount);

        time.StartHitStop(seconds);
        var held = host.StepUntil(() => !time.InHitStop, 100, delta);

        Assert.Equal(heldFrames, held);
        // The hit-stop has run out, but the frame that used up its last part was itself held;
        // FrameHeld clears only with the next frame.
        Assert.True(time.FrameHeld);
        Assert.Equal((game, unscaled, updates, fixeds), (time.GameTime, time.UnscaledTime, probe.UpdateCount, probe.FixedCount));
        // Real time alone moves on, by the whole held frames: 4 x 0.02 = 0.08 s for the 0.07 s
        // case.
        Assert.Equal(real + (heldFrames * delta), time.RealTime, 4);

        host.Step(1, delta);
        Assert.False(time.FrameHeld);
        Assert.Equal(updates + 1, probe.UpdateCount);
        Assert.Equal(game + delta, time.GameTime, 4);
    }

    [Fact]
    public void AfterAHitStopEveryFrameRunsAsItWouldHaveWithout()
    {
        // The same frames with and without a hit-stop in the middle: the frames that run see the
        // same clocks, steps, routines and timers, in the same order.
        var plain = Run(hitStopAtFrame: -1);
        // Frame 25 comes at about 0.42 s, inside the routine's first wait of 0.5 s, so the routine
        // has to stand still as well.
        var stopped = Run(hitStopAtFrame: 25);
        Assert.Equal(plain, stopped);

        static List<string> Run(int hitStopAtFrame)
        {
            var seen = new List<string>();
            var frame = 0;
            using var host = new TestHost().Build(e =>
            {
                var probe = e.CreateObject("A").AddComponent<Probe>();
                // Times are recorded as text with four decimals, which keeps tiny float
                // differences out of the comparison.
                probe.OnFixedAction = p => seen.Add($"fixed {p.Engine.Time.GameTime:0.0000}");
                probe.OnUpdateAction = p =>
                {
                    var t = p.Engine.Time;
                    seen.Add($"update {t.GameTime:0.0000} {t.DeltaTime:0.0000} {t.UnscaledTime:0.0000}");
                    // The count starts at 1, so -1 never matches and the plain run gets no
                    // hit-stop.
                    if (++frame == hitStopAtFrame)
                    {
                        t.StartHitStop(0.09f);
                    }
                };
            });
            host.Engine.StartRoutine(Waits(seen));
            // 0.09 s at 60 frames a second is 5.4 frames, so 6 are held; the extra 6 leave both
            // runs with 90 frames that ran. Those 1.5 s also cover the two waits, 1.2 s together.
            host.Step(hitStopAtFrame < 0 ? 90 : 90 + 6, 1f / 60f);
            return seen;
        }

        static IEnumerator Waits(List<string> seen)
        {
            yield return new WaitForSeconds(0.5f);
            seen.Add("half a game second");
            yield return new WaitForSecondsUnscaled(0.7f);
            seen.Add("0.7 unscaled seconds later");
        }
    }

    [Fact]
    public void APauseInsideAHitStopKeepsWhatIsLeftOfItForAfter()
    {
        using var host = new TestHost().Build(_ => { });
        var time = host.Engine.Time;
        time.StartHitStop(0.05f);
        host.Step(1, 0.02f);
        host.Engine.Paused = true;
        host.Step(30, 0.02f);
        // One frame took 0.02 of the 0.05 s; the 30 paused frames took nothing.
        Assert.Equal(0.03f, time.HitStopLeft, 4);

        host.Engine.Paused = false;
        // 0.03 s left at 0.02 s a frame is 1.5 frames, so 2 are held.
        Assert.Equal(2, host.StepUntil(() => !time.InHitStop, 10, 0.02f));
    }

    [Fact]
    public void ALongerHitStopLengthensTheOneUnderWayAndTheTraceMarksItsEdgesInRealTime()
    {
        using var host = new TestHost().Build(_ => { });
        var output = new StringWriter();
        host.Engine.Trace.Open(output);
        var time = host.Engine.Time;
        host.Step(3, 0.02f);
        time.StartHitStop(0.05f);
        // Shorter than what is left, so it changes nothing; the 0.09 below replaces the length,
        // and NaN is ignored.
        time.StartHitStop(0.03f);
        time.StartHitStop(0.09f);
        time.StartHitStop(float.NaN);
        host.Step(10, 0.02f);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One start and one end: the calls made while a hit-stop is under way write no line of
        // their own.
        Assert.Equal(2, lines.Length);
        var start = JsonDocument.Parse(lines[0]).RootElement;
        var end = JsonDocument.Parse(lines[1]).RootElement;
        // The start line keeps the length first asked for, not the later 0.09.
        Assert.Equal(("hitstop", "start", 0.05), (start.GetProperty("event").GetString(), start.GetProperty("phase").GetString(), start.GetProperty("seconds").GetDouble()));
        Assert.Equal("end", end.GetProperty("phase").GetString());
        // 0.09 s rounds up to 5 frames of 0.02 s, hence 0.1 s of real time and 5 frame numbers
        // between the edges.
        Assert.Equal(0.1, end.GetProperty("real").GetDouble() - start.GetProperty("real").GetDouble(), 4);
        Assert.Equal(start.GetProperty("game").GetDouble(), end.GetProperty("game").GetDouble());
        Assert.Equal(5, end.GetProperty("frame").GetInt32() - start.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void SlowMotionSlowsGameTimeAndItsStepsForItsRealLengthEasingBackAtItsEnd()
    {
        Probe? probe = null;
        using var host = new TestHost().Build(e => probe = e.CreateObject("A").AddComponent<Probe>());
        var time = host.Engine.Time;
        host.Step(5, 0.02f);
        var fixedBefore = probe!.FixedCount;

        // A quarter speed for 0.4 s, the last 0.2 s of them easing back.
        time.StartSlowMotion(0.25f, 0.4f, 0.2f);
        var scales = new List<float>();
        var game = time.GameTime;
        // 25 frames make 0.5 s: 20 under slow motion, then 5 at full speed.
        for (var i = 0; i < 25; i++)
        {
            host.Step(1, 0.02f);
            scales.Add(time.SlowMotionScale);
        }

        Assert.Equal(1f, time.TimeScale);
        // The ease covers the last 0.2 s and so begins with frame 10, which still runs at 0.25;
        // that makes 11 equal scales, and the rise shows from frame 11.
        Assert.Equal([0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f], scales[..11]);
        for (var i = 11; i < 20; i++)
        {
            Assert.True(scales[i] > scales[i - 1], $"frame {i} of the ease is no faster than the one before");
        }

        Assert.Equal(1f, scales[20]);
        Assert.False(time.InSlowMotion);

        // Game time: 0.25 x 0.22 s, the ease's mean speed over its 0.2 s, then full speed.
        var slowed = 0f;
        foreach (var s in scales)
        {
            slowed += s * 0.02f;
        }

        Assert.Equal(game + slowed, time.GameTime, 4);
        // Bounds on the mean speed over the 0.5 s, between half and three quarters, which hold
        // without fixing the exact curve of the ease.
        Assert.InRange(slowed, 0.02f * 25 * 0.5f, 0.02f * 25 * 0.75f);

        // The steps shortened with it: more of them than at full speed per second of game time.
        var steps = probe.FixedCount - fixedBefore;
        Assert.True(steps > slowed / 0.02f + 4, $"{steps} fixed steps for {slowed:0.000} s of game time");
        // The shortened steps leave the configured step length untouched, just as TimeScale stayed
        // at 1 above.
        Assert.Equal(Time.DefaultFixedDeltaTime, time.FixedDeltaTime);
    }

    [Fact]
    public void SlowMotionWaitsForAHitStopAndTheTimeScaleStillRules()
    {
        using var host = new TestHost().Build(_ => { });
        var time = host.Engine.Time;
        time.StartHitStop(0.05f);
        time.StartSlowMotion(0.5f, 0.1f, 0f);
        host.Step(3, 0.02f);
        // The hit-stop took these 3 frames (0.05 / 0.02 = 2.5, rounded up) and none of the slow
        // motion's 0.1 s.
        Assert.True(time.InSlowMotion);

        time.TimeScale = 0f;
        var game = time.GameTime;
        host.Step(2, 0.02f);
        Assert.Equal(game, time.GameTime);

        time.TimeScale = 1f;
        host.Step(1, 0.02f);
        // Half speed: 0.5 x 0.02 = 0.01 s. Had the held frames counted, the slow motion's 5 frames
        // would be spent by now and this step would be 0.02 s.
        Assert.Equal(game + 0.01f, time.GameTime, 5);
        host.Step(3, 0.02f);
        // The two frames at TimeScale 0 did count: with them 6 frames have passed, one more than
        // 0.1 s needs; without them only 4.
        Assert.False(time.InSlowMotion);
        host.Step(1, 0.02f);
        Assert.Equal(1f, time.SlowMotionScale);

        // Stopped or cancelled, either ends at once.
        time.StartSlowMotion(0.5f, 10f, 0f);
        time.StartHitStop(10f);
        time.StopSlowMotion();
        time.CancelHitStop();
        game = time.GameTime;
        host.Step(1, 0.02f);
        // Both effects had 10 s to run, so a full 0.02 s step shows that neither is left.
        Assert.Equal(game + 0.02f, time.GameTime, 5);
    }
}
