using KickArena.Platform.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.UI;

namespace KickArena.UI;

/// <summary>
/// The game's one Back action: Esc or a pad's B, read once a frame right after the UI has sent
/// its events, and handed to the page on top. A full-screen ad comes first (the interstitial
/// closes, the rewarded video is skipped); then the pages of <see cref="BackLayer"/> in order:
/// the shell over the game (pause menu, settings, the quit question), the privacy note, the game
/// itself (which pauses). A page with nothing up lets the press go on to the next one.
/// </summary>
/// <remarks>
/// An engine module, because Back must work while the game's callbacks stand still (a paused
/// game). The pages put themselves in their layer and take themselves out as they go.
/// </remarks>
public sealed class BackAction : EngineModule
{
    /// <summary>After the UI's dispatch, before the shell and the game's input phase.</summary>
    public const int ModuleOrder = UiSystem.ModuleOrder + 5;

    private readonly IBackPage?[] _pages = new IBackPage?[(int)BackLayer.Game + 1];

    public override int Order => ModuleOrder;

    /// <summary>True in a frame whose input brought a Back press (whoever took it).</summary>
    public bool Pressed { get; private set; }

    /// <summary>Puts <paramref name="page"/> in <paramref name="layer"/> (none empties it).</summary>
    public void SetPage(BackLayer layer, IBackPage? page) => _pages[(int)layer] = page;

    /// <summary>Empties <paramref name="layer"/> if <paramref name="page"/> is still the one in it.</summary>
    public void RemovePage(BackLayer layer, IBackPage page)
    {
        if (ReferenceEquals(_pages[(int)layer], page))
        {
            _pages[(int)layer] = null;
        }
    }

    /// <summary>The page in <paramref name="layer"/>, or none.</summary>
    public IBackPage? PageIn(BackLayer layer) => _pages[(int)layer];

    protected override void OnInput()
    {
        var input = Engine.Input;
        Pressed = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        if (!Pressed)
        {
            return;
        }

        if (Engine.FindModule<AdsService>() is { } ads && ads.Showing != SimulatedAdKind.None)
        {
            if (ads.Showing == SimulatedAdKind.Interstitial)
            {
                ads.CloseInterstitial();
            }
            else
            {
                ads.SkipRewarded();
            }

            return;
        }

        for (var i = 0; i < _pages.Length; i++)
        {
            if (_pages[i] is { } page && page.Back())
            {
                return;
            }
        }
    }
}
