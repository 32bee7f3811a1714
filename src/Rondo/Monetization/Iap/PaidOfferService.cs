using Rondo.Core;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The bought permanent features (ad removal): mirrored from the progress into the shared state that advertising,
/// the banner panels and the offer conditions read. A feature once owned is never taken away.
/// </summary>
[ServiceInfo(Priority = 1)]
public sealed class PaidOfferService : Service, IPaidOfferOwner
{
    private ProgressService? _progressService;

    public bool IsManagerBought(ManagerOfferType offer) => _progressService?.ProgressData.Managers.Contains(offer) ?? false;

    bool IPaidOfferOwner.IsOfferPurchased(ManagerOfferType offer) => IsManagerBought(offer);

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        Subscribe<EventProgressLoaded>(_ => Refresh());
        Subscribe<EventPaidOfferPurchased>(OnPaidOfferPurchased);
    }

    private void OnPaidOfferPurchased(EventPaidOfferPurchased e)
    {
        var managers = _progressService?.ProgressData.Managers;
        if (managers == null || managers.Contains(e.Offer))
        {
            return;
        }

        managers.Add(e.Offer);
        _progressService!.SaveProgress();
        MonetizationViewVars.Current.ActiveManagerOffers.Value.Add(e.Offer);
        MonetizationViewVars.Current.ActiveManagerOffers.ForceEvent();
        Refresh();
    }

    private void Refresh()
    {
        var managers = _progressService?.ProgressData.Managers ?? new List<ManagerOfferType>();
        var active = MonetizationViewVars.Current.ActiveManagerOffers.Value;
        active.Clear();
        foreach (var m in managers)
        {
            if (!active.Contains(m))
            {
                active.Add(m);
            }
        }

        MonetizationViewVars.Set(MonetizationViewVars.AdsOffPurchased, managers.Contains(ManagerOfferType.AdsOff));
        MonetizationViewVars.Current.ActiveManagerOffers.ForceEvent();
    }
}

/// <summary>Opens the reward information popup for a reward entity on request.</summary>
public sealed class RewardInfoService : Service
{
    protected internal override void Init()
    {
        base.Init();
        SubscribeOnView<EventRequestShowBundleRewardInfo>(e => PopupManager.Instance?.ShowPopup(PopupType.RewardInfoPopup, e.RewardEntity));
    }
}
