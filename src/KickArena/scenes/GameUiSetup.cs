using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;
using KickArena.UI;

namespace KickArena.Scenes;

/// <summary>What the game scene's UI hands to the rest of the scene.</summary>
/// <param name="Panels">The panel manager (Game, Fail and Win so far).</param>
/// <param name="Input">The input manager the steering subscribes to.</param>
/// <param name="Joystick">The on-screen stick on the Game panel.</param>
/// <param name="Devices">The keyboard and gamepad caller.</param>
public sealed record GameUi(PanelManager Panels, InputManager Input, InputJoyStick Joystick, DeviceInputCaller Devices);

/// <summary>
/// Builds the game scene's UI: one canvas laid out for 1280 × 720 and scaled with the window,
/// its panel manager with the Game panel (the on-screen joystick at the bottom left) and the
/// Fail and Win panels (plain captions until their screens exist), and the input manager that
/// listens to the joystick and to the keyboard and gamepad.
/// </summary>
public static class GameUiSetup
{
    /// <summary>The canvas's reference resolution.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Where the stick's centre sits, in canvas units from the bottom left.</summary>
    public static readonly Vector2 JoystickCentre = new(190f, 190f);

    /// <summary>The stick's movement range, in canvas units.</summary>
    public const float JoystickRange = 80f;

    private static readonly Color s_stickBase = new(1f, 1f, 1f, 0.18f);
    private static readonly Color s_stickRing = new(1f, 1f, 1f, 0.35f);
    private static readonly Color s_thumb = new(1f, 1f, 1f, 0.8f);
    private static readonly Color s_backdrop = new(0.05f, 0.06f, 0.1f, 0.6f);
    private static readonly Color s_caption = new(1f, 0.95f, 0.85f);

    /// <summary>
    /// Creates the UI under <paramref name="parent"/> (or at the root), starting on
    /// <paramref name="startPanel"/>. Everything is wired while inactive, so the managers find
    /// their panels and callers in place at their creation callbacks. With a
    /// <paramref name="driver"/> (a replay, the bot) that caller alone feeds the channels: the
    /// stick is still drawn, but neither it nor the keyboard and gamepad reach the game.
    /// </summary>
    public static GameUi Create(Engine engine, PanelType startPanel = PanelType.Game, SceneObject? parent = null, InputCaller? driver = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Game UI", parent);
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;

        var game = Panel<GamePanel>(engine, root, "Game panel", PanelType.Game);
        var joystick = Joystick(engine, game.SceneObject);
        var fail = Placeholder(engine, root, "Fail panel", PanelType.Fail, "Defeat");
        var win = Placeholder(engine, root, "Win panel", PanelType.Win, "Victory");

        var inputObj = engine.CreateObject("Input", root);
        var devices = inputObj.AddComponent<DeviceInputCaller>();
        var input = inputObj.AddComponent<InputManager>();
        devices.manager = input;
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
        panels.allPanels = [game, fail, win];
        root.SetActive(true);
        return new GameUi(panels, input, joystick, devices);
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

    private static PlainPanel Placeholder(Engine engine, SceneObject root, string name, PanelType type, string caption)
    {
        var panel = Panel<PlainPanel>(engine, root, name, type);
        var backdrop = panel.SceneObject.AddComponent<Image>();
        backdrop.color = s_backdrop;
        var label = engine.CreateObject("Caption", panel.SceneObject).AddComponent<RectTransform>();
        Stretch(label);
        var text = label.SceneObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = 72f;
        text.color = s_caption;
        return panel;
    }

    private static InputJoyStick Joystick(Engine engine, SceneObject panel)
    {
        var stick = Element(engine, panel, "Joystick", Vector2.Zero, JoystickCentre, new Vector2(JoystickRange * 2.6f, JoystickRange * 2.6f));
        Circle(stick, s_stickBase);
        var ring = Element(engine, stick, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(JoystickRange * 2f, JoystickRange * 2f));
        Circle(ring, s_stickRing).raycastTarget = false;
        var thumb = Element(engine, stick, "Thumb", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(JoystickRange * 1.1f, JoystickRange * 1.1f));
        Circle(thumb, s_thumb);
        var joystick = stick.AddComponent<InputJoyStick>();
        joystick.thumb = thumb;
        joystick.movementRange = JoystickRange;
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
