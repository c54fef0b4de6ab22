namespace KickArena.Platform.UI;

/// <summary>The outline an image fills inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by the image's corner radius.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle (a circle for a square one).</summary>
    Circle,

    /// <summary>A heart filling the rectangle, its point at the bottom.</summary>
    Heart,
}
