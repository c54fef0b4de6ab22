namespace KickArena.UI;

/// <summary>
/// A panel with authored content only and the base show and hide: a stand-in for a screen of its
/// <see cref="Panel.type"/> until that screen exists, so the game's transitions run for real.
/// </summary>
public sealed class PlainPanel : Panel
{
}
