using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// The ad network played locally. An ad is a full-screen overlay drawn by the game (<see cref="AdOverlay"/>) with a
/// countdown and a close button; while it shows, the game is paused and nothing under it can be touched. Closing a
/// rewarded video before the countdown ends pays nothing. Whether a request is filled follows the remote
/// configuration's fill rate (0: never, 1: always). Interstitials are paced as real mediation paces them: none in
/// the first <c>Ads_interstitial_session_delay</c> seconds of a session and at most one per
/// <c>Ads_interstitial_interval</c> seconds (both in the remote configuration; real time, which runs on while an ad
/// pauses the game). Close reports come from a worker thread, as a real network's callbacks do, except on game time
/// (a seeded or headless run), where they come on a frame the seed decides (<see cref="StandInAnswers"/>). The banner
/// itself is drawn by the advertising service; the network only records it.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    private readonly Func<QuillKitGameConfig> _config;
    private readonly Func<float> _random;
    private readonly Func<bool> _isStarted;
    private bool _rewardedLoaded;
    private bool _interstitialLoaded;
    private AdOverlay? _overlay;
    private float? _lastInterstitialAt;

    /// <summary>
    /// A network reading <paramref name="config"/> (the SDK's remote configuration when null, and then it fills
    /// nothing before the SDK has initialised, as a real network has no ads before its start).
    /// </summary>
    public LocalAdNetwork(Func<QuillKitGameConfig>? config = null, Func<float>? random = null)
    {
        _config = config ?? (() => QuillKit.GameConfig);
        _random = random ?? (() => Rng.Value);
        _isStarted = config == null ? () => QuillKit.IsInitialized : () => true;
    }

    /// <summary>The network shared by the running engine: the one put in place, else a local one made on first use.</summary>
    public static IAdNetwork Current
    {
        get => Scoped.Value.Network ??= new LocalAdNetwork();
        set => Scoped.Value.Network = value;
    }

    public bool IsShowing => _overlay != null && !_overlay.IsDestroyed && _overlay.IsOpen;

    public bool IsBannerShown { get; private set; }

    public bool IsPremium { get; private set; }

    /// <summary>The overlay on screen, or the last one shown.</summary>
    public AdOverlay? Overlay => _overlay;

    public int RewardedShown { get; private set; }

    public int InterstitialsShown { get; private set; }

    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public bool IsRewardedReady(string placement)
    {
        if (!_rewardedLoaded)
        {
            _rewardedLoaded = Fill();
        }

        return _rewardedLoaded && !IsShowing;
    }

    public void ShowRewarded(string placement, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (!IsRewardedReady(placement))
        {
            Log.Info("Ads: no rewarded video to show for " + placement + ".");
            Report(onClosed, false);
            return;
        }

        _rewardedLoaded = false;
        RewardedShown++;
        Log.Info("Ads: rewarded video " + placement + ".");
        Open(placement, rewarded: true, watched => Report(onClosed, watched));
    }

    public bool IsInterstitialReady(string placement, int countdown)
    {
        if (!PacingAllows())
        {
            return false;
        }

        if (!_interstitialLoaded)
        {
            _interstitialLoaded = Fill();
        }

        return _interstitialLoaded && !IsShowing;
    }

    public bool ShowInterstitial(string placement, Action? onClosed, int countdown)
    {
        if (!IsInterstitialReady(placement, countdown))
        {
            return false;
        }

        _interstitialLoaded = false;
        InterstitialsShown++;
        _lastInterstitialAt = SessionSeconds();
        Log.Info("Ads: interstitial " + placement + ".");
        Open(placement, rewarded: false, _ =>
        {
            if (onClosed != null)
            {
                StandInAnswers.Deliver(onClosed);
            }
        });
        return true;
    }

    /// <summary>
    /// The network's own frequency rule: no interstitial early in a session, and none within the interval after the
    /// last one shown.
    /// </summary>
    private bool PacingAllows()
    {
        float? now = SessionSeconds();
        if (now is not float seconds)
        {
            return true;
        }

        var config = _config();
        if (seconds < config.Ads_interstitial_session_delay)
        {
            return false;
        }

        return _lastInterstitialAt is not float last || seconds - last >= config.Ads_interstitial_interval;
    }

    private static float? SessionSeconds() => EngineHost.Current is { } host ? host.Time.RealtimeSinceStartup : null;

    public void ShowBanner() => IsBannerShown = true;

    public void HideBanner() => IsBannerShown = false;

    public void SetPremiumMode(bool on) => IsPremium = on;

    private bool Fill()
    {
        if (!_isStarted())
        {
            return false;
        }

        float rate = _config().Ads_fill_rate;
        if (rate <= 0f)
        {
            return false;
        }

        return rate >= 1f || _random() < rate;
    }

    private void Open(string placement, bool rewarded, Action<bool> closed)
    {
        float seconds = Math.Max(0.5f, _config().Ads_video_seconds);
        if (_overlay == null || _overlay.IsDestroyed)
        {
            _overlay = AdOverlay.Create();
        }

        _overlay.Open(placement, rewarded, seconds, closed);
    }

    private static void Report(Action<bool> onClosed, bool watched) =>
        StandInAnswers.Deliver(() => onClosed(watched));

    private sealed class Holder
    {
        public IAdNetwork? Network;
    }
}
