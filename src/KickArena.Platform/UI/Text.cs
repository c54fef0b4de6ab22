using KickArena.Platform.Core;

namespace KickArena.Platform.UI;

/// <summary>
/// A one-font text label drawn inside its element's rectangle. Labels let pointers through by
/// default, so a caption never steals the press meant for the button under it.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>What is written; line breaks start new lines.</summary>
    [Authored]
    public string text = string.Empty;

    /// <summary>Height of a line, in canvas units.</summary>
    [Authored]
    public float fontSize = 24f;

    /// <summary>Where the text sits inside the rectangle.</summary>
    [Authored]
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public Text() => raycastTarget = false;
}
