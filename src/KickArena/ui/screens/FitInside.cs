using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// Keeps a card whole in a window narrower (or lower) than the layout was made for: where its
/// parent lacks room, the card and everything on it, text included, is drawn smaller, never
/// closer than <see cref="margin"/> to the parent's sides; where there is room it keeps its size.
/// </summary>
/// <remarks>
/// It fits itself each frame it runs; a page shown while the game is paused (when components
/// stand still) is fitted by its owner calling <see cref="Fit"/>.
/// </remarks>
public sealed class FitInside : Component
{
    /// <summary>What is kept clear around the card, canvas units.</summary>
    [Authored]
    public float margin;

    private RectTransform? _self;
    private RectTransform? _parent;

    /// <summary>The scale that fits <paramref name="size"/> into <paramref name="room"/> less the margins: at most 1, above 0.</summary>
    public static float ScaleFor(Vector2 room, Vector2 size, float margin)
    {
        var scale = 1f;
        if (size.X > 0f)
        {
            scale = MathF.Min(scale, (room.X - (2f * margin)) / size.X);
        }

        if (size.Y > 0f)
        {
            scale = MathF.Min(scale, (room.Y - (2f * margin)) / size.Y);
        }

        // A window too small for anything still shows a speck, never a mirrored card.
        return float.IsFinite(scale) ? MathF.Max(scale, 0.05f) : 1f;
    }

    /// <summary>Fits the card to its parent now.</summary>
    public void Fit()
    {
        _self ??= SceneObject.GetComponent<RectTransform>();
        if (_parent is null && SceneObject.Parent is { } parent)
        {
            _parent = parent.GetComponent<RectTransform>();
        }

        if (_self is null || _parent is null)
        {
            return;
        }

        // Not laid out yet (a page never shown): wait for the layout rather than fit to nothing.
        var room = _parent.rect.size;
        if (!(room.X > 0f) || !(room.Y > 0f))
        {
            return;
        }

        var scale = ScaleFor(room, _self.rect.size, margin);
        if (SceneObject.LocalScale.X != scale)
        {
            SceneObject.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();
}
