using KickArena.Ads;
using KickArena.Content;
using KickArena.Platform.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Scenes;

namespace KickArena.Tests.Ads;

/// <summary>
/// A scene with the ad controller on the simulated service, set up and past its start-up frame.
/// Loads take <see cref="LoadDelay"/> seconds and frames 0.1 s, so an ad is ready after a few frames.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const float Delta = 0.1f;

    public const float LoadDelay = 0.25f;

    public AdsFixture(bool adsOff = false, float fillRate = 1f, bool rewarded = true, string rewardId = "reward-unit", params AdmobController.Rule[] rules)
    {
        Host = new TestHost();
        var content = Content(fillRate, rewarded, rewardId, rules);
        Host.Build(engine => Controller = AdsSetup.Ensure(engine, content, adsOff));
        Step(2);
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public AdsService Service => Engine.Ads;

    public AdmobController Controller { get; private set; } = null!;

    public void Step(int frames = 1) => Host.Step(frames, Delta);

    /// <summary>Runs until the interstitial has loaded.</summary>
    public void UntilLoaded() => Host.StepUntil(() => Controller.Interstitial is { IsLoaded: true }, 100, Delta);

    /// <summary>Log lines that hold <paramref name="text"/>.</summary>
    public int Count(string text) => Engine.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();

    public static AdsContent Content(float fillRate = 1f, bool rewarded = true, string rewardId = "reward-unit", params AdmobController.Rule[] rules) => new()
    {
        Enabled = true,
        InitialiseService = true,
        UseRewardedVideo = rewarded,
        ManualBannerSchedule = false,
        AppId = "app",
        BannerId = "banner-unit",
        InterstitialId = "inter-unit",
        RewardedId = rewardId,
        TestDeviceId = "0123456789ABCDEF0123456789ABCDEF",
        MinBannerPoints = 50f,
        LoadDelay = LoadDelay,
        FillRate = fillRate,
        BannerPoints = 50f,
        RewardedSeconds = 1f,
        Rules = rules,
    };
}
