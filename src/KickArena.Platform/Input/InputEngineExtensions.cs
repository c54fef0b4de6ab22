using KickArena.Platform.Core;

namespace KickArena.Platform.Input;

/// <summary>The input services of an engine.</summary>
public static class InputEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The devices' state for the current frame.</summary>
        public InputService Input => engine.GetModule<InputService>();

        /// <summary>The screen the game is shown on: size in pixels and dots per inch.</summary>
        public ScreenInfo Screen => engine.GetModule<InputService>().Screen;
    }
}
