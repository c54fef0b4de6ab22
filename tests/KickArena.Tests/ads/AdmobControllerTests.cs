/*
 * Tests the game's ad controller against a simulated ad service: when an ad is shown, what it does
 * to time and sound, and what the caller is told. Each test makes an `AdsFixture`, runs frames
 * until the ad it needs has loaded, calls the controller and then reads the service's state. Many
 * results are read from the engine's log by counting messages, so the wording of those messages is
 * part of what is checked. Waits are given in frames and follow game time, so the time scale
 * matters to them. `AdmobController.Instance` and `isShowing` are static and are read without
 * going through the fixture.
 */
using KickArena.Ads;
using KickArena.Platform.Ads;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Scenes;

namespace KickArena.Tests.Ads;

public sealed class AdmobControllerTests
{
    /// <summary>
    /// A call shows an ad when it comes after the skipped ones and its number less `skip` is a
    /// multiple of `rate`. With skip 2 and rate 3 these are calls 5, 8 and 11, as 3, 6 and 9 are
    /// multiples of 3. A rate of -1 divides every number, so each call after the skipped ones
    /// shows, while a rate of 0 shows none. A skip of 20 outlasts the twelve calls.
    /// </summary>
    public static TheoryData<int, int, int[]> RuleCases => new()
    {
        // skip, rate, then the calls (1-based, of the first twelve) that show an ad.
        { 0, 1, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { 2, 3, [5, 8, 11] },
        { 0, 2, [2, 4, 6, 8, 10, 12] },
        { 0, 0, [] },
        { 3, 0, [] },
        { 2, -1, [3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { 20, 1, [] },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void TheDisplayRuleShowsOnTheCallsItCountsAndARateOfZeroNeverShows(int skip, int rate, int[] shown)
    {
        using var f = new AdsFixture(rules: new AdmobController.Rule { adsEvent = AdsEvent.SceneAndPopup, skip = skip, rate = rate });
        var showing = new List<int>();
        for (var call = 1; call <= 12; call++)
        {
            // The test does not wait for an ad to load, so it reads the rule's decision from the
            // log: a call counts as showing if it added this message.
            var before = f.Count("so ADS is meant to be shown.");
            f.Controller.ShowEvent(AdsEvent.SceneAndPopup);
            if (f.Count("so ADS is meant to be shown.") > before)
            {
                showing.Add(call);
            }
        }

        Assert.Equal(shown, showing);
        // With skip 20 all twelve calls are skipped, hence the minimum. The counter line below is
        // logged on every call, whatever the rule decides.
        Assert.Equal(Math.Min(skip, 12), f.Count("calls are skipped)."));
        Assert.Equal(12, f.Count("ADS: \"SceneAndPopup\": Counter = "));
    }

    [Fact]
    public void RuleMessagesReadAsTheyAreWrittenAndAnEventWithoutARuleIsAnError()
    {
        using (var f = new AdsFixture(rules: new AdmobController.Rule { adsEvent = AdsEvent.SceneAndPopup, skip = 1, rate = 1 }))
        {
            // The second call must find a loaded interstitial, or it would not log that the
            // interstitial starts, which is checked at the end of this block.
            f.UntilLoaded();
            f.Controller.ShowEvent(AdsEvent.SceneAndPopup);
            f.Controller.ShowEvent(AdsEvent.SceneAndPopup);
            // The quote after the prefix keeps just the lines that name an event, leaving out
            // others such as those about loading.
            var lines = f.Engine.Log.Entries.Where(e => e.Message.StartsWith("ADS: \"", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
            Assert.Equal(
                [
                    "ADS: \"SceneAndPopup\": Counter = 0, Rate = 1.",
                    "ADS: \"SceneAndPopup\": 1 call is skipped (first 1 calls are skipped).",
                    "ADS: \"SceneAndPopup\": Counter = 1, Rate = 1.",
                    "ADS: \"SceneAndPopup\": Counter is multiple of 1, so ADS is meant to be shown.",
                ],
                lines);
            Assert.Equal(1, f.Count("ADS: Interstitial starts."));
        }

        // Without any rule the event is logged as an error and the call returns normally.
        using var bare = new AdsFixture();
        bare.Controller.ShowEvent(AdsEvent.SceneAndPopup);
        Assert.True(bare.Engine.Log.Contains(LogLevel.Error, "ADS: \"SceneAndPopup\": Rule is not defined!"));
    }

    /// <summary>
    /// Asking too early logs a message, and the test has to ask again once the ad is there.
    /// </summary>
    [Fact]
    public void AnInterstitialShowsOnlyOnceLoadedAndADelayedOneWaitsForGameTime()
    {
        using var f = new AdsFixture();
        f.Controller.Show(0f);
        Assert.Equal(1, f.Count("ADS: Interstitial is null or not yet loaded."));
        f.UntilLoaded();

        // The delay of 2 makes no progress in 40 frames at time scale 0. Once time runs, it is
        // still pending after 19 frames and over by the 21st.
        f.Engine.Time.TimeScale = 0f;
        f.Controller.Show(2f);
        f.Step(40);
        Assert.Equal(SimulatedAdKind.None, f.Service.Showing);

        f.Engine.Time.TimeScale = 1f;
        f.Step(19);
        Assert.Equal(SimulatedAdKind.None, f.Service.Showing);
        f.Step(2);
        Assert.Equal(SimulatedAdKind.Interstitial, f.Service.Showing);
        Assert.Equal("inter-unit", f.Service.ShowingAdUnitId);
    }

    /// <summary>
    /// The scale given back is the one set after the call to `Show`. In the third row it is 0 at
    /// the call and 1 straight after, and closing must give 1, or the next level would stay frozen.
    /// The first row checks that a game already at 0 is not set running.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void AnAdHoldsTheGameWhileShownAndClosingGivesBackTheTimeScaleThatWasThere(float before, float setInTheSameFrame)
    {
        using var f = new AdsFixture();
        f.UntilLoaded();
        f.Engine.Audio.ListenerVolume = 0.7f;
        f.Engine.Time.TimeScale = before;

        // The way into the next level asks for the ad, then starts play in the same frame.
        f.Controller.Show(0f);
        f.Engine.Time.TimeScale = setInTheSameFrame;
        f.Step();

        Assert.True(AdmobController.isShowing);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
        // Closing the ad must ask for exactly one new load. All the effects of closing are checked
        // without running a frame in between.
        var loads = f.Service.LoadsRequested;

        f.Service.CloseInterstitial();

        Assert.False(AdmobController.isShowing);
        Assert.Equal(SimulatedAdKind.None, f.Service.Showing);
        Assert.Equal(setInTheSameFrame, f.Engine.Time.TimeScale);
        Assert.Equal(0.7f, f.Engine.Audio.ListenerVolume);
        Assert.Equal(loads + 1, f.Service.LoadsRequested);
        f.UntilLoaded();
    }

    /// <summary>
    /// Both rows expect the same outcome: a second `Init` turns ads off even when it is passed
    /// true.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondInitialisationLikeTurningAdsOffLeavesThemOffForTheRun(bool need)
    {
        using var f = new AdsFixture();
        f.UntilLoaded();
        Assert.True(f.Service.IsBannerShown);

        f.Controller.Init(need);
        Assert.False(f.Controller.isEnabled);
        Assert.False(f.Service.IsBannerShown);
        Assert.Equal(0f, f.Controller.AdBannerHeight);
        // Waits for a loaded ad first, so that the `Show` below is refused because ads are
        // disabled and not for want of an ad.
        f.UntilLoaded();
        f.Controller.Show(0f);
        f.Step();
        Assert.Equal(SimulatedAdKind.None, f.Service.Showing);
        Assert.Equal(1, f.Count("ADS: Disabled."));
    }

    /// <summary>
    /// The service throws when asked to show. The controller turns that into a logged message and a
    /// false return, and the callback is not called, so a caller must act on the return value and
    /// not wait for a result.
    /// </summary>
    [Fact]
    public void ARewardedVideoThatFailsToShowInAnyWayIsReportedAsNotShown()
    {
        using var f = new AdsFixture();
        f.Host.StepUntil(() => f.Controller.IncentivizedAvailable(), 100, AdsFixture.Delta);
        var results = new List<ShowResult>();

        f.Service.FailNextShow(new IOException("the network went away"));
        Assert.False(f.Controller.RewardAdsOperator(results.Add));
        Assert.Equal(1, f.Count("ADS: rewarded video could not be shown: the network went away"));
        f.Step(3);
        Assert.Equal(SimulatedAdKind.None, f.Service.Showing);
        Assert.Empty(results);
    }

    /// <summary>
    /// Ten frames give the controller time to start a load, yet the service has had no request and
    /// holds no banner.
    /// </summary>
    [Fact]
    public void WithAdsOffTheControllerOnlyLogsAndAsksTheServiceForNothing()
    {
        using var f = new AdsFixture(adsOff: true);
        f.Step(10);
        f.Controller.Show(0f);
        f.Step();

        Assert.Equal(0, f.Service.LoadsRequested);
        Assert.Null(f.Service.Banner);
        Assert.Equal(SimulatedAdKind.None, f.Service.Showing);
        Assert.Equal(1, f.Count("ADS: Banner NOT REQUIRED (ads disabled)."));
        Assert.Equal(1, f.Count("ADS: Disabled."));
    }

    /// <summary>
    /// A loaded banner sets the height to 30, which is 50 × 96 / 160 and so makes a point 1/160 of
    /// an inch. Setting a smaller height keeps the larger one, a negative height brings it to 0,
    /// and listeners are given the raw number each time.
    /// </summary>
    [Fact]
    public void TheBannerHeightKeepsTheLargestSetButAnnouncesWhatWasSet()
    {
        using var f = new AdsFixture();
        f.Host.StepUntil(() => f.Controller.IsBannerLoaded, 100, AdsFixture.Delta);

        // 50 points at the default 96 dots per inch.
        Assert.Equal(30f, f.Controller.AdBannerHeight);
        Assert.True(f.Service.IsBannerShown);
        Assert.Equal(1, f.Count("ADS: Banner LoadAd SUCCESS."));

        // Subscribed after the banner has loaded, so the first 30 is not in the list.
        var heard = new List<float>();
        f.Controller.OnSetAdBannerHeight += heard.Add;
        f.Controller.AdBannerHeight = 80f;
        f.Controller.AdBannerHeight = 60f;
        Assert.Equal(80f, f.Controller.AdBannerHeight);
        f.Controller.AdBannerHeight = -5f;
        Assert.Equal(0f, f.Controller.AdBannerHeight);

        // The banner is already visible, so this announces nothing and the list still has three
        // entries.
        f.Controller.IsBannerVisible = true;
        Assert.Equal([80f, 60f, -5f], heard);

        // Hiding announces 0 and showing again announces the banner's own 30, not the 80 set by
        // hand earlier.
        f.Controller.IsBannerVisible = false;
        Assert.False(f.Service.IsBannerShown);
        f.Controller.IsBannerVisible = true;
        Assert.True(f.Service.IsBannerShown);
        Assert.Equal([80f, 60f, -5f, 0f, 30f], heard);
    }

    /// <summary>
    /// A fill rate of 0 makes the load fail. Ten frames bring one failure message, so the banner is
    /// not requested over and over in that time.
    /// </summary>
    [Fact]
    public void ABannerThatIsNotFilledIsLoggedAndTheHeightStays()
    {
        using var f = new AdsFixture(fillRate: 0f);
        f.Step(10);
        Assert.Equal(1, f.Count("ADS: Banner LoadAd FAILED."));
        Assert.False(f.Controller.IsBannerLoaded);
        Assert.Equal(0f, f.Controller.AdBannerHeight);
    }

    /// <summary>
    /// A true return means that the video was started; the result comes later through the callback.
    /// While the video shows, no other is available.
    /// </summary>
    [Fact]
    public void ARewardWatchedToTheEndIsFinishedOnceAndASkipIsSkipped()
    {
        using var f = new AdsFixture();
        f.Host.StepUntil(() => f.Controller.IncentivizedAvailable(), 100, AdsFixture.Delta);
        var results = new List<ShowResult>();

        Assert.True(f.Controller.RewardAdsOperator(results.Add));
        f.Step();
        Assert.Equal(SimulatedAdKind.RewardedVideo, f.Service.Showing);
        Assert.True(AdmobController.isShowing);
        Assert.False(f.Controller.IncentivizedAvailable());

        // Rewarded and closed come in the same frame; the game hears of it on the next.
        f.Host.StepUntil(() => f.Service.Showing == SimulatedAdKind.None, 100, AdsFixture.Delta);
        Assert.Empty(results);
        f.Step();
        Assert.Equal([ShowResult.Finished], results);
        // Further frames must not report the same video again, or a player could be rewarded
        // twice.
        f.Step(3);
        Assert.Equal([ShowResult.Finished], results);

        // The next video has to load before it can be shown, since the first has been used up.
        f.Host.StepUntil(() => f.Controller.IncentivizedAvailable(), 100, AdsFixture.Delta);
        Assert.True(f.Controller.RewardAdsOperator(results.Add));
        f.Step();
        f.Service.SkipRewarded();
        // The controller stops counting as showing at once, but the result still waits for the
        // next frame, as it does for a video watched to the end.
        Assert.False(AdmobController.isShowing);
        f.Step();
        Assert.Equal([ShowResult.Finished, ShowResult.Skipped], results);
    }

    /// <summary>
    /// The retry wait stands still at time scale 0: 100 frames add no failure. Once time runs, 55
    /// and then 52 frames each leave room for one wait and one more failed load, but not for two.
    /// </summary>
    [Fact]
    public void AFailedRewardLoadIsRetriedEveryFiveSecondsOfGameTime()
    {
        using var f = new AdsFixture(fillRate: 0f);
        f.Step(5);
        Assert.Equal(1, f.Count("ADS: REWARDED VIDEO LOADING FAIL: No fill"));
        // A null callback is accepted here, and with no video loaded the answer is false.
        Assert.False(f.Controller.RewardAdsOperator(null));

        f.Engine.Time.TimeScale = 0f;
        f.Step(100);
        Assert.Equal(1, f.Count("REWARDED VIDEO LOADING FAIL"));

        f.Engine.Time.TimeScale = 1f;
        f.Step(55);
        Assert.Equal(2, f.Count("REWARDED VIDEO LOADING FAIL"));
        f.Step(52);
        Assert.Equal(3, f.Count("REWARDED VIDEO LOADING FAIL"));
    }

    /// <summary>
    /// The first row has an ad unit but does not use rewarded videos; the second uses them but has
    /// an empty ad unit. Either is enough to make them unavailable, and the callback fails the test
    /// if it is called.
    /// </summary>
    [Theory]
    [InlineData(false, "reward-unit")]
    [InlineData(true, "")]
    public void RewardedVideosAreNeverAvailableWhenUnusedOrWithoutAnAdUnitEvenInADevelopmentBuild(bool rewarded, string rewardId)
    {
        using var f = new AdsFixture(rewarded: rewarded, rewardId: rewardId);
        f.Controller.isDebugBuild = true;
        f.Step(10);
        Assert.False(f.Controller.IncentivizedAvailable());
        Assert.False(f.Controller.RewardAdsOperator(_ => Assert.Fail("no video, no result")));
    }

    /// <summary>
    /// `Instance` depends on which engine is current. Building the second host makes its controller
    /// the one returned, and `MakeCurrent` brings back the first.
    /// </summary>
    [Fact]
    public void OneControllerPerEngineAndASecondOneGoes()
    {
        using var f = new AdsFixture();
        using var other = new TestHost();
        other.Build(engine => AdsSetup.Ensure(engine, AdsFixture.Content(), adsOff: true));
        var otherController = AdmobController.Instance;
        Assert.NotSame(f.Controller, otherController);

        f.Engine.MakeCurrent();
        Assert.Same(f.Controller, AdmobController.Instance);
        // `Ensure` returns the controller the engine already has instead of making another, so it
        // can be called again.
        Assert.Same(f.Controller, AdsSetup.Ensure(f.Engine, AdsFixture.Content(), adsOff: false));

        // A duplicate added by hand is gone after one frame, and `Instance` still gives the first.
        var second = f.Engine.CreateObject("Second ads").AddComponent<AdmobController>();
        f.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Controller, AdmobController.Instance);
    }

    /// <summary>
    /// The new scene builds nothing, so the controller found afterwards is the one from before the
    /// load. The last wait checks that it can still get an ad loaded.
    /// </summary>
    [Fact]
    public void TheControllerOutlivesASceneLoad()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register(1, _ => { });
        f.Engine.Scenes.LoadSceneNow(1);
        f.Step();
        Assert.False(f.Controller.IsDestroyed);
        Assert.Same(f.Controller, AdmobController.Instance);
        f.UntilLoaded();
    }

    /// <summary>
    /// The second check reads the request that the interstitial really sent, to make sure it
    /// carries the same devices, in the same order, as the one `GetAdRequest` builds.
    /// </summary>
    [Fact]
    public void RequestsRegisterTheSimulatorAndTheTestDevice()
    {
        using var f = new AdsFixture();
        Assert.Equal([AdRequest.SimulatorDevice, "0123456789ABCDEF0123456789ABCDEF"], f.Controller.GetAdRequest().TestDevices);
        Assert.Equal(f.Controller.GetAdRequest().TestDevices, f.Controller.Interstitial!.LastRequest!.TestDevices);
    }
}
