using System.Numerics;
using KickArena.Platform.Input;

namespace KickArena.Input;

/// <summary>
/// The steering the keyboard and the gamepad ask for this frame: WASD or the arrow keys, or
/// else the gamepad's left stick. Opposite keys cancel, a diagonal is as long as a straight
/// line, and a stick is held inside the unit circle; what is not a finite number counts as 0.
/// </summary>
public static class DeviceMovement
{
    private static readonly float s_diagonal = 1f / MathF.Sqrt(2f);

    /// <summary>The keys' direction, x right and y up the screen (away from the camera); zero when none is held or they cancel.</summary>
    public static Vector2 FromKeys(InputService input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var x = Axis(input, Key.D, Key.RightArrow) - Axis(input, Key.A, Key.LeftArrow);
        var y = Axis(input, Key.W, Key.UpArrow) - Axis(input, Key.S, Key.DownArrow);
        return x != 0f && y != 0f ? new Vector2(x * s_diagonal, y * s_diagonal) : new Vector2(x, y);
    }

    /// <summary>The left stick (its dead zone is the back end's), no longer than 1; zero without a gamepad.</summary>
    public static Vector2 FromGamepad(InputService input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!input.GamepadConnected)
        {
            return Vector2.Zero;
        }

        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftStickX), input.GetGamepadAxis(GamepadAxis.LeftStickY));
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }

        var length = stick.Length();
        return length > 1f ? stick / length : stick;
    }

    /// <summary>The keys if any steer, else the stick.</summary>
    public static Vector2 Read(InputService input)
    {
        var keys = FromKeys(input);
        return keys != Vector2.Zero ? keys : FromGamepad(input);
    }

    private static float Axis(InputService input, Key key, Key arrow) => input.GetKey(key) || input.GetKey(arrow) ? 1f : 0f;
}
