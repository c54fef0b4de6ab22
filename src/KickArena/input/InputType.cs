namespace KickArena.Input;

/// <summary>The input channels, each carrying one value from -1 to 1.</summary>
public enum InputType
{
    /// <summary>The joystick's horizontal axis: steers along world x.</summary>
    HorizontalMove = 1,

    /// <summary>The joystick's vertical axis: steers along world z.</summary>
    VerticalMove = 2,
}
