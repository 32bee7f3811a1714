using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;

namespace Rondo.Monetization;

/// <summary>
/// Every advertisement goes through here. For now it keeps the banner: a strip drawn by the game along the bottom
/// of the screen, never shown once ad removal is bought. Rewarded videos and interstitials arrive with the
/// monetization screens.
/// </summary>
public sealed class AdsService : Service
{
    private BannerView? _banner;

    /// <summary>The banner is showing.</summary>
    public bool IsBannerShown => _banner != null && !_banner.IsDestroyed && _banner.SceneObject.ActiveSelf;

    /// <summary>Shows the banner unless ad removal was bought.</summary>
    public void ShowBanner()
    {
        if (Get.ViewVars.AdsOffPurchased.Value)
        {
            return;
        }

        if (_banner == null || _banner.IsDestroyed)
        {
            _banner = BannerView.Create();
        }

        _banner.SceneObject.SetActive(true);
    }

    public void HideBanner()
    {
        if (_banner != null && !_banner.IsDestroyed)
        {
            _banner.SceneObject.SetActive(false);
        }
    }

    protected internal override void Init()
    {
        base.Init();
        Get.ViewVars.AdsOffPurchased.AddListener(OnAdsOff, false);
    }

    private void OnAdsOff(bool adsOff)
    {
        if (adsOff)
        {
            HideBanner();
        }
    }
}
