using System.Numerics;

namespace KickArena.Platform.Input;

/// <summary>
/// Input from a script: tests and bots set what is held, where the mouse and the fingers are and
/// how big the screen is; every frame reads that state until the script changes it.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly InputSnapshot _state = new();
    private readonly List<TouchSample> _touches = new();

    public ScriptedInputBackend(int screenWidth = ScreenInfo.DefaultWidth, int screenHeight = ScreenInfo.DefaultHeight, float dpi = ScreenInfo.DefaultDpi)
    {
        SetScreen(screenWidth, screenHeight, dpi);
    }

    /// <summary>Sets the screen's size in pixels and its dots per inch.</summary>
    public void SetScreen(int width, int height, float dpi = ScreenInfo.DefaultDpi)
    {
        _state.ScreenWidth = width;
        _state.ScreenHeight = height;
        _state.Dpi = dpi;
    }

    /// <summary>Gives the window the focus or takes it away (as clicking another window does).</summary>
    public void SetFocus(bool focused) => _state.HasFocus = focused;

    public void SetKey(Key key, bool held) => _state.Keys[(int)key] = held;

    /// <summary>Puts the mouse over the window at <paramref name="position"/> (pixels, origin bottom left).</summary>
    public void MoveMouse(Vector2 position)
    {
        _state.MousePresent = true;
        _state.MousePosition = position;
    }

    /// <summary>Holds or releases mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public void SetMouseButton(int button, bool held)
    {
        _state.MousePresent = true;
        _state.MouseButtons[button] = held;
    }

    /// <summary>Takes the mouse away (unplugged, or the pointer left the window).</summary>
    public void RemoveMouse()
    {
        _state.MousePresent = false;
        Array.Clear(_state.MouseButtons);
    }

    /// <summary>Puts finger <paramref name="fingerId"/> down at, or moves it to, <paramref name="position"/>.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                _touches[i] = new TouchSample(fingerId, position);
                return;
            }
        }

        _touches.Add(new TouchSample(fingerId, position));
    }

    /// <summary>Lifts finger <paramref name="fingerId"/>.</summary>
    public void ReleaseTouch(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                _touches.RemoveAt(i);
                return;
            }
        }
    }

    public void SetGamepadConnected(bool connected) => _state.GamepadConnected = connected;

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        _state.GamepadConnected = true;
        _state.GamepadAxes[(int)axis] = value;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        _state.GamepadConnected = true;
        _state.GamepadButtons[(int)button] = held;
    }

    public void Read(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        snapshot.CopyFrom(_state);
        for (var i = 0; i < _touches.Count; i++)
        {
            snapshot.AddTouch(_touches[i].FingerId, _touches[i].Position);
        }
    }
}
