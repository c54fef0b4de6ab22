using KickArena.Platform.Core;
using KickArena.Platform.Input;

namespace KickArena.Platform.Ads;

/// <summary>
/// A local stand-in for a mobile ads network. It initialises, loads interstitials, a bottom
/// banner and one shared rewarded video after <see cref="LoadDelay"/> seconds, fills each load
/// with the chance <see cref="FillRate"/>, and "shows" an ad by publishing it in
/// <see cref="Showing"/> for the desktop to draw as a labelled house card. Nothing is sent or
/// fetched: there is no network, no tracking and no identifier beyond the ad-unit names.
/// </summary>
/// <remarks>
/// Loads and the rewarded countdown run on unscaled time, checked at the end of every frame, and
/// their notifications are raised there, on the frame loop. An ad that is shown opens at the end
/// of the frame it was shown in, so whatever else that frame does comes first. One full-screen
/// ad shows at a time.
/// </remarks>
public sealed class AdsService : EngineModule
{
    /// <summary>The reason given for a load that is not filled.</summary>
    public const string NoFillMessage = "No fill";

    private readonly List<AdLoad> _loading = new();
    private RandomService? _random;
    private float _loadDelay = 1f;
    private float _fillRate = 1f;
    private float _rewardedLength = 5f;
    private bool _opening;
    private bool _initCompletePending;
    private Action<bool>? _initComplete;

    /// <summary>Seconds (unscaled) a load takes; not below 0.</summary>
    public float LoadDelay
    {
        get => _loadDelay;
        set => _loadDelay = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
    }

    /// <summary>Chance that a load is filled, 0..1.</summary>
    public float FillRate
    {
        get => _fillRate;
        set => _fillRate = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Length of the rewarded video, seconds; at least a tenth of a second.</summary>
    public float RewardedLength
    {
        get => _rewardedLength;
        set => _rewardedLength = float.IsFinite(value) ? Math.Max(value, 0.1f) : 5f;
    }

    /// <summary>Height of the banner in density-independent points.</summary>
    public float BannerHeightPoints { get; set; } = 50f;

    /// <summary>Dots per inch of the screen, which turns points into pixels.</summary>
    public float Dpi => Engine.Screen.Dpi;

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>What is on screen now.</summary>
    public SimulatedAdKind Showing { get; private set; }

    /// <summary>The ad unit of what is on screen, or none.</summary>
    public string? ShowingAdUnitId => ShowingAd?.AdUnitId;

    /// <summary>Seconds left of the rewarded video on screen; 0 otherwise.</summary>
    public float RewardedRemaining { get; private set; }

    /// <summary>The banner, when one exists.</summary>
    public BannerView? Banner { get; private set; }

    /// <summary>True when a loaded banner is on screen.</summary>
    public bool IsBannerShown => Banner is { IsLoaded: true, IsVisible: true };

    /// <summary>The one rewarded video of the service.</summary>
    public RewardedVideo RewardedVideo => field ??= new RewardedVideo(this);

    /// <summary>Loads begun so far (all of them local).</summary>
    public int LoadsRequested { get; private set; }

    private AdLoad? ShowingAd { get; set; }

    private Exception? _showFault;

    private RandomService Random => _random ??= new RandomService(unchecked(Engine.Options.Seed ^ 0x5A17AD5));

    /// <summary>Initialises the service; <paramref name="onComplete"/> hears of it at the end of the frame.</summary>
    public void Initialize(Action<bool>? onComplete)
    {
        _initComplete = onComplete;
        _initCompletePending = true;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    /// <summary>Creates the bottom banner, replacing any earlier one, which goes for good.</summary>
    public BannerView CreateBanner(string adUnitId)
    {
        Banner?.Destroy();
        Banner = new BannerView(this, adUnitId);
        return Banner;
    }

    /// <summary>The player closed the interstitial on screen (its close button, Esc): it closes at once.</summary>
    public void CloseInterstitial()
    {
        if (Showing == SimulatedAdKind.Interstitial && ShowingAd is InterstitialAd ad)
        {
            EndShow();
            ad.RaiseClosed();
        }
    }

    /// <summary>The player skipped the rewarded video on screen: it closes with no reward.</summary>
    public void SkipRewarded()
    {
        if (Showing == SimulatedAdKind.RewardedVideo)
        {
            EndShow();
            RewardedVideo.RaiseEnded(watched: false);
        }
    }

    internal void BeginLoad(AdLoad ad)
    {
        LoadsRequested++;
        ad.LoadEndsAt = Engine.Time.UnscaledTime + LoadDelay;
        if (!_loading.Contains(ad))
        {
            _loading.Add(ad);
        }
    }

    internal void Forget(AdLoad ad)
    {
        ad.LoadEndsAt = null;
        _loading.Remove(ad);
        if (ReferenceEquals(Banner, ad))
        {
            Banner = null;
        }
    }

    /// <summary>
    /// Makes the next show fail with <paramref name="error"/>, thrown from the ad's Show as a real
    /// network's library may throw, so the game's handling of it can be rehearsed.
    /// </summary>
    public void FailNextShow(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        _showFault = error;
    }

    internal bool BeginShow(AdLoad ad, SimulatedAdKind kind)
    {
        if (_showFault is { } fault)
        {
            _showFault = null;
            throw fault;
        }

        if (Showing != SimulatedAdKind.None)
        {
            return false;
        }

        Showing = kind;
        ShowingAd = ad;
        RewardedRemaining = kind == SimulatedAdKind.RewardedVideo ? RewardedLength : 0f;
        _opening = true;
        return true;
    }

    protected internal override void OnEndOfFrame()
    {
        if (_initCompletePending)
        {
            _initCompletePending = false;
            IsInitialized = true;
            var complete = _initComplete;
            _initComplete = null;
            complete?.Invoke(true);
        }

        EndDueLoads();

        if (_opening)
        {
            _opening = false;
            if (ShowingAd is InterstitialAd interstitial)
            {
                interstitial.RaiseOpening();
            }
            else if (ShowingAd is RewardedVideo video)
            {
                video.RaiseOpening();
            }

            return;
        }

        if (Showing == SimulatedAdKind.RewardedVideo)
        {
            RewardedRemaining = Math.Max(RewardedRemaining - Engine.Time.UnscaledDeltaTime, 0f);
            if (RewardedRemaining <= 0f)
            {
                EndShow();
                RewardedVideo.RaiseEnded(watched: true);
            }
        }
    }

    private void EndDueLoads()
    {
        var now = Engine.Time.UnscaledTime;
        for (var i = 0; i < _loading.Count; i++)
        {
            var ad = _loading[i];
            if (ad.LoadEndsAt is not { } due || now < due)
            {
                continue;
            }

            _loading.RemoveAt(i--);
            ad.LoadEndsAt = null;

            // Always draw, so the fills of a seeded run do not depend on the fill rate's value.
            var draw = Random.Value;
            ad.EndLoad(draw < FillRate || FillRate >= 1f);
        }
    }

    private void EndShow()
    {
        Showing = SimulatedAdKind.None;
        ShowingAd = null;
        RewardedRemaining = 0f;
        _opening = false;
    }
}
