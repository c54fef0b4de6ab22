using KickArena.Ads;
using KickArena.Content;
using KickArena.Platform.Ads;
using KickArena.Platform.Core;

namespace KickArena.Scenes;

/// <summary>Puts the ad controller into the run: one per engine, kept across scenes, set from the ads content.</summary>
public static class AdsSetup
{
    /// <summary>
    /// The running controller, or a new one made from <paramref name="content"/> when there is
    /// none yet (the first scene of the run makes it, later ones find it). With
    /// <paramref name="adsOff"/>, or with the player's "Simulated ads" switch off, the controller
    /// starts with ads off: it only logs.
    /// </summary>
    public static AdmobController Ensure(Engine engine, AdsContent content, bool adsOff)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        engine.MakeCurrent();
        if (AdmobController.Instance is { } running)
        {
            return running;
        }

        var ads = engine.Ads;
        ads.LoadDelay = content.LoadDelay;
        ads.FillRate = content.FillRate;
        ads.BannerHeightPoints = content.BannerPoints;
        ads.RewardedLength = content.RewardedSeconds;

        var obj = engine.CreateObject("Ads");
        obj.SetActive(false);
        var controller = obj.AddComponent<AdmobController>();
        // The player's stored switch, off, is --no-ads for every run.
        controller.isEnabled = content.Enabled && !adsOff && AdmobController.IsSwitchedOn(engine);
        controller.needAppId = content.InitialiseService;
        controller.needRewardId = content.UseRewardedVideo;
        controller.isManualBannerSchedule = content.ManualBannerSchedule;
        controller.appId = content.AppId;
        controller.bannerId = content.BannerId;
        controller.interId = content.InterstitialId;
        controller.rewardId = content.RewardedId;
        controller.testDeviceId = content.TestDeviceId;
        controller.minDp = content.MinBannerPoints;
        foreach (var rule in content.Rules)
        {
            controller.rules.Add(new AdmobController.Rule { adsEvent = rule.adsEvent, skip = rule.skip, rate = rule.rate, delay = rule.delay });
        }

        obj.SetActive(true);
        return controller;
    }
}
