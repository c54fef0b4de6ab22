using KickArena.Platform.Core;

namespace KickArena.Platform.UI;

/// <summary>The UI services of an engine.</summary>
public static class UiEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The UI: canvases, their layout and the pointer events on their controls.</summary>
        public UiSystem UI => engine.GetModule<UiSystem>();
    }
}
