using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>An interstitial was shown.</summary>
public sealed class InterstitialWatchedEvent : EventBase
{
}

/// <summary>
/// Every advertisement goes through here: rewarded videos by placement with a reward callback (run on the main
/// thread, once per watched video), the interstitial gate and its show, and the banner. Ad removal hides the banner
/// and refuses interstitials; rewarded videos stay. While an ad is on screen the world input is locked.
/// </summary>
public sealed class AdsService : Service, IRewardedVideoService
{
    private readonly Dictionary<AdsControllerType, IAdsController> _controllers = new();
    private readonly Action<bool> _onAvailability;
    private IAdsController? _controller;
    private ProgressService? _processService;
    private InputService? _inputService;
    private bool _isRewardedVideoAvailable = true;
    private bool _inputLocked;

    public AdsService() => _onAvailability = OnRewardedVideoAvailability;

    /// <summary>The ad network the live controller uses; the running engine's local one unless a test sets another before start.</summary>
    public IAdNetwork Network { get; set; } = LocalAdNetwork.Current;

    public IAdsController? Controller => _controller;

    public bool IsRewardedVideoAvailable => _isRewardedVideoAvailable;

    /// <summary>The banner is showing.</summary>
    public bool IsBannerShown => (_controller as QuillGamesMaxController)?.IsBannerShown ?? false;

    /// <summary>The level and sandbox stages show the banner on entry once the rate-us request was shown.</summary>
    public static bool ShouldShowBannerOnLevelEntry(bool isRateUsShowed) => isRateUsShowed;

    /// <summary>The level and sandbox stages hide the banner on exit unless the menus show it too.</summary>
    public static bool ShouldHideBannerOnLevelExit(int bannerAtMeta) => bannerAtMeta == 0;

    /// <summary>The meta stage shows the banner when the rate-us request was shown and the menus' switch is 1.</summary>
    public static bool ShouldShowBannerAtMeta(bool isRateUsShowed, int bannerAtMeta) => isRateUsShowed && bannerAtMeta == 1;

    protected internal override void Init()
    {
        base.Init();
        _processService = ServiceLocator.Get<ProgressService>();
        _inputService = ServiceLocator.Get<InputService>();
        UiSharedState.Current.AdsOffPurchased.AddListener(OnAdsOffChanged, false);
        SubscribeOnView<EventRequestRewardedVideoRefresh>(_ => _controller?.RefreshRewardedVideoAvailability());
        TryCreateNewAdsController();
        var sdk = QuillKit.Sdk;
        if (sdk != null && !sdk.IsInitialized)
        {
            // The network has no ads before the SDK is up: look again as soon as it is.
            sdk.Initialized += () => _controller?.RefreshRewardedVideoAvailability();
        }
    }

    /// <summary>Shows a rewarded video; <paramref name="rewardCallback"/> runs on the main thread only when it was watched.</summary>
    public void StartRewardedVideo(string placement, Action? rewardCallback, Action? closeVideoCallback, Action? failVideoCallback)
    {
        if (_controller == null)
        {
            Log.Warning("StartRewardedVideo: no ads controller; " + placement + " ignored.");
            return;
        }

        LockInput();
        _controller.StartRewardedVideo(placement, Wrap(rewardCallback), closeVideoCallback, Wrap(failVideoCallback));
    }

    /// <summary>The interstitial gate: never with ad removal, never before the play-time threshold, else the network's answer.</summary>
    public bool IsInterstitialReady(string trigger)
    {
        if (UiSharedState.Current.AdsOffPurchased.Value)
        {
            return false;
        }

        int timer = QuillKit.GameConfig.Interstitial_start_timer;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IsInterstitialReady. Trigger: {0}, Delay since first launch: {1}", trigger, timer));
        long played = _processService?.ProgressData?.UserTotalPlayTime ?? 0;
        if (played < timer)
        {
            return false;
        }

        return _controller?.IsInterstitialReady(trigger) ?? false;
    }

    /// <summary>Shows an interstitial for the trigger; announces it when one was shown.</summary>
    public void ShowInterstitial(string trigger)
    {
        if (_controller == null || UiSharedState.Current.AdsOffPurchased.Value)
        {
            return;
        }

        if (_controller.ShowInterstitial(trigger))
        {
            PublishOnView(new InterstitialWatchedEvent());
        }
    }

    public void ShowBanner()
    {
        if (UiSharedState.Current.AdsOffPurchased.Value)
        {
            return;
        }

        _controller?.ShowBanner();
    }

    public void HideBanner() => _controller?.HideBanner();

    protected internal override void OnAppPause(bool isPaused)
    {
        base.OnAppPause(isPaused);
        _controller?.OnPause(isPaused);
    }

    protected internal override void Update(float deltaTime, float totalTime)
    {
        base.Update(deltaTime, totalTime);
        if (_inputLocked && !Network.IsShowing)
        {
            UnlockInput();
        }
    }

    /// <summary>Puts another ad network under a new live controller (tests, or a real network).</summary>
    public void UseNetwork(IAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        _controller?.RemoveRewardedVideoAvailabilityListener(_onAvailability);
        _controller = null;
        _controllers.Clear();
        Network = network;
        CreateAdsController(AdsControllerType.Ads);
    }

    /// <summary>Keeps the live controller; with ad removal now owned, hides the banner.</summary>
    public bool TryCreateNewAdsController()
    {
        if (UiSharedState.Current.AdsOffPurchased.Value && _controller != null)
        {
            _controller.HideBanner();
        }

        if (_controller != null)
        {
            if (_controller.AdsControllerType != AdsControllerType.Ads)
            {
                return false;
            }

            _controller.RemoveRewardedVideoAvailabilityListener(_onAvailability);
        }

        CreateAdsController(AdsControllerType.Ads);
        return true;
    }

    private void CreateAdsController(AdsControllerType type)
    {
        if (UiSharedState.Current.CurrentAdsControllerType is EventVariable<AdsControllerType> current)
        {
            current.Value = type;
        }

        if (_controllers.TryGetValue(type, out var existing))
        {
            _controller = existing;
            existing.AddRewardedVideoAvailabilityListener(_onAvailability);
            return;
        }

        var controller = new QuillGamesMaxController(Network);
        _controller = controller;
        _controllers[type] = controller;
        controller.AddRewardedVideoAvailabilityListener(_onAvailability);
        controller.Init();
    }

    private void OnRewardedVideoAvailability(bool available)
    {
        _isRewardedVideoAvailable = available;
        try
        {
            if (UiSharedState.Current.IsRewardedVideoAvailable is EventVariable<bool> flag)
            {
                flag.Value = available;
            }
        }
        catch (Exception e)
        {
            Log.Error("Rewarded video availability listener failed: " + e);
        }
    }

    private void OnAdsOffChanged(bool adsOff) => TryCreateNewAdsController();

    private Action? Wrap(Action? callback) => () =>
    {
        UnlockInput();
        callback?.Invoke();
    };

    private void LockInput()
    {
        if (!_inputLocked && _inputService != null)
        {
            _inputService.LockInput(this);
            _inputLocked = true;
        }
    }

    private void UnlockInput()
    {
        if (_inputLocked)
        {
            _inputService?.UnlockInput(this);
            _inputLocked = false;
        }
    }
}
