using KickArena.Platform.Mathematics;

namespace KickArena.Content;

/// <summary>The colours of one map configuration's look.</summary>
/// <param name="Floor">The arena floor.</param>
/// <param name="Paving">Paving patches on the floor.</param>
/// <param name="Wall">Border walls, corners and low walls.</param>
/// <param name="Trim">Wall caps, crate bands, car windows and other dark details.</param>
/// <param name="Primary">The main colour of crates and benches.</param>
/// <param name="Secondary">Barrels, planters and bench legs.</param>
/// <param name="Accent">Cars and bollards: the brightest colour, to stand out.</param>
/// <param name="Foliage">Shrubs in planters.</param>
public sealed record MapPalette(
    Color Floor,
    Color Paving,
    Color Wall,
    Color Trim,
    Color Primary,
    Color Secondary,
    Color Accent,
    Color Foliage);
