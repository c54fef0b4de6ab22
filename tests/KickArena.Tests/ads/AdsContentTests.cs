/*
 * Checks the loading of ads.json: the authored file must give usable settings, and a broken field
 * must give one exact error message. The first test reads the authored content, while the theory
 * changes a ContentCopy and loads from that folder.
 */
using KickArena.Ads;
using KickArena.Content;
using KickArena.Tests.Content;

namespace KickArena.Tests.Ads;

public sealed class AdsContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so one case's edit cannot reach the
    /// next, and Dispose releases the copy.
    /// </summary>
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    [Fact]
    public void TheAuthoredSettingsLoadWithOneRuleForScenesAndPopups()
    {
        var ads = AdsContentLoader.Load();

        Assert.True(ads.Enabled);
        var rule = Assert.Single(ads.Rules);
        Assert.Equal(AdsEvent.SceneAndPopup, rule.adsEvent);
        Assert.InRange(ads.FillRate, 0f, 1f);
        Assert.NotEmpty(ads.RewardedId);
    }

    [Theory]
    [InlineData("testDeviceId=\"XYZ\"", "content/ads.json: testDeviceId: must be 32 hexadecimal digits (is \"XYZ\")")]
    [InlineData("service.fillRate=1.5", "content/ads.json: service.fillRate: must be from 0 to 1 (is 1.5)")]
    [InlineData("service.loadDelay=-1", "content/ads.json: service.loadDelay: must be from 0 to 60 (is -1)")]
    [InlineData("rules[0].rate=-2", "content/ads.json: rules[0].rate: must be from -1 to 1000 (is -2)")]
    [InlineData("rules[0].adsEvent=\"Level\"", "content/ads.json: rules[0].adsEvent: must be one of SceneAndPopup (is \"Level\")")]
    [InlineData("rules[1]={ \"adsEvent\": \"SceneAndPopup\", \"rate\": 1 }", "content/ads.json: rules[1].adsEvent: must be unique (\"SceneAndPopup\" has two rules)")]
    [InlineData("rewardedId-", "content/ads.json: rewardedId: must be given when useRewardedVideo is true")]
    [InlineData("service.volume=1", "content/ads.json: service.volume: is not a known field")]
    public void ABrokenFieldFailsWithOneLineNamingFileFieldAndRule(string change, string message)
    {
        if (change.StartsWith("rules[1]", StringComparison.Ordinal))
        {
            // A second rule is spliced in as text after the first, and the case's change string
            // only selects this branch. It relies on the authored rule ending in "delay": 0 };
            // with other spacing or another value nothing is replaced and no exception comes.
            var text = File.ReadAllText(Path.Combine(_copy.Path, "ads.json"));
            _copy.Write("ads.json", text.Replace("\"delay\": 0 }", "\"delay\": 0 }, { \"adsEvent\": \"SceneAndPopup\", \"rate\": 1 }", StringComparison.Ordinal));
        }
        else
        {
            _copy.Edit("ads.json", change);
        }

        var e = Assert.Throws<ContentException>(() => AdsContentLoader.Load(_copy.Path));
        // Compares the whole message, so wording, field path and quoted value are all fixed here.
        Assert.Equal(message, e.Message);
    }
}
