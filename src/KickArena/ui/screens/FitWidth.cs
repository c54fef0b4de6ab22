using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// Keeps an element as wide as it was laid out (<see cref="maxWidth"/>) where its parent has
/// room, and narrower where it has not: never closer than <see cref="margin"/> to either side of
/// the parent, so a bar across the top of a tall, narrow window stays clear of the corner buttons.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>The width the element has when there is room, canvas units.</summary>
    [Authored]
    public float maxWidth;

    /// <summary>What is kept clear at each side of the parent, canvas units.</summary>
    [Authored]
    public float margin;

    private RectTransform? _self;
    private RectTransform? _parent;

    /// <summary>The width for a parent <paramref name="parentWidth"/> wide: the authored one, or what fits between the margins (never below 0).</summary>
    public static float WidthFor(float parentWidth, float maxWidth, float margin) =>
        MathF.Max(0f, MathF.Min(maxWidth, parentWidth - (2f * margin)));

    /// <summary>Fits the element to its parent's width now.</summary>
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

        var width = WidthFor(_parent.rect.width, maxWidth, margin);
        if (_self.sizeDelta.X != width)
        {
            _self.sizeDelta = new System.Numerics.Vector2(width, _self.sizeDelta.Y);
        }
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();
}
