using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using KickArena.Game;
using KickArena.Platform.Ads;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Settings;

namespace KickArena.Ads;

/// <summary>
/// The game's one advertising component, on the ads service of the engine (on the desktop a
/// local simulation: nothing leaves the machine). It keeps one interstitial loaded and shows it
/// on request, now or after a delay of game time; keeps a banner at the bottom of the screen and
/// publishes its height; keeps a rewarded video loaded, retrying failed loads; and counts calls
/// against per-event display rules. While an ad is on screen the game is held (time scale and
/// listener volume at 0) and given back as it was when the ad closes.
/// </summary>
/// <remarks>
/// One controller per engine, kept across scene loads and reached through <see cref="Instance"/>;
/// a second one destroys itself. Every log line begins with "ADS: ".
/// </remarks>
public sealed partial class AdmobController : Component, IInterstitialAds, ILoadingAds
{
    /// <summary>The banner is reloaded every minute when its schedule is manual.</summary>
    public const int BannerPeriodMs = 60000;

    /// <summary>Seconds of game time before a failed rewarded-video load is tried again.</summary>
    public const float RewardRetrySeconds = 5f;

    /// <summary>Settings key of the player's "Simulated ads" switch (integer 1 or 0, on by default).</summary>
    public const string SimulatedAdsKey = "SimulatedAds";

    private static readonly ConditionalWeakTable<Engine, AdmobController> s_instances = new();

    /// <summary>Ads are on; once off they stay off for the run.</summary>
    [Authored]
    public bool isEnabled = true;

    /// <summary>Initialise the ads service at start-up.</summary>
    [Authored]
    public bool needAppId = true;

    /// <summary>The game uses rewarded videos.</summary>
    [Authored]
    public bool needRewardId = true;

    /// <summary>Reload the banner on a timer rather than once.</summary>
    [Authored]
    public bool isManualBannerSchedule;

    /// <summary>Treat rewarded videos as always available, as a development build does.</summary>
    [Authored]
    public bool isDebugBuild;

    [Authored]
    public string appId = "";

    [Authored]
    public string bannerId = "";

    [Authored]
    public string interId = "";

    [Authored]
    public string rewardId = "";

    /// <summary>The test device registered with every request besides the simulator (32 hexadecimal digits).</summary>
    [Authored]
    public string testDeviceId = "";

    /// <summary>Banner height in points used when the banner cannot say its own.</summary>
    [Authored]
    public float minDp = 50f;

    /// <summary>The display rules, one per event.</summary>
    [Authored]
    public List<Rule> rules = new();

    private readonly Dictionary<AdsEvent, Rule> rulesIndex = new();
    private readonly Dictionary<Rule, int> showCount = new(ReferenceEqualityComparer.Instance);
    private readonly AdmobReward _reward;
    private readonly Action _interstitialOpening;
    private readonly Action _interstitialClosed;
    private readonly Action _bannerLoaded;
    private readonly Action<string> _bannerFailed;
    private List<Action> _nextFrameWork = new();
    private List<Action> _runningWork = new();

    private bool inited;
    private InterstitialAd? interstitial;
    private BannerView? adBannerView;
    private bool isBannerLoaded;
    private float m_adBannerHeight;
    private bool m_isBannerVisible = true;
    private bool _isShowing;
    private float _heldTimeScale = 1f;
    private float _heldListenerVolume = 1f;
    private Routine? _bannerRoutine;
    private Routine? _delayRoutine;

    public AdmobController()
    {
        _reward = new AdmobReward(this);
        _interstitialOpening = InterstitialOpeningHandler;
        _interstitialClosed = InterstitialClosedHandler;
        _bannerLoaded = BannerLoadedHandler;
        _bannerFailed = BannerFailedHandler;
        RewardAdsOperator = static _ => false;
    }

    /// <summary>The controller of the running engine, or none.</summary>
    public static AdmobController? Instance =>
        Engine.Current is { } engine && s_instances.TryGetValue(engine, out var controller) && !controller.IsDestroyed ? controller : null;

    /// <summary>
    /// True while an ad holds the game. Setting it holds the game (time scale and listener volume
    /// to 0, what they were kept); clearing it gives back what was kept. Without a controller it is false.
    /// </summary>
    public static bool isShowing
    {
        get => Instance?._isShowing ?? false;
        set => Instance?.SetShowing(value);
    }

    /// <summary>Raised with the height asked for, each time the banner height is set.</summary>
    public event Action<float>? OnSetAdBannerHeight;

    /// <summary>Shows a rewarded video and reports how it ended; false when none could be shown.</summary>
    public Func<Action<ShowResult>?, bool> RewardAdsOperator { get; set; }

    /// <summary>Work a delay of <see cref="RewardRetrySeconds"/> away (a retried load); replaces what was there.</summary>
    public Action? HandleRewardAdsActionDelayed { get; set; }

    /// <summary>True once ads have been set up.</summary>
    public bool Inited => inited;

    /// <summary>The interstitial now loading or loaded, if any.</summary>
    public InterstitialAd? Interstitial => interstitial;

    /// <summary>True once the banner has loaded.</summary>
    public bool IsBannerLoaded => isBannerLoaded;

    /// <summary>The rewarded-video side.</summary>
    public AdmobReward Reward => _reward;

    /// <summary>
    /// The banner height in pixels. Setting a positive value keeps the larger of it and the
    /// stored one, anything else stores 0; either way the value set is announced.
    /// </summary>
    public float AdBannerHeight
    {
        get => m_adBannerHeight;
        set
        {
            m_adBannerHeight = value > 0f ? MathF.Max(m_adBannerHeight, value) : 0f;
            OnSetAdBannerHeight?.Invoke(value);
        }
    }

    /// <summary>Shows or hides the banner; setting the value it already has does nothing.</summary>
    public bool IsBannerVisible
    {
        get => m_isBannerVisible;
        set
        {
            if (value == m_isBannerVisible)
            {
                return;
            }

            m_isBannerVisible = value;
            if (value && isEnabled)
            {
                if (adBannerView is not null)
                {
                    adBannerView.Show();
                    if (!isBannerLoaded)
                    {
                        return;
                    }

                    AdBannerHeight = adBannerView.GetHeightInPixels();
                }
                else
                {
                    AdBannerHeight = MathF.Max(m_adBannerHeight, MathF.Round(minDp * Engine.Ads.Dpi / 160f));
                }
            }
            else
            {
                adBannerView?.Hide();
                AdBannerHeight = 0f;
            }
        }
    }

    /// <summary>The display rule of an event, if one is authored.</summary>
    public bool TryGetRule(AdsEvent adsEvent, out Rule? rule) => rulesIndex.TryGetValue(adsEvent, out rule);

    /// <summary>Calls counted so far for a rule.</summary>
    public int GetShowCount(Rule rule) => showCount.TryGetValue(rule, out var n) ? n : 0;

    /// <summary>Shows an interstitial now (<paramref name="time"/> ≤ 0) or after that many seconds of game time.</summary>
    public void Show(float time)
    {
        if (!isEnabled)
        {
            Engine.Log.Info("ADS: Disabled.");
            return;
        }

        if (time > 0f)
        {
            StartRoutine(ShowAfter(time));
        }
        else
        {
            ShowNow();
        }
    }

    /// <summary>Counts a call of the event's rule and shows an interstitial when the rule says so.</summary>
    public void ShowEvent(AdsEvent adsEvent)
    {
        var e = "ADS: \"" + adsEvent + "\"";
        if (!rulesIndex.TryGetValue(adsEvent, out var rule))
        {
            Engine.Log.Error(e + ": Rule is not defined!");
            return;
        }

        var count = showCount[rule] + 1;
        showCount[rule] = count;
        var a = count - rule.skip;
        Engine.Log.Info(e + ": Counter = " + Number(a) + ", Rate = " + Number(rule.rate) + ".");
        if (a <= 0)
        {
            Engine.Log.Info(e + ": " + Number(count) + " call is skipped (first " + Number(rule.skip) + " calls are skipped).");
            return;
        }

        // A rate of 0 never shows (and divides nothing); -1 shows every time.
        if (rule.rate == 0 || a % rule.rate != 0)
        {
            return;
        }

        Engine.Log.Info(e + ": Counter is multiple of " + Number(rule.rate) + ", so ADS is meant to be shown.");
        Show(rule.delay);
    }

    /// <summary>True when rewarded videos are used, have an ad unit, and one is ready.</summary>
    public bool IncentivizedAvailable() =>
        needRewardId && !string.IsNullOrEmpty(rewardId) && _reward.IncentivizedAvailable;

    /// <summary>
    /// What the loading screen waits for. With ads off there is no video to wait for: the screen
    /// goes on as if one were ready, and its interstitial request only logs "ADS: Disabled.".
    /// </summary>
    bool ILoadingAds.IncentivizedAvailable() => !isEnabled || IncentivizedAvailable();

    /// <summary>
    /// Sets ads up, once: an interstitial and the banner requested, the banner height 0. With
    /// <paramref name="need"/> false, or once ads are already set up, it turns ads off for the run
    /// instead: a second set-up is taken as a sign that something went wrong, and no ad shows.
    /// </summary>
    public void Init(bool need)
    {
        if (!need || inited)
        {
            RemoveAds();
            return;
        }

        inited = true;
        RequestInterstitial();
        RequestBanner(BannerPeriodMs);
        AdBannerHeight = 0f;
    }

    /// <summary>Whether the player's "Simulated ads" switch is on (it is until turned off).</summary>
    public static bool IsSwitchedOn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Settings.GetFlag(SimulatedAdsKey, true);
    }

    /// <summary>
    /// Sets the player's "Simulated ads" switch and stores it. Off turns the running controller's
    /// ads off for the rest of the run, as --no-ads does from the start; on takes effect from the
    /// next start, since ads once off stay off for the run.
    /// </summary>
    public static void Switch(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Settings.SetInt(SimulatedAdsKey, on ? 1 : 0);
        if (!on && s_instances.TryGetValue(engine, out var controller) && !controller.IsDestroyed && controller.isEnabled)
        {
            controller.RemoveAds();
        }
    }

    /// <summary>Turns ads off for the run: the banner hidden, its height 0, no more interstitials.</summary>
    public void RemoveAds()
    {
        isEnabled = false;
        adBannerView?.Hide();
        AdBannerHeight = 0f;
    }

    /// <summary>Creates the banner for <see cref="bannerId"/> and loads it, once or every <paramref name="msPeriod"/> ms.</summary>
    public void RequestBanner(int msPeriod)
    {
        if (!isEnabled)
        {
            Engine.Log.Info("ADS: Banner NOT REQUIRED (ads disabled).");
            return;
        }

        if (adBannerView is not null)
        {
            adBannerView.OnAdLoaded -= _bannerLoaded;
            adBannerView.OnAdFailedToLoad -= _bannerFailed;
        }

        StopRoutine(_bannerRoutine);
        _bannerRoutine = null;
        isBannerLoaded = false;
        adBannerView = Engine.Ads.CreateBanner(bannerId);
        adBannerView.OnAdLoaded += _bannerLoaded;
        adBannerView.OnAdFailedToLoad += _bannerFailed;
        if (isManualBannerSchedule)
        {
            _bannerRoutine = StartRoutine(ReloadBanner(adBannerView, Math.Max(msPeriod, 1000) / 1000f));
        }
        else
        {
            adBannerView.LoadAd(GetAdRequest());
        }
    }

    /// <summary>Loads a fresh interstitial for <see cref="interId"/> when ads are on.</summary>
    public void RequestInterstitial()
    {
        if (!isEnabled)
        {
            return;
        }

        if (interstitial is not null)
        {
            interstitial.OnAdOpening -= _interstitialOpening;
            interstitial.OnAdClosed -= _interstitialClosed;
        }

        interstitial = Engine.Ads.CreateInterstitial(interId);
        interstitial.OnAdOpening += _interstitialOpening;
        interstitial.OnAdClosed += _interstitialClosed;
        interstitial.LoadAd(GetAdRequest());
    }

    /// <summary>Shows the loaded interstitial, or says there is none.</summary>
    public void ShowNow()
    {
        if (interstitial is not { IsLoaded: true } ad)
        {
            Engine.Log.Info("ADS: Interstitial is null or not yet loaded.");
            return;
        }

        Engine.Log.Error("ADS: Interstitial starts.");
        ad.Show();
    }

    /// <summary>A request with the simulator and the configured test device registered.</summary>
    public AdRequest GetAdRequest()
    {
        var request = new AdRequest().AddTestDevice(AdRequest.SimulatorDevice);
        if (!string.IsNullOrEmpty(testDeviceId))
        {
            request.AddTestDevice(testDeviceId);
        }

        return request;
    }

    /// <summary>Queues work for the next frame (the rewarded video's notifications go through here).</summary>
    public void HandleRewardAdsAction(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _nextFrameWork.Add(work);
    }

    protected override void Awake()
    {
        if (s_instances.TryGetValue(Engine, out var other) && !other.IsDestroyed && !ReferenceEquals(other, this))
        {
            // One controller per run: the one that came first stays.
            Engine.Destroy(SceneObject);
            return;
        }

        s_instances.AddOrUpdate(Engine, this);
        Engine.Scenes.KeepAcrossScenes(SceneObject);
    }

    protected override void Start()
    {
        if (Instance == this)
        {
            StartRoutine(StartUp());
        }
    }

    protected override void Update()
    {
        if (_nextFrameWork.Count > 0)
        {
            (_runningWork, _nextFrameWork) = (_nextFrameWork, _runningWork);
            for (var i = 0; i < _runningWork.Count; i++)
            {
                _runningWork[i]();
            }

            _runningWork.Clear();
        }

        if (HandleRewardAdsActionDelayed is not null && _delayRoutine is null)
        {
            _delayRoutine = StartRoutine(RunDelayed());
        }
    }

    protected override void OnDestroy()
    {
        if (s_instances.TryGetValue(Engine, out var current) && ReferenceEquals(current, this))
        {
            SetShowing(false);
            s_instances.Remove(Engine);
        }

        if (interstitial is not null)
        {
            interstitial.OnAdOpening -= _interstitialOpening;
            interstitial.OnAdClosed -= _interstitialClosed;
        }

        if (adBannerView is not null)
        {
            adBannerView.OnAdLoaded -= _bannerLoaded;
            adBannerView.OnAdFailedToLoad -= _bannerFailed;
        }

        _reward.Detach();
    }

    private IEnumerator StartUp()
    {
        yield return null;
        rulesIndex.Clear();
        showCount.Clear();
        foreach (var rule in rules)
        {
            if (!rulesIndex.TryAdd(rule.adsEvent, rule))
            {
                throw new InvalidOperationException($"ADS: two display rules for \"{rule.adsEvent}\"; each event takes one.");
            }

            showCount[rule] = 0;
        }

        if (needAppId)
        {
            Engine.Ads.Initialize(null);
        }

        // Ads turned off from the start (--no-ads) ask the service for nothing, rewarded videos included.
        if (isEnabled && needRewardId && !string.IsNullOrEmpty(rewardId))
        {
            _reward.Init(rewardId, GetAdRequest);
            RewardAdsOperator = _reward.ShowReward;
        }
        else
        {
            RewardAdsOperator = static _ => false;
        }

        Init(true);
    }

    private IEnumerator ShowAfter(float time)
    {
        yield return new WaitForSeconds(time);
        ShowNow();
    }

    private IEnumerator RunDelayed()
    {
        yield return new WaitForSeconds(RewardRetrySeconds);
        var action = HandleRewardAdsActionDelayed;
        HandleRewardAdsActionDelayed = null;
        _delayRoutine = null;
        action?.Invoke();
    }

    private IEnumerator ReloadBanner(BannerView banner, float period)
    {
        var wait = new WaitForSeconds(period);
        while (!banner.IsDestroyed)
        {
            banner.LoadAd(GetAdRequest());
            yield return wait;
        }
    }

    internal void SetShowing(bool value)
    {
        if (value == _isShowing)
        {
            return;
        }

        _isShowing = value;
        var audio = Engine.Audio;
        if (value)
        {
            _heldTimeScale = Engine.Time.TimeScale;
            _heldListenerVolume = audio.ListenerVolume;
            audio.ListenerVolume = 0f;
            Engine.Time.TimeScale = 0f;
        }
        else
        {
            audio.ListenerVolume = _heldListenerVolume;
            Engine.Time.TimeScale = _heldTimeScale;
        }
    }

    private void InterstitialOpeningHandler()
    {
        if (interstitial is not null)
        {
            interstitial.OnAdOpening -= _interstitialOpening;
        }

        // The ad covers the screen: hold the game under it.
        SetShowing(true);
    }

    private void InterstitialClosedHandler()
    {
        SetShowing(false);
        if (isEnabled)
        {
            RequestInterstitial();
        }
    }

    private void BannerLoadedHandler()
    {
        if (adBannerView is null)
        {
            return;
        }

        if (m_isBannerVisible)
        {
            AdBannerHeight = adBannerView.GetHeightInPixels();
        }
        else
        {
            adBannerView.Hide();
        }

        isBannerLoaded = true;
        Engine.Log.Info("ADS: Banner LoadAd SUCCESS.");
    }

    private void BannerFailedHandler(string message)
    {
        _ = message;
        Engine.Log.Info("ADS: Banner LoadAd FAILED.");
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A display rule: skip the first calls, then show on every <see cref="rate"/>-th counted one.</summary>
    public sealed class Rule
    {
        public AdsEvent adsEvent;

        /// <summary>First calls that never show an ad.</summary>
        public int skip;

        /// <summary>Show on every rate-th counted call; 0 never, -1 every time.</summary>
        public int rate;

        /// <summary>Seconds of game time between the call and the ad.</summary>
        public float delay;
    }
}
