namespace Rondo.Platform;

/// <summary>
/// The advertising side of the publisher's SDK: rewarded videos, interstitials and the banner. Close reports of
/// videos and interstitials may arrive on any thread. The local stand-in is <see cref="LocalAdNetwork"/>.
/// </summary>
public interface IAdNetwork
{
    /// <summary>An ad is on screen now.</summary>
    bool IsShowing { get; }

    /// <summary>Whether a rewarded video is loaded for the placement ("" asks for any).</summary>
    bool IsRewardedReady(string placement);

    /// <summary>Shows a rewarded video; <paramref name="onClosed"/> gets whether it was watched to the end (any thread).</summary>
    void ShowRewarded(string placement, Action<bool> onClosed);

    bool IsInterstitialReady(string placement, int countdown);

    /// <summary>Shows an interstitial; true when one was shown. <paramref name="onClosed"/> may run on any thread.</summary>
    bool ShowInterstitial(string placement, Action? onClosed, int countdown);

    void ShowBanner();

    void HideBanner();

    /// <summary>Premium mode shows no ads of the network's own accord.</summary>
    void SetPremiumMode(bool on);
}
