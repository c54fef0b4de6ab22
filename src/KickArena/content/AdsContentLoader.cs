/*
 * Reads one JSON document into an `AdsContent`, checking each value as it is read, so the result
 * exists only once every check has passed. Fields that depend on one another or sit in nested
 * objects are read into locals first, and the plain ones are read while the result is built. The
 * method keeps no state between calls, and the values are taken out while the document is still
 * open.
 */
using KickArena.Ads;

namespace KickArena.Content;

/// <summary>Loads and checks the ads settings; a broken rule fails the load naming the file, the field and the rule.</summary>
public static class AdsContentLoader
{
    /// <summary>Length of a test device id.</summary>
    public const int TestDeviceIdLength = 32;

    /// <summary>Largest skip or rate of a display rule.</summary>
    public const int MaxRuleCount = 1000;

    /// <summary>Loads the ads settings from the content folder beside the executable.</summary>
    public static AdsContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the ads settings from <paramref name="directory"/>.</summary>
    public static AdsContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, AdsContent.AdsFile, out var document);
        using (document)
        {
            // Read ahead of the other switches because it decides whether `rewardedId` below may
            // be left out.
            var useRewarded = root.Bool("useRewardedVideo", fallback: true);
            var testDevice = root.String("testDeviceId");
            // Both tests are needed: the length alone would let 32 arbitrary characters pass, the
            // digit test alone a shorter id. Upper and lower case digits both count.
            if (testDevice.Length != TestDeviceIdLength || !testDevice.All(Uri.IsHexDigit))
            {
                throw root.Error("testDeviceId", $"must be {TestDeviceIdLength} hexadecimal digits (is \"{testDevice}\")");
            }

            // A missing id becomes an empty string, which is an error only while rewarded videos
            // are on. With them off, an id that is present is still read and kept.
            var rewardedId = root.Optional("rewardedId") ? root.String("rewardedId") : "";
            if (useRewarded && rewardedId.Length == 0)
            {
                throw root.Error("rewardedId", "must be given when useRewardedVideo is true");
            }

            var service = root.Object("service");
            var loadDelay = service.Float("loadDelay", 0f, 60f, fallback: 1f);
            var fillRate = service.Float("fillRate", 0f, 1f, fallback: 1f);
            var bannerPoints = service.Float("bannerPoints", 20f, 200f, fallback: 50f);
            var rewardedSeconds = service.Float("rewardedSeconds", 0.5f, 60f, fallback: 5f);
            service.EndObject();

            var rules = new List<AdmobController.Rule>();
            foreach (var r in root.Objects("rules", allowEmpty: true))
            {
                // `skip` and `delay` fall back to 0, while `rate` has no fallback and may go down
                // to -1.
                var rule = new AdmobController.Rule
                {
                    adsEvent = r.Enum<AdsEvent>("adsEvent"),
                    skip = r.Int("skip", 0, MaxRuleCount, fallback: 0),
                    rate = r.Int("rate", -1, MaxRuleCount),
                    delay = r.Float("delay", 0f, 60f, fallback: 0f),
                };
                // Compared before the rule is added, so it never meets itself; a second rule for
                // the same event fails even when its numbers are identical.
                if (rules.Exists(other => other.adsEvent == rule.adsEvent))
                {
                    throw r.Error("adsEvent", $"must be unique (\"{rule.adsEvent}\" has two rules)");
                }

                r.EndObject();
                rules.Add(rule);
            }

            var content = new AdsContent
            {
                Enabled = root.Bool("enabled", fallback: true),
                InitialiseService = root.Bool("initialiseService", fallback: true),
                UseRewardedVideo = useRewarded,
                ManualBannerSchedule = root.Bool("manualBannerSchedule", fallback: false),
                AppId = root.String("appId"),
                BannerId = root.String("bannerId"),
                InterstitialId = root.String("interstitialId"),
                RewardedId = rewardedId,
                TestDeviceId = testDevice,
                MinBannerPoints = root.Float("minBannerPoints", 20f, 200f, fallback: 50f),
                LoadDelay = loadDelay,
                FillRate = fillRate,
                BannerPoints = bannerPoints,
                RewardedSeconds = rewardedSeconds,
                Rules = rules,
            };
            root.EndObject();
            return content;
        }
    }
}
