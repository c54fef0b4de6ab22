using KickArena.Platform.UI;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The UI: canvases, their layout and the pointer events on their controls.</summary>
    public UiSystem UI => GetModule<UiSystem>();
}
