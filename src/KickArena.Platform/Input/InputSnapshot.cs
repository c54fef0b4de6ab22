using System.Numerics;

namespace KickArena.Platform.Input;

/// <summary>
/// The state of every input device at one instant, as a back end fills it once per frame. Screen
/// positions are in pixels with the origin at the bottom left, as the camera's screen space.
/// The arrays are made once; the back end overwrites them.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>The most fingers a snapshot holds; further ones are dropped.</summary>
    public const int MaxTouches = 10;

    private readonly TouchSample[] _touches = new TouchSample[MaxTouches];

    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public bool[] Keys { get; } = new bool[(int)Key.Count];

    /// <summary>True when a mouse is attached and the pointer is over the window.</summary>
    public bool MousePresent { get; set; }

    /// <summary>The mouse pointer in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Wheel motion this frame, in notches (+y away from the user).</summary>
    public Vector2 MouseScrollDelta { get; set; }

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad axes, indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] GamepadAxes { get; } = new float[(int)GamepadAxis.Count];

    /// <summary>Held gamepad buttons, indexed by <see cref="GamepadButton"/>.</summary>
    public bool[] GamepadButtons { get; } = new bool[(int)GamepadButton.Count];

    /// <summary>The number of fingers down.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The window's drawable width in pixels.</summary>
    public int ScreenWidth { get; set; }

    /// <summary>The window's drawable height in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>True while the window has the keyboard focus and is not minimised.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Dots per inch of the screen the window is on.</summary>
    public float Dpi { get; set; }

    /// <summary>The finger at <paramref name="index"/> (0 .. <see cref="TouchCount"/> − 1).</summary>
    public TouchSample GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No finger has this index.");
        }

        return _touches[index];
    }

    /// <summary>Adds a finger; fingers past <see cref="MaxTouches"/> are dropped.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        if (TouchCount < MaxTouches)
        {
            _touches[TouchCount++] = new TouchSample(fingerId, position);
        }
    }

    /// <summary>Forgets every device's state (the screen is kept: it does not vanish between frames).</summary>
    public void ClearDevices()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        MousePresent = false;
        MouseScrollDelta = Vector2.Zero;
        GamepadConnected = false;
        TouchCount = 0;
    }

    /// <summary>Copies every value of <paramref name="other"/> into this snapshot.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        HasFocus = other.HasFocus;
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(other._touches, _touches, MaxTouches);
        TouchCount = other.TouchCount;
        MousePresent = other.MousePresent;
        MousePosition = other.MousePosition;
        MouseScrollDelta = other.MouseScrollDelta;
        GamepadConnected = other.GamepadConnected;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        Dpi = other.Dpi;
    }
}
