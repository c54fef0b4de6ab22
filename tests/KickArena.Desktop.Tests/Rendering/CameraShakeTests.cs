/*
 * Drives the camera shake by hand with fixed 10 ms frames, so that durations can be counted in
 * frames. A test starts a single vibration or a pattern, then calls Advance, which returns the
 * eye's offset and reports through its out argument the length in seconds of a vibration that
 * began in that frame. The Run helper collects those starts for the pattern tests. Frame counts
 * are checked with a margin of one, since summed float steps may land just beside a boundary.
 */
using System.Numerics;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Testing;

namespace KickArena.Desktop.Tests.Rendering;

public sealed class CameraShakeTests
{
    private const float Step = 0.01f;

    [Fact]
    public void AVibrationShakesTheEyeWithinTheAmplitudeAndDiesAwayOverItsLength()
    {
        var shake = new CameraShake();
        shake.Vibrate(150);

        var first = shake.Advance(Step, out var started);
        Assert.Equal(0.15f, started, 5);
        var early = 0f;
        var late = 0f;
        var frames = 1;
        var largest = first.Length();
        while (shake.Shaking)
        {
            var offset = shake.Advance(Step, out started);
            // The start is reported on the first frame only; repeating it would make one vibration
            // look like several.
            Assert.Equal(0f, started);
            Assert.True(offset.Length() <= CameraShake.Amplitude * 1.2f);
            largest = MathF.Max(largest, offset.Length());
            // Early sums the four offsets at counts 1 to 4. Late sums those from 10 on, which is
            // at least four given the range checked below, so its smaller total is not due to
            // fewer terms.
            if (frames < 5)
            {
                early += offset.Length();
            }
            else if (frames >= 10)
            {
                late += offset.Length();
            }

            frames++;
        }

        // 150 ms in steps of 10 ms is 15 frames.
        Assert.InRange(frames, 14, 16);
        Assert.True(largest > CameraShake.Amplitude * 0.5f);
        Assert.True(late < early / 2f);
        Assert.Equal(Vector3.Zero, shake.Advance(Step, out _));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-40L)]
    public void NoLengthNoShake(long milliseconds)
    {
        var shake = new CameraShake();
        shake.Vibrate(milliseconds);
        Assert.Equal(Vector3.Zero, shake.Advance(Step, out var started));
        Assert.Equal(0f, started);
        Assert.False(shake.Shaking);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void AFrameLengthThatIsNotAUsableTimeMovesNothingOn(float delta)
    {
        var shake = new CameraShake();
        shake.Vibrate(100);
        shake.Advance(delta, out _);
        shake.Advance(delta, out _);
        Assert.True(shake.Shaking);
        // A NaN or infinity kept in the shake's state would show up in this next valid step.
        Assert.True(float.IsFinite(shake.Advance(Step, out _).X));
    }

    [Fact]
    public void APatternVibratesInItsOnSegmentsAfterItsWaits()
    {
        var shake = new CameraShake();
        // Entries alternate between wait and vibration, in milliseconds: wait 100, shake 50, wait
        // 200, shake 80. The starts fall at 100 ms and 350 ms, which are frames 10 and 35. The -1
        // means no repeat.
        shake.Vibrate([100, 50, 200, 80], -1);

        var starts = Run(shake, 60);

        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[0].Frame, 9, 11);
        Assert.Equal(0.05f, starts[0].Seconds, 5);
        Assert.InRange(starts[1].Frame, 34, 36);
        Assert.Equal(0.08f, starts[1].Seconds, 5);
        Assert.False(shake.PlayingPattern);
    }

    [Fact]
    public void ARepeatedPatternGoesOnFromItsIndexUntilCancelled()
    {
        var shake = new CameraShake();
        // Going back to index 1 repeats 30 ms on and 70 ms off, a cycle of 10 frames, so 100
        // frames hold about ten starts.
        shake.Vibrate([0, 30, 70], 1);

        var starts = Run(shake, 100);
        Assert.InRange(starts.Count, 10, 11);
        Assert.True(shake.PlayingPattern);

        shake.Cancel();
        Assert.False(shake.Shaking);
        Assert.Empty(Run(shake, 50));
    }

    /// <summary>
    /// The cases are a loop with no duration, which could spin forever within one frame, a repeat
    /// index past the end, and an empty pattern.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 0, 0 }, 0)]
    [InlineData(new long[] { 10, 20 }, 5)]
    [InlineData(new long[0], 0)]
    public void APatternThatCannotRepeatIsPlayedOnceWithoutHanging(long[] pattern, int repeat)
    {
        var shake = new CameraShake();
        shake.Vibrate(pattern, repeat);
        Run(shake, 20);
        Assert.False(shake.PlayingPattern);
    }

    [Fact]
    public void ShakingAllocatesNothingPerFrame()
    {
        var shake = new CameraShake();
        shake.Vibrate([0, 30, 70], 1);
        var bytes = AllocationProbe.SteadyBytes(() => shake.Advance(Step, out _), repetitions: 200);
        Assert.Equal(0, bytes);
    }

    private static List<(int Frame, float Seconds)> Run(CameraShake shake, int frames)
    {
        var starts = new List<(int, float)>();
        for (var i = 0; i < frames; i++)
        {
            shake.Advance(Step, out var started);
            if (started > 0f)
            {
                // The index is that of the Advance call that reported the start, counted from
                // zero.
                starts.Add((i, started));
            }
        }

        return starts;
    }
}
