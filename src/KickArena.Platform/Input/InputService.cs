using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Input;

/// <summary>
/// The devices' state for the current frame: keys, mouse, touches, gamepad and the screen. The
/// back end is read once, at the start of the input phase, so every component sees the same
/// state all frame long; "down" and "up" queries compare with the previous frame.
/// </summary>
/// <remarks>Screen positions are in pixels with the origin at the bottom left, as the camera's.</remarks>
public sealed class InputService : EngineModule
{
    /// <summary>Runs before the UI so that pointer events see this frame's devices.</summary>
    public const int ModuleOrder = -2000;

    private const int MaxTrackedTouches = InputSnapshot.MaxTouches * 2;

    private readonly Touch[] _touches = new Touch[MaxTrackedTouches];
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private IInputBackend _backend = new NullInputBackend();
    private int _touchCount;

    public override int Order => ModuleOrder;

    /// <summary>The source of the device state; a <see cref="NullInputBackend"/> until one is set.</summary>
    public IInputBackend Backend => _backend;

    /// <summary>The screen the game is shown on.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>True when a mouse is attached and over the window.</summary>
    public bool MousePresent => _current.MousePresent;

    /// <summary>The mouse pointer in screen pixels.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Mouse motion since the last frame, in pixels.</summary>
    public Vector2 MouseDelta => _current.MousePresent && _previous.MousePresent ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;

    /// <summary>Wheel motion this frame, in notches.</summary>
    public Vector2 MouseScrollDelta => _current.MouseScrollDelta;

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>The fingers of this frame, those lifted this frame included (phase Ended).</summary>
    public int TouchCount => _touchCount;

    /// <summary>Replaces the back end (null restores the null back end); takes effect at the next frame.</summary>
    public void SetBackend(IInputBackend? backend) => _backend = backend ?? new NullInputBackend();

    /// <summary>Sets the screen's size and density where no back end reports them (headless runs).</summary>
    public void SetScreen(int width, int height, float dpi = ScreenInfo.DefaultDpi)
    {
        Screen.Width = Math.Max(0, width);
        Screen.Height = Math.Max(0, height);
        Screen.Dpi = dpi > 0f && float.IsFinite(dpi) ? dpi : ScreenInfo.DefaultDpi;
    }

    public bool GetKey(Key key) => IsHeld(_current, key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => IsHeld(_current, key) && !IsHeld(_previous, key);

    /// <summary>True in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => !IsHeld(_current, key) && IsHeld(_previous, key);

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => IsHeld(_current.MouseButtons, button);

    public bool GetMouseButtonDown(int button) => IsHeld(_current.MouseButtons, button) && !IsHeld(_previous.MouseButtons, button);

    public bool GetMouseButtonUp(int button) => !IsHeld(_current.MouseButtons, button) && IsHeld(_previous.MouseButtons, button);

    /// <summary>A gamepad axis: sticks −1..1 (+y up), triggers 0..1; 0 without a gamepad.</summary>
    public float GetGamepadAxis(GamepadAxis axis) =>
        (uint)axis < (uint)GamepadAxis.Count ? _current.GamepadAxes[(int)axis] : 0f;

    public bool GetGamepadButton(GamepadButton button) => IsHeld(_current.GamepadButtons, (int)button);

    public bool GetGamepadButtonDown(GamepadButton button) =>
        IsHeld(_current.GamepadButtons, (int)button) && !IsHeld(_previous.GamepadButtons, (int)button);

    public bool GetGamepadButtonUp(GamepadButton button) =>
        !IsHeld(_current.GamepadButtons, (int)button) && IsHeld(_previous.GamepadButtons, (int)button);

    /// <summary>The finger at <paramref name="index"/> (0 .. <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No finger has this index.");
        }

        return _touches[index];
    }

    protected internal override void OnInput()
    {
        (_previous, _current) = (_current, _previous);
        _current.ClearDevices();
        _current.ScreenWidth = Screen.Width;
        _current.ScreenHeight = Screen.Height;
        _current.Dpi = Screen.Dpi;
        _current.HasFocus = Screen.HasFocus;
        _backend.Read(_current);
        SanitiseScreen();
        BuildTouches();
    }

    private void SanitiseScreen()
    {
        Screen.Width = Math.Max(0, _current.ScreenWidth);
        Screen.Height = Math.Max(0, _current.ScreenHeight);
        Screen.HasFocus = _current.HasFocus;
        if (_current.Dpi > 0f && float.IsFinite(_current.Dpi))
        {
            Screen.Dpi = _current.Dpi;
        }
    }

    private void BuildTouches()
    {
        // Fingers of the last frame that are not reported any more end now, at their last position.
        var count = 0;
        for (var i = 0; i < _current.TouchCount; i++)
        {
            var sample = _current.GetTouch(i);
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            if (TryFindPrevious(sample.FingerId, out var before))
            {
                delta = sample.Position - before.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            _touches[count++] = new Touch(sample.FingerId, sample.Position, delta, phase);
        }

        for (var i = 0; i < _previous.TouchCount && count < MaxTrackedTouches; i++)
        {
            var sample = _previous.GetTouch(i);
            if (!IsCurrent(sample.FingerId))
            {
                _touches[count++] = new Touch(sample.FingerId, sample.Position, Vector2.Zero, TouchPhase.Ended);
            }
        }

        _touchCount = count;
    }

    private bool TryFindPrevious(int fingerId, out TouchSample sample)
    {
        for (var i = 0; i < _previous.TouchCount; i++)
        {
            var s = _previous.GetTouch(i);
            if (s.FingerId == fingerId)
            {
                sample = s;
                return true;
            }
        }

        sample = default;
        return false;
    }

    private bool IsCurrent(int fingerId)
    {
        for (var i = 0; i < _current.TouchCount; i++)
        {
            if (_current.GetTouch(i).FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsHeld(InputSnapshot snapshot, Key key) => IsHeld(snapshot.Keys, (int)key);

    private static bool IsHeld(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];
}
