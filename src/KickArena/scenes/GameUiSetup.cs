using System.Numerics;
using KickArena.Ads;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;
using KickArena.UI;
using KickArena.UI.Screens;

namespace KickArena.Scenes;

/// <summary>What the game scene's UI hands to the rest of the scene.</summary>
/// <param name="Panels">The panel manager (Game, Fail and Win so far).</param>
/// <param name="Input">The input manager the steering subscribes to.</param>
/// <param name="Joystick">The on-screen stick on the Game panel.</param>
/// <param name="Devices">The keyboard and gamepad caller.</param>
/// <param name="Screens">The loading, menu, defeat and victory screens and the overlay's progress bar.</param>
/// <param name="Shell">The pause menu and settings screen over everything.</param>
public sealed record GameUi(PanelManager Panels, InputManager Input, InputJoyStick Joystick, DeviceInputCaller Devices, GameScreenSet Screens, GameShell Shell);

/// <summary>
/// Builds the game scene's UI: one canvas laid out for 1280 × 720 and scaled with the window,
/// its panel manager with the loading, menu, game, defeat and victory screens (the on-screen
/// joystick and the NPC progress bar on the game overlay), the input manager that listens to the
/// joystick and to the keyboard and gamepad, and the pause menu and settings screen on a canvas
/// of their own.
/// </summary>
public static class GameUiSetup
{
    /// <summary>The canvas's reference resolution.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Where the stick's centre rests, in canvas units from the bottom left, until a press moves it.</summary>
    public static readonly Vector2 JoystickCentre = new(190f, 190f);

    /// <summary>The stick's movement range, in canvas units.</summary>
    public const float JoystickRange = 80f;

    private static readonly Color s_stickBase = new(1f, 1f, 1f, 0.18f);
    private static readonly Color s_stickRing = new(1f, 1f, 1f, 0.35f);
    private static readonly Color s_thumb = new(1f, 1f, 1f, 0.8f);

    /// <summary>
    /// Creates the UI under <paramref name="parent"/> (or at the root), starting on
    /// <paramref name="startPanel"/> (the game starts on <see cref="PanelType.Loading"/>), its
    /// screens wired to <paramref name="screens"/> (the game manager is given the panel manager).
    /// Everything is wired while inactive, so the managers find their panels and callers in
    /// place at their creation callbacks. With a <paramref name="driver"/> (a replay, the bot)
    /// that caller alone feeds the channels: the stick is still drawn, but neither it nor the
    /// keyboard and gamepad reach the game.
    /// </summary>
    public static GameUi Create(Engine engine, PanelType startPanel = PanelType.Game, SceneObject? parent = null, InputCaller? driver = null, GameScreens.Wiring? screens = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Game UI", parent);
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;

        var game = Panel<GamePanel>(engine, root, "Game panel", PanelType.Game);
        var joystick = Joystick(engine, BannerSpacer(engine, game.SceneObject));
        var wiring = screens ?? new GameScreens.Wiring(null, null, null, null, null);
        var set = GameScreens.AddTo(engine, root, game, wiring);

        var inputObj = engine.CreateObject("Input", root);
        var devices = inputObj.AddComponent<DeviceInputCaller>();
        var input = inputObj.AddComponent<InputManager>();
        devices.manager = input;
        joystick.GetComponent<StickFade>()!.others = [devices];
        if (driver is null)
        {
            input.callers = [joystick, devices];
        }
        else
        {
            devices.Enabled = false;
            input.callers = [driver];
        }

        // The panels are made before their manager, which hides all but the start panel at its creation.
        var panels = root.AddComponent<PanelManager>();
        panels.startPanelType = startPanel;
        panels.allPanels = set.Panels(game);
        GameScreens.KeepScreensWithState(root, wiring.GameManager, panels);
        if (wiring.GameManager is { } flow)
        {
            flow.panelManager = panels;
        }

        var shell = ShellScreens.Build(engine, wiring.Sound, parent, wiring.GameManager);
        root.SetActive(true);
        return new GameUi(panels, input, joystick, devices, set, shell);
    }

    private static T Panel<T>(Engine engine, SceneObject root, string name, PanelType type)
        where T : Panel, new()
    {
        var rt = engine.CreateObject(name, root).AddComponent<RectTransform>();
        Stretch(rt);
        var panel = rt.SceneObject.AddComponent<T>();
        panel.type = type;
        return panel;
    }

    /// <summary>
    /// The strip at the bottom of the game panel that the banner covers (see <see cref="Bottom"/>)
    /// and, above it, the area the controls are laid out in, which it keeps clear of the banner.
    /// </summary>
    private static SceneObject BannerSpacer(Engine engine, SceneObject panel)
    {
        var strip = engine.CreateObject("Banner spacer", panel).AddComponent<RectTransform>();
        Stretch(strip);
        var back = engine.CreateObject("Banner back", strip.SceneObject).AddComponent<RectTransform>();
        back.anchorMin = Vector2.Zero;
        back.anchorMax = new Vector2(1f, 0f);
        back.pivot = new Vector2(0.5f, 0f);
        back.sizeDelta = new Vector2(0f, Bottom.MinPoints);
        var image = back.SceneObject.AddComponent<Image>();
        image.color = Color.Clear;
        image.raycastTarget = false;
        var above = engine.CreateObject("Above banner", panel).AddComponent<RectTransform>();
        Stretch(above);
        var bottom = strip.SceneObject.AddComponent<Bottom>();
        bottom._bannerBack = image;
        bottom.keepAbove = above;
        return above.SceneObject;
    }

    /// <summary>
    /// The stick: the whole area above the banner takes the presses (buttons drawn over it take
    /// theirs first), and the stick's base, ring and thumb appear where a press lands, shown only
    /// while it steers (<see cref="StickFade"/>). At rest it waits, hidden, at
    /// <see cref="JoystickCentre"/>.
    /// </summary>
    private static InputJoyStick Joystick(Engine engine, SceneObject panel)
    {
        var area = engine.CreateObject("Steering area", panel).AddComponent<RectTransform>();
        Stretch(area);
        area.SceneObject.AddComponent<Image>().color = Color.Clear;
        var stick = Element(engine, area.SceneObject, "Joystick", Vector2.Zero, JoystickCentre, new Vector2(JoystickRange * 2.6f, JoystickRange * 2.6f));
        var stickBase = Circle(stick, s_stickBase);
        stickBase.raycastTarget = false;
        var ring = Element(engine, stick, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(JoystickRange * 2f, JoystickRange * 2f));
        var ringImage = Circle(ring, s_stickRing);
        ringImage.raycastTarget = false;
        var thumb = Element(engine, stick, "Thumb", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(JoystickRange * 1.1f, JoystickRange * 1.1f));
        var thumbImage = Circle(thumb, s_thumb);
        thumbImage.raycastTarget = false;
        var joystick = area.SceneObject.AddComponent<InputJoyStick>();
        joystick.thumb = thumb;
        joystick.movementRange = JoystickRange;
        joystick.floating = true;
        var fade = area.SceneObject.AddComponent<StickFade>();
        fade.stick = joystick;
        fade.graphics = [stickBase, ringImage, thumbImage];
        return joystick;
    }

    private static SceneObject Element(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt.SceneObject;
    }

    private static Image Circle(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        return image;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
