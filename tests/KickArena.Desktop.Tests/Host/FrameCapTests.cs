using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

public sealed class FrameCapTests
{
    /// <summary>Frames' own times in milliseconds, repeated in turn; the display's refresh in hertz.</summary>
    [Theory]
    [InlineData(new[] { 1.9, 2.1, 2.0, 1.8 }, 60, true)] // a display that shows every frame at once (Xvfb)
    [InlineData(new[] { 1.9, 2.1, 2.0, 1.8 }, 0, true)] // one that reports no rate either
    [InlineData(new[] { 16.6, 16.7, 16.8, 16.6 }, 60, false)] // held to 60 Hz by the display
    [InlineData(new[] { 6.9, 7.0, 6.9, 7.0 }, 144, false)] // held to 144 Hz
    [InlineData(new[] { 16.6, 16.7, 16.8, 16.6 }, 0, false)] // held, at a rate it does not report
    [InlineData(new[] { 21.0, 24.0, 19.5, 22.0 }, 60, false)] // slower than the refresh: nothing to hold back
    [InlineData(new[] { 2.0, 16.7, 2.0, 16.7 }, 60, false)] // half short: not enough to say the display lets frames through
    [InlineData(new[] { 2.0, 2.0, 16.7, 2.0 }, 60, true)]
    public void ByDefaultTheCapHoldsOnlyFramesTheDisplayLetsThrough(double[] milliseconds, int refreshHz, bool engaged)
    {
        var cap = new FrameCap(null);
        Assert.False(cap.Engaged);
        for (var i = 0; i < 3 * FrameCap.WindowFrames; i++)
        {
            cap.Observe(milliseconds[i % milliseconds.Length] / 1000, refreshHz);
        }

        Assert.Equal(engaged, cap.Engaged);
        Assert.Equal(engaged, cap.DisplayUnheld);
        Assert.Equal(engaged ? 1.0 / (refreshHz > 0 ? refreshHz : 60) : 0, cap.PeriodSeconds(refreshHz), 9);
    }

    [Fact]
    public void TheDefaultCapDecidesAtTheEndOfEachWindowAndLetsGoWhenTheDisplayHoldsFrames()
    {
        var cap = new FrameCap(null);
        void Run(double seconds, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                cap.Observe(seconds, 60);
            }
        }

        Run(0.002, FrameCap.WindowFrames - 1);
        cap.Observe(double.NaN, 60);
        cap.Observe(-1, 60);
        Assert.False(cap.Engaged);
        Run(0.002, 1);
        Assert.True(cap.Engaged);

        // Held to the cap, the frames' own time stays short: the cap stays.
        Run(0.002, 5 * FrameCap.WindowFrames);
        Assert.True(cap.Engaged);

        // The window moved to a display that holds them (its own time is now a period): the cap lets go.
        Run(0.0167, FrameCap.WindowFrames);
        Assert.False(cap.Engaged);
        Assert.Equal(0, cap.PeriodSeconds(60));
        Assert.True(cap.DisplayUnheld);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(30, 1.0 / 30)]
    [InlineData(240, 1.0 / 240)]
    public void AGivenRateHoldsWhateverTheDisplayDoes(int rate, double period)
    {
        var cap = new FrameCap(rate);
        foreach (var seconds in new[] { 0.002, 0.0167, 0.05 })
        {
            for (var i = 0; i < 2 * FrameCap.WindowFrames; i++)
            {
                cap.Observe(seconds, 60);
            }

            Assert.Equal(rate > 0, cap.Engaged);
            Assert.Equal(period, cap.PeriodSeconds(144), 9);
        }

        Assert.False(cap.FollowsDisplay || cap.DisplayUnheld);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(FrameCap.MaxRate + 1)]
    public void ARateOutOfRangeIsRefused(int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameCap(rate));
}
