/*
 * Builds a small input scene and drives it frame by frame, so that tests can feed in raw mouse,
 * touch and key state and read back what the input manager delivers. The constructor installs the
 * scripted backend, wires the controls under an inactive root, lets the caller adjust them, then
 * activates the root and runs one frame. After that a test changes Backend and steps Host, or
 * calls Mouse to do both. Results are read from Channels, which holds the latest values, or from
 * Heard, which holds the history. The rig owns the host, so tests dispose of it.
 */
using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;

namespace KickArena.Tests.Input;

/// <summary>
/// A running 1280 × 720 screen (one canvas unit a pixel) with a joystick centred at (200, 200)
/// of range 100, a touch pad over the right half, a button, the keyboard caller, and one
/// manager listening to them all; every value the two movement channels deliver is logged
/// (unless asked not to).
/// </summary>
internal sealed class InputRig : IDisposable
{
    public static readonly Vector2 StickCentre = new(200f, 200f);

    public InputRig(Action<InputRig>? configure = null, int width = 1280, int height = 720, bool log = true)
    {
        // The screen size is set before the scene is built, so the controls are created against
        // it. Passing 0 by 0 gives controls that start without a screen.
        Backend = new ScriptedInputBackend(width, height);
        Host = new TestHost();
        Host.Engine.Input.SetBackend(Backend);
        Host.Engine.Input.SetScreen(width, height);
        Host.Build(engine =>
        {
            var root = engine.CreateObject("Controls");
            // The root stays inactive while fields are assigned, so the components first become
            // active with their thumb, manager and callers in place.
            root.SetActive(false);
            root.AddComponent<Canvas>();

            var stick = Element(engine, "Stick", root, StickCentre, new Vector2(200f, 200f), Vector2.Zero);
            stick.AddComponent<Image>();
            Joystick = stick.AddComponent<InputJoyStick>();
            var thumb = Element(engine, "Thumb", stick, Vector2.Zero, new Vector2(80f, 80f), new Vector2(0.5f, 0.5f));
            thumb.AddComponent<Image>();
            Joystick.thumb = thumb;

            // Centre 960 and width 640 cover x from 640 to 1280, clear of the stick (100 to 300)
            // and the button (450 to 550).
            var pad = Element(engine, "Pad", root, new Vector2(960f, 360f), new Vector2(640f, 720f), Vector2.Zero);
            pad.AddComponent<Image>();
            TouchPad = pad.AddComponent<InputTouchPad>();

            var button = Element(engine, "Button", root, new Vector2(500f, 100f), new Vector2(100f, 100f), Vector2.Zero);
            button.AddComponent<Image>();
            Button = button.AddComponent<InputButton>();
            Button.type = InputType.VerticalMove;

            var managerObj = engine.CreateObject("Input", root);
            Keys = managerObj.AddComponent<DeviceInputCaller>();
            Manager = managerObj.AddComponent<InputManager>();
            Keys.manager = Manager;
            Manager.callers = [Joystick, TouchPad, Button, Keys];
            // Runs once the controls exist but before they are activated, so a test's settings are
            // in force from the first frame.
            configure?.Invoke(this);
            root.SetActive(true);
            if (log)
            {
                Manager.SubscribeToInputEvent(InputType.HorizontalMove, v => Heard.Add((InputType.HorizontalMove, v)), false);
                Manager.SubscribeToInputEvent(InputType.VerticalMove, v => Heard.Add((InputType.VerticalMove, v)), false);
            }
        });
        Host.Step();
    }

    public TestHost Host { get; }

    public ScriptedInputBackend Backend { get; }

    public InputManager Manager { get; private set; } = null!;

    public InputJoyStick Joystick { get; private set; } = null!;

    public InputTouchPad TouchPad { get; private set; } = null!;

    public InputButton Button { get; private set; } = null!;

    public DeviceInputCaller Keys { get; private set; } = null!;

    /// <summary>Every value the movement channels delivered, in order.</summary>
    public List<(InputType Type, float Value)> Heard { get; } = new();

    /// <summary>
    /// Reads the manager rather than Heard, so it also works when logging is off.
    /// </summary>
    public Vector2 Channels => new(Manager.GetLastValue(InputType.HorizontalMove), Manager.GetLastValue(InputType.VerticalMove));

    /// <summary>The mouse at <paramref name="at"/>, held or not, for one frame.</summary>
    public InputRig Mouse(Vector2 at, bool held)
    {
        Backend.MoveMouse(at);
        Backend.SetMouseButton(0, held);
        Host.Step();
        return this;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Both anchors share one point, so the size is absolute and the position is an offset from
    /// that point of the parent.
    /// </summary>
    private static SceneObject Element(Engine engine, string name, SceneObject parent, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt.SceneObject;
    }
}
