using KickArena.Platform.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.UI;

namespace KickArena.Bot;

/// <summary>
/// The bot's finger on the screens: whenever a screen offers its main button (consent's Accept,
/// the menu's Play, the victory's Continue, the defeat's Retry) it clicks it with the mouse, in
/// the middle, as a player would, once the button has been on show a moment. It looks at what
/// the UI offers, never at the game's state, and leaves the pause menu to the person watching.
/// A simulated interstitial ad over the screen is closed with its own close button after the same
/// moment; a rewarded video is watched to its end (and skipped should it outlast its length).
/// </summary>
/// <remarks>
/// The mouse is laid over the engine's input devices the first frame the presser runs (see
/// <see cref="BotPointerBackend"/>); a backend set later is wrapped again.
/// </remarks>
public sealed class BotScreenPresser : EngineModule
{
    /// <summary>Seconds of unscaled time a main button is on show before it is clicked.</summary>
    public const float PressDelay = 0.5f;

    /// <summary>Seconds of unscaled time before a button still on show after a click is clicked again.</summary>
    public const float RepressDelay = 2f;

    private BotPointerBackend? _pointer;
    private Button? _seen;
    private float _pressAt;
    private SimulatedAdKind _ad;
    private float _adSince;

    /// <summary>Just after the UI has laid out its canvases and found the controls in reach.</summary>
    public override int Order => UiSystem.ModuleOrder + 20;

    /// <summary>Clicks made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>The button clicked last, if any.</summary>
    public Button? LastPressed { get; private set; }

    /// <summary>Simulated ads closed or skipped so far.</summary>
    public int AdsClosed { get; private set; }

    protected override void OnInput()
    {
        var input = Engine.Input;
        var pointer = _pointer;
        if (pointer is null || !ReferenceEquals(input.Backend, pointer))
        {
            _pointer = pointer = new BotPointerBackend(input.Backend);
            input.SetBackend(pointer);
        }

        var now = Engine.Time.UnscaledTime;
        if (CloseAd(now))
        {
            // The ad covers the screens: nothing under it is pressed.
            _seen = null;
            return;
        }

        var button = Engine.Paused ? null : FindMainButton(Engine.UI.ControlsInReach);
        if (!ReferenceEquals(button, _seen))
        {
            _seen = button;
            _pressAt = now + PressDelay;
            return;
        }

        if (button is null || now < _pressAt || pointer.Clicking)
        {
            return;
        }

        var rect = button.SceneObject.GetComponent<RectTransform>()?.worldRect;
        if (rect is not { } r)
        {
            return;
        }

        pointer.Click(r.center);
        Presses++;
        LastPressed = button;
        _pressAt = now + RepressDelay;
    }

    protected override void OnShutdown()
    {
        // The devices go back to how they were found.
        if (_pointer is not null && ReferenceEquals(Engine.Input.Backend, _pointer))
        {
            Engine.Input.SetBackend(_pointer.Inner);
        }
    }

    /// <summary>Deals with a simulated ad on show; false when there is none.</summary>
    private bool CloseAd(float now)
    {
        var ads = Engine.Ads;
        var showing = ads.Showing;
        if (showing != _ad)
        {
            _ad = showing;
            _adSince = now;
        }

        if (showing == SimulatedAdKind.None || Engine.Paused)
        {
            return showing != SimulatedAdKind.None;
        }

        var shown = now - _adSince;
        if (showing == SimulatedAdKind.Interstitial && shown >= PressDelay)
        {
            ads.CloseInterstitial();
            AdsClosed++;
        }
        else if (showing == SimulatedAdKind.RewardedVideo && shown >= ads.RewardedLength + RepressDelay)
        {
            ads.SkipRewarded();
            AdsClosed++;
        }

        return true;
    }

    private static Button? FindMainButton(IReadOnlyList<Selectable> controls)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] is Button { isDefault: true } button && button.IsInteractable())
            {
                return button;
            }
        }

        return null;
    }
}
