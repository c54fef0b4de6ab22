using System.Numerics;
using KickArena.Ads;
using KickArena.Content;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.UI;
using KickArena.UI;
using KickArena.UI.Screens;

namespace KickArena.Scenes;

/// <summary>What the start scene hands back: its controller and its buttons (for tests and the autoplay bot).</summary>
public sealed record ConsentUi(PrivacyPolicyPanelController Controller, Button Accept, Button Read, Button Back, Button AcceptFromText, AdmobController Ads);

/// <summary>
/// Builds the start scene (scene 0): the ad controller for the whole run, and the privacy
/// screen, a short note (Accept, Read more), the whole text (Back, Accept) and a loading caption.
/// </summary>
public static class ConsentScene
{
    /// <summary>The note on the first screen.</summary>
    public const string InfoText =
        "KickArena shows simulated ads: cards the game\n" +
        "draws itself. No ad network is ever contacted.\n" +
        "Nothing about you or this computer is collected\n" +
        "or sent anywhere: your progress and settings\n" +
        "stay in one file on this computer.";

    /// <summary>The whole text.</summary>
    public const string PolicyText =
        "What the game keeps\n" +
        "The level you reached, your settings (sound, music, screen shake, full\n" +
        "screen) and this acceptance, in settings.json in the game's data folder\n" +
        "on this computer. Nothing else: no account, no name, no device or\n" +
        "advertising identifier.\n" +
        "\n" +
        "Ads\n" +
        "The ads are simulated. The game draws them itself: a labelled card between\n" +
        "levels, a strip at the bottom and a short countdown video you can skip.\n" +
        "No ad network is contacted and no ad is fetched from anywhere.\n" +
        "\n" +
        "Network\n" +
        "KickArena makes no network connections. Nothing is sent anywhere.\n" +
        "\n" +
        "To start afresh, delete settings.json. Closing the window now declines:\n" +
        "nothing is stored, and this note comes again at the next start.";

    private static readonly Color s_background = new(0.06f, 0.08f, 0.13f);

    /// <summary>
    /// Builds the start scene. With <paramref name="adsOff"/> the ad controller only logs; with
    /// <paramref name="storeAcceptance"/> off, accepting passes the note for this run only (the
    /// autoplay bot's press is not the person's consent).
    /// </summary>
    public static ConsentUi Build(Engine engine, AdsContent ads, bool adsOff, bool storeAcceptance = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(ads);
        var controllerOfAds = AdsSetup.Ensure(engine, ads, adsOff);

        // No banner over the privacy note: the game scene shows it once the player is past it.
        controllerOfAds.IsBannerVisible = false;

        var canvas = UiKit.Canvas(engine, "Consent UI", sortingOrder: 0);
        var root = canvas.SceneObject;
        root.SetActive(false);
        UiKit.Paint(UiKit.Stretch(engine, "Background", root), s_background);

        var info = UiKit.Stretch(engine, "Info", root).SceneObject;
        var infoCard = UiKit.CardAt(engine, info, Vector2.Zero, new Vector2(900f, 520f)).SceneObject;
        UiKit.Label(engine, infoCard, "Title", "Before you play", UiKit.HeadingSize, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(820f, 60f));
        UiKit.Label(engine, infoCard, "Note", InfoText, UiKit.BodySize, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(820f, 260f));
        var read = UiKit.Button(engine, infoCard, "Read more", new Vector2(0.5f, 0f), new Vector2(-190f, 70f), new Vector2(320f, 76f));
        var accept = UiKit.Button(engine, infoCard, "Accept", new Vector2(0.5f, 0f), new Vector2(190f, 70f), new Vector2(320f, 76f), isDefault: true);

        var text = UiKit.Stretch(engine, "Policy", root).SceneObject;
        var textCard = UiKit.CardAt(engine, text, Vector2.Zero, new Vector2(1160f, 680f)).SceneObject;
        UiKit.Label(engine, textCard, "Title", "Privacy", UiKit.HeadingSize, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(1080f, 56f));
        UiKit.Label(engine, textCard, "Text", PolicyText, UiKit.SmallSize, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(800f, 480f), TextAnchor.MiddleLeft);
        var back = UiKit.Button(engine, textCard, "Back", new Vector2(0.5f, 0f), new Vector2(-190f, 56f), new Vector2(320f, 70f));
        var acceptFromText = UiKit.Button(engine, textCard, "Accept", new Vector2(0.5f, 0f), new Vector2(190f, 56f), new Vector2(320f, 70f), isDefault: true);

        var loading = UiKit.Stretch(engine, "Loading", root).SceneObject;
        UiKit.Label(engine, loading, "Caption", "Loading...", UiKit.HeadingSize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 80f));

        var controller = root.AddComponent<PrivacyPolicyPanelController>();
        controller.readButton = read;
        controller.backButton = back;
        controller.acceptButton = [accept, acceptFromText];
        controller.readPanel = text;
        controller.infoPanel = info;
        controller.loadingPanel = loading;
        controller.storeAcceptance = storeAcceptance;
        root.SetActive(true);
        return new ConsentUi(controller, accept, read, back, acceptFromText, controllerOfAds);
    }
}
