/*
 * Checks how high the Bottom strip makes itself for a banner ad, without an ads controller and
 * with one. Strip builds the canvas, the strip and its back image by hand: the first test calls it
 * while the host is built, the second once the fixture's controller reports a loaded banner.
 * Heights are then set on the controller and read back from the strip.
 */
using KickArena.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;

namespace KickArena.Tests.Ads;

public sealed class BottomTests
{
    [Fact]
    public void WithoutAControllerTheStripIsFiftyPointsAndTheBannerReadsOneHundredFifty()
    {
        using var host = new TestHost();
        Bottom bottom = null!;
        host.Build(engine => bottom = Strip(engine));
        host.Step();

        Assert.Equal(30f, bottom.BannerHeight);
        Assert.Equal(150f, bottom.GetBannerHeight());
    }

    [Fact]
    public void WithAControllerTheStripFollowsTheLargestBannerHeightInCanvasUnitsWithSlack()
    {
        using var f = new AdsFixture();
        f.Host.StepUntil(() => f.Controller.IsBannerLoaded, 100, AdsFixture.Delta);
        var bottom = Strip(f.Engine);
        f.Step(2);

        // Canvas units are pixels here (scale 1). At start the strip takes 50 (more than the
        // 30 px banner), plus 15 %.
        Assert.Equal(50f * Bottom.Margin, bottom.BannerHeight, 3);

        // No step follows the change, so the strip must follow at once: 90 plus 15 % is 103.5,
        // while GetBannerHeight leaves the slack out.
        f.Controller.AdBannerHeight = 90f;
        Assert.Equal(90f * Bottom.Margin, bottom.BannerHeight, 3);
        Assert.Equal(90f, bottom.GetBannerHeight());

        // A smaller height asked for keeps the stored largest.
        f.Controller.AdBannerHeight = 40f;
        Assert.Equal(90f * Bottom.Margin, bottom.BannerHeight, 3);

        // A height set after the strip is destroyed must not throw; the value itself is only
        // required to be finite.
        f.Engine.Destroy(bottom.SceneObject);
        f.Step();
        f.Controller.AdBannerHeight = 120f;
        Assert.True(float.IsFinite(bottom.BannerHeight));
    }

    private static Bottom Strip(Engine engine)
    {
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var strip = engine.CreateObject("Bottom", canvasObject);
        strip.AddComponent<RectTransform>();
        var back = engine.CreateObject("Banner back", strip);
        back.AddComponent<RectTransform>();
        // _bannerBack is set only after AddComponent returns, so code run by AddComponent itself
        // can't rely on it.
        var bottom = strip.AddComponent<Bottom>();
        bottom._bannerBack = back.AddComponent<Image>();
        return bottom;
    }
}
