using KickArena.Platform.Scene;

namespace KickArena.Platform.UI;

/// <summary>A component of a UI element: it lives on an object with a <see cref="RectTransform"/>, added when it wakes if missing.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The element's rectangle.</summary>
    public RectTransform rectTransform => _rectTransform ??= RectTransform.Require(SceneObject);

    protected internal override void Awake() => _rectTransform = RectTransform.Require(SceneObject);
}
