using Rondo.Core;
using Rondo.Engine;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>How the advertising service reaches an ad network.</summary>
public interface IAdsController
{
    AdsControllerType AdsControllerType { get; }

    void Init();

    void OnPause(bool isPaused);

    void StartRewardedVideo(string placement, Action? rewardCallback, Action? closeVideoCallback, Action? failVideoCallback);

    void RefreshRewardedVideoAvailability();

    void ShowBanner();

    void HideBanner();

    bool IsInterstitialReady(string trigger);

    bool ShowInterstitial(string trigger);

    void AddRewardedVideoAvailabilityListener(Action<bool> listener);

    void RemoveRewardedVideoAvailabilityListener(Action<bool> listener);
}

/// <summary>
/// The live controller over the publisher's SDK. It polls the SDK every 2 s of game time until a rewarded video is
/// loaded. A video's close report may arrive on any thread: nothing of the game is touched there; the outcome is
/// posted to the main thread, where a watched video pays its own reward callback exactly once and a video closed
/// early runs only its fail callback. Each video keeps its own callbacks, so a later video never pays an earlier
/// one's reward.
/// </summary>
public sealed class QuillGamesMaxController : IAdsController
{
    public const float PollSeconds = 2f;

    private readonly IAdNetwork _network;
    private SynchronizationContext? _mainThread;
    private Action<bool>? _onRewardedVideoAvailability;
    private Action? _poll;
    private Routine? _pollHandle;
    private bool _lastReported;
    private bool _hasReported;
    private BannerView? _banner;

    public QuillGamesMaxController(IAdNetwork network) => _network = network ?? throw new ArgumentNullException(nameof(network));

    public AdsControllerType AdsControllerType => AdsControllerType.Ads;

    /// <summary>The banner strip is on screen.</summary>
    public bool IsBannerShown => _banner != null && !_banner.IsDestroyed && _banner.SceneObject.ActiveSelf;

    /// <summary>A video or interstitial is on screen.</summary>
    public bool IsShowing => _network.IsShowing;

    public void Init()
    {
        _mainThread = EngineHost.Current?.MainThread ?? SynchronizationContext.Current;
        _network.SetPremiumMode(false);
        LoadRewardedAd();
    }

    public void OnPause(bool isPaused) => LoadRewardedAd();

    public void RefreshRewardedVideoAvailability() => LoadRewardedAd();

    public void StartRewardedVideo(string placement, Action? rewardCallback, Action? closeVideoCallback, Action? failVideoCallback)
    {
        var request = new VideoRequest(this, rewardCallback, failVideoCallback);
        _network.ShowRewarded(placement ?? string.Empty, request.OnClosed);
    }

    public void ShowBanner()
    {
        _network.ShowBanner();
        if (_banner == null || _banner.IsDestroyed)
        {
            _banner = BannerView.Create();
        }

        _banner.SceneObject.SetActive(true);
    }

    public void HideBanner()
    {
        _network.HideBanner();
        if (_banner != null && !_banner.IsDestroyed)
        {
            _banner.SceneObject.SetActive(false);
        }
    }

    public bool IsInterstitialReady(string trigger) => _network.IsInterstitialReady(trigger ?? string.Empty, 0);

    public bool ShowInterstitial(string trigger) => _network.ShowInterstitial(trigger ?? string.Empty, null, 0);

    public void AddRewardedVideoAvailabilityListener(Action<bool> listener) => _onRewardedVideoAvailability += listener;

    public void RemoveRewardedVideoAvailabilityListener(Action<bool> listener) => _onRewardedVideoAvailability -= listener;

    /// <summary>
    /// Asks the SDK for a loaded video; until there is one, asks again every 2 s of game time. A new ask replaces
    /// the waiting one, so however often availability is asked for, one poll at most is pending.
    /// </summary>
    private void LoadRewardedAd()
    {
        CoroutineHelper.Stop(_pollHandle);
        _pollHandle = null;
        bool ready = _network.IsRewardedReady(string.Empty);
        Report(ready);
        if (!ready)
        {
            _poll ??= LoadRewardedAd;
            _pollHandle = CoroutineHelper.After(PollSeconds, _poll);
        }
    }

    private void Report(bool available)
    {
        if (_hasReported && _lastReported == available)
        {
            return;
        }

        _hasReported = true;
        _lastReported = available;
        _onRewardedVideoAvailability?.Invoke(available);
    }

    private void RunOnMainThread(Action action)
    {
        if (_mainThread != null)
        {
            _mainThread.Post(static s => ((Action)s!)(), action);
        }
        else
        {
            action();
        }
    }

    /// <summary>One video's callbacks; the first close report decides, any later one is ignored.</summary>
    private sealed class VideoRequest
    {
        private readonly QuillGamesMaxController _owner;
        private Action? _reward;
        private Action? _fail;
        private int _closed;

        public VideoRequest(QuillGamesMaxController owner, Action? reward, Action? fail)
        {
            _owner = owner;
            _reward = reward;
            _fail = fail;
        }

        /// <summary>The SDK's close report, on whatever thread it comes.</summary>
        public void OnClosed(bool rewarded)
        {
            if (Interlocked.Exchange(ref _closed, 1) != 0)
            {
                return;
            }

            _owner.RunOnMainThread(rewarded ? PayReward : Fail);
        }

        private void PayReward()
        {
            var reward = _reward;
            _reward = null;
            _fail = null;
            _owner.LoadRewardedAd();
            Invoke(reward);
        }

        private void Fail()
        {
            var fail = _fail;
            _reward = null;
            _fail = null;
            _owner.LoadRewardedAd();
            Invoke(fail);
        }

        private static void Invoke(Action? action)
        {
            try
            {
                action?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error("Rewarded video callback failed: " + e);
            }
        }
    }
}
