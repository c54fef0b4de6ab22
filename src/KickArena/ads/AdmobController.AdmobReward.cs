using KickArena.Platform.Ads;

namespace KickArena.Ads;

/// <summary>The controller's rewarded video, in a file of its own.</summary>
public sealed partial class AdmobController
{
    /// <summary>
    /// The rewarded-video side of the controller: one shared video, loaded once set up and after
    /// every reward, skip or failure. Its notifications never call the game back directly; they
    /// queue work on the controller, which runs it on the next frame.
    /// </summary>
    public sealed class AdmobReward
    {
        private readonly AdmobController _owner;
        private readonly Action _loaded;
        private readonly Action<string> _failed;
        private readonly Action _opening;
        private readonly Action _started;
        private readonly Action _rewarded;
        private readonly Action _closed;
        private readonly Action _rewardedWork;
        private readonly Action _closedWork;
        private readonly Action _request;
        private Func<AdRequest>? _getAdRequest;

        internal AdmobReward(AdmobController owner)
        {
            _owner = owner;
            _rewardedWork = RewardedWork;
            _closedWork = ClosedWork;
            _loaded = static () => { };
            _failed = FailedHandler;
            _opening = OpeningHandler;
            _started = () => wasCurrentVideoRewarded = false;
            _rewarded = () => _owner.HandleRewardAdsAction(_rewardedWork);
            _closed = ClosedHandler;
            _request = RequestRewardBasedVideo;
        }

        /// <summary>The ad unit of the video.</summary>
        public string rewardId { get; private set; } = "";

        /// <summary>The service's shared video, once set up.</summary>
        public RewardedVideo? rewardBasedVideo { get; private set; }

        /// <summary>Who hears how the current video ended.</summary>
        public Action<ShowResult>? callback { get; private set; }

        public bool wasCurrentVideoRewarded { get; private set; }

        /// <summary>True in a development build, otherwise when a video is loaded.</summary>
        public bool IncentivizedAvailable => _owner.isDebugBuild || rewardBasedVideo is { IsLoaded: true };

        /// <summary>Sets the video up and loads it; only the first call does anything.</summary>
        public void Init(string adUnitId, Func<AdRequest> getAdRequest)
        {
            ArgumentNullException.ThrowIfNull(getAdRequest);
            if (rewardBasedVideo is not null)
            {
                return;
            }

            rewardId = adUnitId;
            _getAdRequest = getAdRequest;
            var video = _owner.Engine.Ads.RewardedVideo;
            rewardBasedVideo = video;
            video.OnAdLoaded += _loaded;
            video.OnAdFailedToLoad += _failed;
            video.OnAdOpening += _opening;
            video.OnAdStarted += _started;
            video.OnAdRewarded += _rewarded;
            video.OnAdClosed += _closed;
            RequestRewardBasedVideo();
        }

        public void RequestRewardBasedVideo()
        {
            if (rewardBasedVideo is { } video && _getAdRequest is { } get && !string.IsNullOrEmpty(rewardId))
            {
                video.LoadAd(get(), rewardId);
            }
        }

        /// <summary>Shows the video if one is loaded; <paramref name="resultCallback"/> hears how it ended. False when none is loaded or showing fails in any way.</summary>
        public bool ShowReward(Action<ShowResult>? resultCallback)
        {
            callback = resultCallback;
            try
            {
                return rewardBasedVideo is { IsLoaded: true } video && video.Show();
            }
            catch (Exception e)
            {
                // Whatever the ads library throws while showing, the game goes on without the video.
                _owner.Engine.Log.Warning("ADS: rewarded video could not be shown: " + e.Message);
                return false;
            }
        }

        internal void Detach()
        {
            if (rewardBasedVideo is not { } video)
            {
                return;
            }

            video.OnAdLoaded -= _loaded;
            video.OnAdFailedToLoad -= _failed;
            video.OnAdOpening -= _opening;
            video.OnAdStarted -= _started;
            video.OnAdRewarded -= _rewarded;
            video.OnAdClosed -= _closed;
            rewardBasedVideo = null;
        }

        private void FailedHandler(string message)
        {
            _owner.Engine.Log.Info("ADS: REWARDED VIDEO LOADING FAIL: " + message);
            _owner.HandleRewardAdsActionDelayed = _request;
        }

        private void OpeningHandler() => _owner.SetShowing(true);

        private void ClosedHandler()
        {
            _owner.SetShowing(false);
            _owner.HandleRewardAdsAction(_closedWork);
        }

        private void RewardedWork()
        {
            if (callback is { } cb)
            {
                wasCurrentVideoRewarded = true;
                cb(ShowResult.Finished);
                RequestRewardBasedVideo();
            }
        }

        private void ClosedWork()
        {
            if (!wasCurrentVideoRewarded && callback is { } cb)
            {
                cb(ShowResult.Skipped);
                RequestRewardBasedVideo();
            }
        }
    }
}
