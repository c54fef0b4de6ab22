using System.Numerics;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;
using KickArena.Sound;

namespace KickArena.UI.Screens;

/// <summary>
/// Builds the pause menu, the settings screen and the quit question on a canvas of their own, over
/// every game screen, as panels of the shell's own panel manager, and installs them in the
/// <see cref="GameShell"/>. The manager's start panel is an empty one, the game showing through.
/// </summary>
public static class ShellScreens
{
    /// <summary>Above the game's screens and the ads' cards.</summary>
    public const int SortingOrder = 200;

    private const float RowStep = 72f;

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    /// <summary>Builds the pages under a new canvas (under <paramref name="parent"/>, or at the root) and installs them; <paramref name="gameManager"/> tells the pause menu whether a level is played.</summary>
    public static GameShell Build(Engine engine, SoundManager? soundManager, SceneObject? parent = null, GameManager? gameManager = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = UiKit.Canvas(engine, "Shell canvas", SortingOrder, parent);
        canvas.runsWhilePaused = true;
        var game = UiKit.Stretch(engine, "Game", canvas.SceneObject).SceneObject.AddComponent<GamePanel>();
        var pause = BuildPause(engine, canvas.SceneObject);
        pause.gameManager = gameManager;
        var settings = BuildSettings(engine, canvas.SceneObject, soundManager);
        var confirm = BuildQuitConfirm(engine, canvas.SceneObject);

        // Made inactive and woken once its panels are in: it shows the start panel and hides the
        // others as it wakes. Disabled, because the shell steps it (its own update would stand
        // still with the paused game).
        var holder = engine.CreateObject("Pages", canvas.SceneObject);
        holder.SetActive(false);
        var pages = holder.AddComponent<PanelManager>();
        pages.startPanelType = PanelType.Game;
        pages.allPanels = [game, pause, settings, confirm];
        pages.traced = false;
        pages.Enabled = false;
        holder.SetActive(true);
        var shell = engine.GetModule<GameShell>();
        shell.Install(pages);
        return shell;
    }

    private static PausePanel BuildPause(Engine engine, SceneObject canvas)
    {
        var root = UiKit.Stretch(engine, "Pause", canvas).SceneObject;

        // Hidden while it is wired: it wakes, with its references in place, when first shown.
        root.SetActive(false);
        UiKit.Backdrop(engine, root);
        var card = UiKit.CardAt(engine, root, Vector2.Zero, new Vector2(520, 560)).SceneObject;
        UiKit.Label(engine, card, "Title", "Paused", UiKit.TitleSize, s_centre, new Vector2(0, 205), new Vector2(480, 80));
        var size = new Vector2(360, 68);
        var panel = root.AddComponent<PausePanel>();
        panel.resumeButton = UiKit.Button(engine, card, "Resume", s_centre, new Vector2(0, 100), size, isDefault: true);
        panel.settingsButton = UiKit.Button(engine, card, "Settings", s_centre, new Vector2(0, 10), size);
        panel.mainMenuButton = UiKit.Button(engine, card, "Main menu", s_centre, new Vector2(0, -80), size);
        panel.quitButton = UiKit.Button(engine, card, "Quit", s_centre, new Vector2(0, -170), size);
        return panel;
    }

    private static QuitConfirmPanel BuildQuitConfirm(Engine engine, SceneObject canvas)
    {
        var root = UiKit.Stretch(engine, "Quit", canvas).SceneObject;
        root.SetActive(false);
        UiKit.Backdrop(engine, root);
        var card = UiKit.CardAt(engine, root, Vector2.Zero, new Vector2(640, 340)).SceneObject;
        UiKit.Label(engine, card, "Title", "Quit KickArena?", UiKit.HeadingSize + 8f, s_centre, new Vector2(0, 100), new Vector2(600, 70));
        UiKit.Label(engine, card, "Note", "The level in play ends here. The level you reached stays.", UiKit.SmallSize, s_centre, new Vector2(0, 25), new Vector2(600, 50)).color = UiKit.Muted;
        var panel = root.AddComponent<QuitConfirmPanel>();
        var size = new Vector2(260, 72);
        panel.cancelButton = UiKit.Button(engine, card, "Cancel", s_centre, new Vector2(-145, -85), size, isDefault: true);
        panel.quitButton = UiKit.Button(engine, card, "Quit", s_centre, new Vector2(145, -85), size);
        return panel;
    }

    private static SettingsPanel BuildSettings(Engine engine, SceneObject canvas, SoundManager? soundManager)
    {
        var root = UiKit.Stretch(engine, "Settings", canvas).SceneObject;
        root.SetActive(false);
        UiKit.Backdrop(engine, root);
        var card = UiKit.CardAt(engine, root, Vector2.Zero, new Vector2(860, 640)).SceneObject;
        UiKit.Label(engine, card, "Title", "Settings", UiKit.HeadingSize + 8f, s_centre, new Vector2(0, 262), new Vector2(600, 70));
        var panel = root.AddComponent<SettingsPanel>();
        panel.soundManager = soundManager;

        var row = 180f;
        panel.soundSwitch = SwitchRow(engine, card, "Sound", row);
        row -= RowStep;
        (panel.musicSlider, panel.musicValue) = SliderRow(engine, card, "Music volume", row);
        row -= RowStep;
        (panel.soundSlider, panel.soundValue) = SliderRow(engine, card, "Sound volume", row);
        row -= RowStep;
        panel.shakeSwitch = SwitchRow(engine, card, "Screen shake", row);
        row -= RowStep;
        panel.fullScreenSwitch = SwitchRow(engine, card, "Full screen", row);
        row -= RowStep;
        panel.adsSwitch = SwitchRow(engine, card, "Simulated ads", row);
        panel.backButton = UiKit.Button(engine, card, "Back", s_centre, new Vector2(0, -250), new Vector2(300, 68), isDefault: true);
        return panel;
    }

    private static void RowLabel(Engine engine, SceneObject card, string caption, float y) =>
        UiKit.Label(engine, card, caption, caption, UiKit.BodySize, s_centre, new Vector2(-230, y), new Vector2(300, 56), TextAnchor.MiddleLeft);

    private static Button SwitchRow(Engine engine, SceneObject card, string caption, float y)
    {
        RowLabel(engine, card, caption, y);
        // SettingsPanel.Refresh sets this button's caption to On or Off, and its colour, when the
        // page opens.
        return UiKit.Button(engine, card, caption + " switch", s_centre, new Vector2(110, y), new Vector2(160, 56));
    }

    private static (Slider Slider, Text Value) SliderRow(Engine engine, SceneObject card, string caption, float y)
    {
        RowLabel(engine, card, caption, y);
        var slider = UiKit.Slider(engine, card, caption + " slider", s_centre, new Vector2(110, y), new Vector2(250, 26));
        // Starts empty; SettingsPanel.ShowVolumes writes the percentage and decibels on opening
        // and after each slider change.
        var value = UiKit.Label(engine, card, caption + " value", string.Empty, UiKit.SmallSize, s_centre, new Vector2(345, y), new Vector2(150, 40), TextAnchor.MiddleLeft);
        return (slider, value);
    }
}
