using KickArena.Ads;

namespace KickArena.Content;

/// <summary>The validated ads settings as authored: the switches, the ad units, the display rules and how the simulated service behaves.</summary>
public sealed class AdsContent
{
    /// <summary>The content file of the ads settings.</summary>
    public const string AdsFile = "ads.json";

    public required bool Enabled { get; init; }

    public required bool InitialiseService { get; init; }

    public required bool UseRewardedVideo { get; init; }

    public required bool ManualBannerSchedule { get; init; }

    public required string AppId { get; init; }

    public required string BannerId { get; init; }

    public required string InterstitialId { get; init; }

    /// <summary>The rewarded-video ad unit; empty when rewarded videos are not used.</summary>
    public required string RewardedId { get; init; }

    /// <summary>The test device registered with every request, 32 hexadecimal digits.</summary>
    public required string TestDeviceId { get; init; }

    /// <summary>Banner height in points used when the banner cannot say its own.</summary>
    public required float MinBannerPoints { get; init; }

    /// <summary>Seconds a simulated load takes.</summary>
    public required float LoadDelay { get; init; }

    /// <summary>Chance, 0..1, that a simulated load is filled.</summary>
    public required float FillRate { get; init; }

    /// <summary>Height of the simulated banner in points.</summary>
    public required float BannerPoints { get; init; }

    /// <summary>Length of the simulated rewarded video, seconds.</summary>
    public required float RewardedSeconds { get; init; }

    /// <summary>The display rules, at most one per event.</summary>
    public required IReadOnlyList<AdmobController.Rule> Rules { get; init; }
}
