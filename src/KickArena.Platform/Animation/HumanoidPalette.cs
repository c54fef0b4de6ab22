using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Animation;

/// <summary>The colours of a humanoid built by <see cref="HumanoidBuilder"/>.</summary>
/// <param name="Skin">Head and hands.</param>
/// <param name="Hair">The cap of hair on the head.</param>
/// <param name="Shirt">Torso and arms.</param>
/// <param name="Trousers">Legs.</param>
/// <param name="Shoes">Feet.</param>
public readonly record struct HumanoidPalette(Color Skin, Color Hair, Color Shirt, Color Trousers, Color Shoes)
{
    /// <summary>A plain palette: light skin, brown hair, blue shirt, grey trousers, dark shoes.</summary>
    public static HumanoidPalette Default => new(
        Color.FromHex("#F2C9A0"), Color.FromHex("#5A3A22"), Color.FromHex("#3A7BD5"), Color.FromHex("#4A4F5A"), Color.FromHex("#26262B"));
}
