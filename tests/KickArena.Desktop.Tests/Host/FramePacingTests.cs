using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

public sealed class FramePacingTests
{
    /// <summary>Frame lengths in milliseconds, repeated in turn; the display's refresh in hertz.</summary>
    [Theory]
    [InlineData(new[] { 16.6, 16.7, 16.8, 16.6 }, 60, false)] // held to 60 Hz and keeping its pace
    [InlineData(new[] { 16.6, 16.7, 16.8, 16.6 }, 0, false)] // a display that reports no rate counts as 60 Hz
    [InlineData(new[] { 6.9, 7.0, 6.9, 7.0 }, 144, false)] // held to 144 Hz
    [InlineData(new[] { 33.3, 33.4, 33.3, 33.4 }, 60, true)] // held, but every other refresh is missed
    [InlineData(new[] { 18.2, 20.9, 17.5, 19.6 }, 60, true)] // not held at all (Xvfb), slower than 60 Hz
    [InlineData(new[] { 9.1, 11.8, 8.7, 10.3 }, 60, true)] // not held at all, faster than 60 Hz
    [InlineData(new[] { 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 33.3, 33.3 }, 60, true)] // one frame in five misses
    public void TheTickOverlapsTheGpuUnlessFramesKeepTheDisplaysPace(double[] milliseconds, int refreshHz, bool overlap)
    {
        var pacing = new FramePacing();
        for (var i = 0; i < 3 * FramePacing.WindowFrames; i++)
        {
            pacing.Observe(milliseconds[i % milliseconds.Length] / 1000, refreshHz);
        }

        Assert.Equal(overlap, pacing.Overlap);
    }

    [Fact]
    public void TheOrderChangesOnlyAtTheEndOfAWindowAndIgnoresBrokenLengths()
    {
        var pacing = new FramePacing();
        for (var i = 0; i < FramePacing.WindowFrames - 1; i++)
        {
            pacing.Observe(0.020, 60);
            pacing.Observe(double.NaN, 60);
            pacing.Observe(0, 60);
            pacing.Observe(-1, 60);
        }

        Assert.False(pacing.Overlap);
        pacing.Observe(0.020, 60);
        Assert.True(pacing.Overlap);
    }

    [Fact]
    public void AFreshOrderThatLosesThePaceAtOnceWaitsBeforeItIsTriedAgain()
    {
        var pacing = new FramePacing();
        void Run(double seconds, int windows)
        {
            for (var i = 0; i < windows * FramePacing.WindowFrames; i++)
            {
                pacing.Observe(seconds, 60);
            }
        }

        // A frame slower than the refresh: overlapping makes it keep the pace, so the fresh order is tried again.
        Run(0.0333, 1);
        Assert.True(pacing.Overlap);
        Run(0.0167, 1);
        Assert.False(pacing.Overlap);

        // It loses the pace in its first window: the overlap stays, though frames keep the pace.
        Run(0.0333, 1);
        Assert.True(pacing.Overlap);
        Run(0.0167, (FramePacing.RetryAfterFrames / FramePacing.WindowFrames) - 1);
        Assert.True(pacing.Overlap);
        Run(0.0167, 1);
        Assert.False(pacing.Overlap);

        // Once the fresh order has kept the pace for a window, a later loss overlaps without waiting.
        Run(0.0167, 1);
        Run(0.0333, 1);
        Assert.True(pacing.Overlap);
        Run(0.0167, 1);
        Assert.False(pacing.Overlap);
    }
}
