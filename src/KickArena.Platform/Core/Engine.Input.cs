using KickArena.Platform.Input;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The devices' state for the current frame.</summary>
    public InputService Input => GetModule<InputService>();

    /// <summary>The screen the game is shown on: size in pixels and dots per inch.</summary>
    public ScreenInfo Screen => Input.Screen;
}
