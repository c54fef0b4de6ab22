using KickArena.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The first screen: a filling bar for at least <see cref="minTime"/> seconds of unscaled time,
/// then the menu. On later runs it waits, up to <see cref="maxTime"/>, for a rewarded video to be
/// ready and shows an interstitial as it hands over; the very first run never shows one.
/// </summary>
public sealed class LoadingPanel : Panel
{
    /// <summary>Settings key written the first time the loading screen shows.</summary>
    public const string FirstStartKey = "FirstStart";

    /// <summary>Seconds the screen stays up at least.</summary>
    [Authored]
    public float minTime = 1f;

    /// <summary>Seconds after which it stops waiting for an ad.</summary>
    [Authored]
    public float maxTime = 5f;

    /// <summary>The progress indicator, filled as time goes.</summary>
    [Authored]
    public Image? filiingImage;

    /// <summary>The ads consulted every frame; with none the menu comes after the minimum time.</summary>
    [Authored]
    public ILoadingAds? ads;

    private bool firstStart;
    private float timer;

    public LoadingPanel() => type = PanelType.Loading;

    /// <summary>Unscaled seconds since the screen was shown.</summary>
    public float Timer => timer;

    /// <summary>True on the first run of the game on this machine.</summary>
    public bool FirstStart => firstStart;

    protected override void BeginShowProcess()
    {
        var settings = Engine.Settings;
        firstStart = !settings.HasKey(FirstStartKey);
        settings.SetInt(FirstStartKey, 0);
        timer = 0f;
    }

    protected override void UpdateProcessing()
    {
        timer += Engine.Time.UnscaledDeltaTime;
        var videoReady = ads?.IncentivizedAvailable() ?? false;
        if (filiingImage is not null)
        {
            // An authored maximum of 0 or less would divide by nothing: the bar is simply full.
            filiingImage.fillAmount = maxTime > 0f ? Math.Clamp(timer / maxTime, 0f, 1f) : 1f;
        }

        if (timer < minTime)
        {
            return;
        }

        // Without an ad controller there is nothing to wait for.
        if (!firstStart && ads is not null && !(timer > maxTime))
        {
            if (!videoReady)
            {
                return;
            }

            ads.Show(0f);
        }

        SetNext(PanelType.Menu, PanelTransitionType.Consistent, true);
    }
}
