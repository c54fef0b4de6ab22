namespace KickArena.Platform.UI;

/// <summary>Whether an image is drawn whole or in part.</summary>
public enum ImageType
{
    Simple,

    /// <summary>Only the part given by the fill amount and method is drawn.</summary>
    Filled,
}
