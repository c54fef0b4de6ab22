using System.Numerics;
using KickArena.Platform.Ads;
using KickArena.Platform.Core;

namespace KickArena.Platform.UI;

/// <summary>
/// A screen-space surface for UI elements: its object's subtree is laid out over the whole
/// screen, drawn after the 3D scene and hit by pointers. Among canvases the higher sorting
/// order is drawn on top; inside a canvas later siblings are drawn over earlier ones.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private readonly List<Graphic> _graphics = new();

    /// <summary>Canvases with a higher order are drawn over, and hit before, lower ones.</summary>
    [Authored]
    public int sortingOrder;

    /// <summary>
    /// Whether the canvas takes pointers and keys while the engine is paused (the pause menu's
    /// own canvas); every other canvas is out of reach until the game resumes.
    /// </summary>
    [Authored]
    public bool runsWhilePaused;

    /// <summary>Pixels per canvas unit, from the object's <see cref="CanvasScaler"/> (1 without one).</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in screen pixels.</summary>
    public Vector2 pixelSize { get; private set; }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 size => rectTransform.rect.size;

    /// <summary>The graphics of the last layout, in drawing order (bottom first).</summary>
    public IReadOnlyList<Graphic> graphics => _graphics;

    internal List<Graphic> GraphicList => _graphics;

    internal int RegistrationIndex { get; set; }

    /// <summary>
    /// Whether pointers and keys reach the canvas now: it is enabled, the engine runs or the
    /// canvas runs while paused, and no full-screen ad covers the screen (the ad takes them).
    /// </summary>
    public bool TakesInput => IsActiveAndEnabled && (runsWhilePaused || !Engine.Paused) && !AdCoversScreen;

    private bool AdCoversScreen => Engine.FindModule<AdsService>() is { Showing: not SimulatedAdKind.None };

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable()
    {
        Engine.UI.Unregister(this);
        _graphics.Clear();
    }

    internal void SetScreen(Vector2 pixels, float scale)
    {
        pixelSize = pixels;
        scaleFactor = scale;
    }
}
