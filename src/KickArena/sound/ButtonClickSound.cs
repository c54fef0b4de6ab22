using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Sound;

/// <summary>Sits on a button and announces the button's sound kind at each click; <see cref="ButtonSoundManager"/> plays it.</summary>
public sealed class ButtonClickSound : Component
{
    /// <summary>The sound of this button.</summary>
    [Authored]
    public SoundType type = SoundType.MenuButton;

    /// <summary>The button listened to; the one on this object when none is set.</summary>
    [Authored]
    public Button? button;

    private readonly Action _clickHandler;
    private Button? _listened;

    public ButtonClickSound() => _clickHandler = ClickHandler;

    /// <summary>Raised at each click of <see cref="button"/>, with <see cref="type"/>.</summary>
    public event Action<SoundType>? OnActivated;

    /// <summary>Announces the click.</summary>
    public void ClickHandler() => OnActivated?.Invoke(type);

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        _listened = button;
        _listened?.onClick.AddListener(_clickHandler);
    }

    protected override void OnDestroy() => _listened?.onClick.RemoveListener(_clickHandler);
}
