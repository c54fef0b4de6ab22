using System.Numerics;
using KickArena.Ads;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;
using KickArena.Sound;

namespace KickArena.UI.Screens;

/// <summary>
/// Builds the game scene's screens on its canvas: the loading screen (the start panel), the main
/// menu, the NPC progress bar and a pause button on the game overlay, and the defeat and victory
/// screens, laid out for 1280 × 720 and scaled with the window. The caller makes the panel
/// manager over them (see <see cref="GameScreenSet.Panels"/>), then <see cref="KeepScreensWithState"/>.
/// </summary>
public static class GameScreens
{
    /// <summary>The loading screen's background: opaque, the game's own night blue.</summary>
    public static readonly Color LoadingBackground = new(0.06f, 0.08f, 0.14f);

    /// <summary>The progress bar's width where the window has room, canvas units.</summary>
    public const float ProgressWidth = 560f;

    private const float PauseButtonWidth = 72f;
    private const float PauseButtonInset = 56f;

    /// <summary>What the progress bar keeps clear at each side: the pause button and a gap.</summary>
    public const float ProgressMargin = PauseButtonInset + (PauseButtonWidth * 0.5f) + 16f;

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    /// <summary>What the screens are wired to; each may be missing (a UI shown on its own), leaving its buttons or bar idle.</summary>
    /// <param name="GameManager">The game flow, whose operations the buttons call.</param>
    /// <param name="LevelManager">The reached level, labelled on the screens.</param>
    /// <param name="Npcs">The level's NPCs, for the progress bar (none: an empty bar).</param>
    /// <param name="Ads">The ads the loading screen waits for (none: it never waits).</param>
    /// <param name="Sound">The sound manager the settings screen sets.</param>
    public sealed record Wiring(GameManager? GameManager, LevelManager? LevelManager, INpcProgress? Npcs, ILoadingAds? Ads, SoundManager? Sound);

    /// <summary>
    /// Builds the screens under <paramref name="root"/> (the canvas, inactive while it is
    /// composed) and the progress bar and pause button on <paramref name="game"/>.
    /// </summary>
    public static GameScreenSet AddTo(Engine engine, SceneObject root, GamePanel game, Wiring wiring)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(wiring);
        var loading = BuildLoading(engine, root, wiring);
        var menu = BuildMenu(engine, root, wiring);
        var bar = BuildOverlay(engine, game.SceneObject, wiring);
        var fail = BuildFail(engine, root, wiring);
        var win = BuildWin(engine, root, wiring);
        return new GameScreenSet(loading, menu, bar, fail, win);
    }

    /// <summary>Adds the watch that gives every game state its screen (see <see cref="ScreenForState"/>).</summary>
    public static ScreenForState KeepScreensWithState(SceneObject root, GameManager? gameManager, PanelManager panels)
    {
        ArgumentNullException.ThrowIfNull(root);
        var guard = root.AddComponent<ScreenForState>();
        guard.gameManager = gameManager;
        guard.panelManager = panels;
        return guard;
    }

    private static SceneObject Screen(Engine engine, SceneObject root, string name) =>
        UiKit.Stretch(engine, name, root).SceneObject;

    private static LoadingPanel BuildLoading(Engine engine, SceneObject root, Wiring wiring)
    {
        var obj = Screen(engine, root, "Loading");
        UiKit.Paint(UiKit.Stretch(engine, "Background", obj), LoadingBackground);
        UiKit.Label(engine, obj, "Title", "KickArena", 84f, s_centre, new Vector2(0, 90), new Vector2(900, 110));
        var track = UiKit.Place(engine, "Bar", obj, s_centre, new Vector2(0, -50), new Vector2(560, 26));
        UiKit.Paint(track, UiKit.Track, 13f);
        var fill = UiKit.Paint(UiKit.Stretch(engine, "Fill", track.SceneObject), UiKit.Accent, 13f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        UiKit.Label(engine, obj, "Caption", "Loading\u2026", UiKit.SmallSize, s_centre, new Vector2(0, -100), new Vector2(400, 40)).color = UiKit.Muted;
        var panel = obj.AddComponent<LoadingPanel>();
        panel.filiingImage = fill;
        panel.ads = wiring.Ads;
        return panel;
    }

    private static MenuPanel BuildMenu(Engine engine, SceneObject root, Wiring wiring)
    {
        var obj = Screen(engine, root, "Menu");
        UiKit.Backdrop(engine, obj).color = new Color(0.02f, 0.03f, 0.06f, 0.45f);
        UiKit.Label(engine, obj, "Title", "KickArena", 96f, s_centre, new Vector2(0, 190), new Vector2(1000, 120));
        var level = UiKit.Label(engine, obj, "Level", "Level 1", UiKit.HeadingSize, s_centre, new Vector2(0, 95), new Vector2(600, 60));
        level.color = UiKit.Accent;
        var panel = obj.AddComponent<MenuPanel>();
        panel.levelLabel = level;
        panel.startButton = UiKit.Button(engine, obj, "Play", s_centre, new Vector2(0, -20), new Vector2(380, 88), isDefault: true);
        UiKit.Caption(panel.startButton).fontSize = UiKit.HeadingSize;
        panel.settingsButton = UiKit.Button(engine, obj, "Settings", s_centre, new Vector2(0, -130), new Vector2(380, 72));
        UiKit.Label(engine, obj, "Hint", "Steer: hold the mouse anywhere on the arena and drag, or WASD, the arrows or a pad \u00b7 Esc pauses", UiKit.SmallSize, s_bottom, new Vector2(0, 48), new Vector2(1100, 40)).color = UiKit.Muted;
        panel.levelManager = wiring.LevelManager;
        panel.gameManager = wiring.GameManager;
        return panel;
    }

    private static NpcProgressBar BuildOverlay(Engine engine, SceneObject obj, Wiring wiring)
    {
        // The progress bar across the top: the level now on the left, the next on the right. In
        // a narrow window it narrows, clear of the pause button in the corner (and as much on the
        // other side, so it stays centred).
        var holder = UiKit.Place(engine, "Progress", obj, s_top, new Vector2(0, -52), new Vector2(ProgressWidth, 64)).SceneObject;
        var fit = holder.AddComponent<FitWidth>();
        fit.maxWidth = ProgressWidth;
        fit.margin = ProgressMargin;
        var current = LevelBadge(engine, holder, "Current level", new Vector2(0f, 0.5f), new Vector2(30, 0), UiKit.Accent);
        var next = LevelBadge(engine, holder, "Next level", new Vector2(1f, 0.5f), new Vector2(-30, 0), UiKit.ButtonColor);
        var slider = UiKit.Slider(engine, holder, "Bar", s_centre, Vector2.Zero, new Vector2(400, 22));
        var track = slider.SceneObject.GetComponent<RectTransform>()!;
        track.anchorMin = new Vector2(0f, 0.5f);
        track.anchorMax = new Vector2(1f, 0.5f);
        track.sizeDelta = new Vector2(-160f, 22f);
        slider.interactable = false;
        slider.colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        slider.handleRect!.SceneObject.SetActive(false);
        var images = new List<Image>();
        holder.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images)
        {
            // The bar shows, it does not take presses meant for the joystick.
            image.raycastTarget = false;
        }

        var bar = holder.AddComponent<NpcProgressBar>();
        bar.slider = slider;
        bar.currentLevelField = current;
        bar.nextLevelField = next;
        bar.npcManager = wiring.Npcs;
        bar.levelManager = wiring.LevelManager;

        // A pause button for the mouse, in the top right corner.
        var pause = UiKit.Button(engine, obj, "II", Vector2.One, new Vector2(-PauseButtonInset, -52), new Vector2(PauseButtonWidth, 64));
        pause.onClick.AddListener(engine.GetModule<GameShell>().Pause);

        // The arrows steer in play: they must not put the focus (and Enter) on this button.
        pause.navigable = false;
        return bar;
    }

    private static Text LevelBadge(Engine engine, SceneObject holder, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        var badge = UiKit.Place(engine, name, holder, anchor, offset, new Vector2(64, 64));
        var image = badge.SceneObject.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        return UiKit.Label(engine, badge.SceneObject, "Number", "1", UiKit.BodySize, s_centre, Vector2.Zero, new Vector2(64, 64));
    }

    private static FailPanel BuildFail(Engine engine, SceneObject root, Wiring wiring)
    {
        var obj = Screen(engine, root, "Fail");
        UiKit.Backdrop(engine, obj);
        var card = UiKit.CardAt(engine, obj, Vector2.Zero, new Vector2(600, 420)).SceneObject;
        UiKit.Label(engine, card, "Title", "Level failed", UiKit.TitleSize, s_centre, new Vector2(0, 120), new Vector2(560, 80)).color = new Color(1f, 0.45f, 0.4f);
        var level = UiKit.Label(engine, card, "Level", "Level 1", UiKit.HeadingSize, s_centre, new Vector2(0, 30), new Vector2(560, 60));
        var panel = obj.AddComponent<FailPanel>();
        panel.levelLabel = level;
        panel.retryButton = UiKit.Button(engine, card, "Retry", s_centre, new Vector2(0, -100), new Vector2(360, 84), isDefault: true);
        panel.levelManager = wiring.LevelManager;
        panel.gameManager = wiring.GameManager;
        return panel;
    }

    private static VictoryPanel BuildWin(Engine engine, SceneObject root, Wiring wiring)
    {
        var obj = Screen(engine, root, "Win");
        UiKit.Backdrop(engine, obj).color = new Color(0.02f, 0.05f, 0.04f, 0.5f);
        var card = UiKit.CardAt(engine, obj, Vector2.Zero, new Vector2(600, 500)).SceneObject;
        UiKit.Label(engine, card, "Title", "Level complete!", UiKit.TitleSize, s_centre, new Vector2(0, 170), new Vector2(560, 80)).color = new Color(0.5f, 0.95f, 0.6f);
        var level = UiKit.Label(engine, card, "Level", "Level 1", UiKit.HeadingSize, s_centre, new Vector2(0, 90), new Vector2(560, 60));
        var panel = obj.AddComponent<VictoryPanel>();
        panel.levelLabel = level;
        panel.continueButton = UiKit.Button(engine, card, "Continue", s_centre, new Vector2(0, -20), new Vector2(360, 84), isDefault: true);
        panel.retryButton = UiKit.Button(engine, card, "Retry", s_centre, new Vector2(0, -135), new Vector2(360, 72));
        panel.levelManager = wiring.LevelManager;
        panel.gameManager = wiring.GameManager;
        return panel;
    }
}
