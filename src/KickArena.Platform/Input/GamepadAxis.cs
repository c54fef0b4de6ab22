namespace KickArena.Platform.Input;

/// <summary>Analogue gamepad axes. Sticks run −1..1 with +y up; triggers run 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,

    /// <summary>The number of axes; not an axis.</summary>
    Count,
}
