using System.Numerics;
using KickArena.Platform.Input;
using Raylib_cs;
using PlatformGamepadAxis = KickArena.Platform.Input.GamepadAxis;
using PlatformGamepadButton = KickArena.Platform.Input.GamepadButton;

namespace KickArena.Desktop.Input;

/// <summary>
/// The window's devices as the engine reads them: keyboard, mouse (pointer −1), touches, the
/// first gamepad, the window's size and its dots per inch. Raylib gives positions from the top
/// left; the engine's screen space starts at the bottom left, so y is flipped here.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>Stick deflection below which a stick reads as centred (worn sticks drift).</summary>
    public const float StickDeadZone = 0.12f;

    /// <summary>The dots per inch of a screen whose window scale is 1.</summary>
    public const float BaseDpi = 96f;

    private const int Gamepad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();

    private static readonly (PlatformGamepadButton Button, Raylib_cs.GamepadButton Raylib)[] s_buttons =
    [
        (PlatformGamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PlatformGamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PlatformGamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PlatformGamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PlatformGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PlatformGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PlatformGamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PlatformGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PlatformGamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (PlatformGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PlatformGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PlatformGamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PlatformGamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PlatformGamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PlatformGamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly bool _readDevices;

    /// <summary>The window's devices and its screen; with <paramref name="readDevices"/> false, only the screen (a replay plays in place of the devices).</summary>
    public RaylibInputBackend(bool readDevices = true) => _readDevices = readDevices;

    /// <summary>Which window key each of the engine's keys is read from.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => s_keys;

    public void Read(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        snapshot.ScreenWidth = width;
        snapshot.ScreenHeight = height;
        snapshot.Dpi = DpiFromScale(Raylib.GetWindowScaleDPI());

        // Without the focus nothing counts as held (the devices were cleared before this read):
        // a key or a stick held as the window goes to the back must not keep steering, and a
        // mouse that held the on-screen joystick lets it go. The latched presses are dropped too.
        var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // A run fed by a recording or the bot plays on whatever window is in front.
        snapshot.HasFocus = focused || !_readDevices;
        var presses = MouseButtonLatch.TakePresses();
        if (!_readDevices || !focused)
        {
            return;
        }

        // A key tapped between two frames counts as held for this one, as a quick click does.
        for (var i = 0; i < s_keys.Length; i++)
        {
            snapshot.Keys[(int)s_keys[i].Key] = KeyPressLatch.IsHeld(s_keys[i].Raylib);
        }

        var mouse = FromTop(Raylib.GetMousePosition(), height);

        // A button pressed since the last frame counts as held for this one even if it is up
        // again, so the engine sees the press and, next frame, the release: a quick click.
        var leftHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || (presses & 1) != 0;
        snapshot.MouseButtons[0] = leftHeld;
        snapshot.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right) || (presses & 2) != 0;
        snapshot.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || (presses & 4) != 0;

        // A button held while the pointer leaves the window still belongs to the mouse, so a
        // drag out of the window and back goes on.
        snapshot.MousePresent = Raylib.IsCursorOnScreen() || leftHeld;
        snapshot.MousePosition = mouse;
        snapshot.MouseScrollDelta = Raylib.GetMouseWheelMoveV();

        ReadTouches(snapshot, height, mouse, leftHeld);
        ReadGamepad(snapshot);
    }

    /// <summary>Dots per inch from the window's content scale; <see cref="BaseDpi"/> when the scale is unusable.</summary>
    public static float DpiFromScale(Vector2 scale)
    {
        var s = scale.X;
        return s > 0f && float.IsFinite(s) && s < 16f ? BaseDpi * s : BaseDpi;
    }

    /// <summary>A stick's two axes with a radial dead zone, rescaled so that output starts from 0 at its edge.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (!(length > deadZone))
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick * (scaled / length);
    }

    private static Vector2 FromTop(Vector2 p, int height) => new(p.X, height - p.Y);

    private static void ReadTouches(InputSnapshot snapshot, int height, Vector2 mouse, bool leftHeld)
    {
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var position = FromTop(Raylib.GetTouchPosition(i), height);

            // On the desktop Raylib also reports the held left button as a touch at the mouse
            // position; that press is the mouse's, and counting it twice would press twice.
            if (leftHeld && Vector2.DistanceSquared(position, mouse) < 1f)
            {
                continue;
            }

            snapshot.AddTouch(Raylib.GetTouchPointId(i), position);
        }
    }

    private static void ReadGamepad(InputSnapshot snapshot)
    {
        if (!Raylib.IsGamepadAvailable(Gamepad))
        {
            return;
        }

        snapshot.GamepadConnected = true;

        // Raylib's sticks grow downward in y; ours grow upward. Its triggers rest at −1.
        var left = ApplyDeadZone(new Vector2(Axis(Raylib_cs.GamepadAxis.LeftX), -Axis(Raylib_cs.GamepadAxis.LeftY)), StickDeadZone);
        var right = ApplyDeadZone(new Vector2(Axis(Raylib_cs.GamepadAxis.RightX), -Axis(Raylib_cs.GamepadAxis.RightY)), StickDeadZone);
        var axes = snapshot.GamepadAxes;
        axes[(int)PlatformGamepadAxis.LeftStickX] = left.X;
        axes[(int)PlatformGamepadAxis.LeftStickY] = left.Y;
        axes[(int)PlatformGamepadAxis.RightStickX] = right.X;
        axes[(int)PlatformGamepadAxis.RightStickY] = right.Y;
        axes[(int)PlatformGamepadAxis.LeftTrigger] = Trigger(Axis(Raylib_cs.GamepadAxis.LeftTrigger));
        axes[(int)PlatformGamepadAxis.RightTrigger] = Trigger(Axis(Raylib_cs.GamepadAxis.RightTrigger));

        for (var i = 0; i < s_buttons.Length; i++)
        {
            snapshot.GamepadButtons[(int)s_buttons[i].Button] = Raylib.IsGamepadButtonDown(Gamepad, s_buttons[i].Raylib);
        }
    }

    private static float Axis(Raylib_cs.GamepadAxis axis)
    {
        var v = Raylib.GetGamepadAxisMovement(Gamepad, axis);
        return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        };

        // Letters, digits and function keys run in the same order in both enumerations.
        for (var i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            table.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. table];
    }
}
