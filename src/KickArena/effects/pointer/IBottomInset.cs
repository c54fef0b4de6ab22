namespace KickArena.Effects.Pointer;

/// <summary>What covers the bottom of the picture, which the chevron at the screen's edge keeps clear of.</summary>
public interface IBottomInset
{
    /// <summary>Pixels covered at the bottom of the picture (the ad banner while one is shown); 0 when none.</summary>
    float Height { get; }
}
