using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.UI;

/// <summary>
/// A control a pointer can press: it tints its target graphic by state (normal, hovered, pressed,
/// disabled) and ignores pointers while it is not interactable.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Authored]
    private bool _interactable = true;

    private bool _isPointerDown;
    private bool _isPointerInside;

    /// <summary>The graphic tinted by state; the object's own graphic when none is set.</summary>
    [Authored]
    public Graphic? targetGraphic;

    /// <summary>
    /// The control that Enter (or a pad's A) presses while nothing has the focus, and that the
    /// first arrow press focuses: the screen's main button.
    /// </summary>
    [Authored]
    public bool isDefault;

    /// <summary>
    /// Whether the arrows and the d-pad can give this control the focus. A control beside the
    /// play itself (a pause button over the game, where the arrows steer) is for pointers only.
    /// </summary>
    [Authored]
    public bool navigable = true;

    /// <summary>The tints of the states.</summary>
    [Authored]
    public ColorBlock colors = ColorBlock.Default;

    /// <summary>Whether the control takes pointers; a control that is not looks disabled.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                _isPointerDown = false;
            }

            ApplyState();
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_isPointerDown)
            {
                return SelectionState.Pressed;
            }

            return _isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _isPointerDown = true;
            ApplyState();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _isPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _isPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _isPointerInside = false;
        ApplyState();
    }

    protected internal override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        Engine.UI.Register(this);
        ApplyState();
    }

    protected internal override void OnDisable()
    {
        Engine.UI.Unregister(this);
        // A control hidden while held must not come back looking pressed.
        _isPointerDown = false;
        _isPointerInside = false;
        if (targetGraphic is not null)
        {
            targetGraphic.tintColor = Color.White;
        }
    }

    private void ApplyState()
    {
        if (targetGraphic is null)
        {
            return;
        }

        var tint = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        var k = colors.colorMultiplier;
        targetGraphic.tintColor = new Color(tint.R * k, tint.G * k, tint.B * k, tint.A * k);
    }
}
