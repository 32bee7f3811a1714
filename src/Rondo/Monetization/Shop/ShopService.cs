using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

using Rondo.Persistence.Economy;

namespace Rondo.Monetization;

/// <summary>
/// Opens the shop (at a section or a gem pack), builds the soft-currency packs when the progress loads and sells
/// them: for gems, or for a rewarded ad a few times a day.
/// </summary>
public sealed class ShopService : Service
{
    private ShopScreen? _shopWindow;
    private IAPManager? _iapManager;
    private CooldownAdService? _cooldownAdService;
    private CurrencySystem? _currencySystem;
    private RewardArrayApplierService? _rewardArrayApplierService;

    public List<SoftCurrencyItemOrigin> SoftCurrencyItems { get; } = new();

    public static PopupType GetShopPopupType() => PopupType.ShopScreen;

    public ShopScreen? GetShopWindow() => _shopWindow;

    protected internal override void Init()
    {
        base.Init();
        _iapManager = ServiceLocator.Get<IAPManager>();
        _cooldownAdService = ServiceLocator.Get<CooldownAdService>();
        _currencySystem = ServiceLocator.Get<CurrencySystem>();
        _rewardArrayApplierService = ServiceLocator.Get<RewardArrayApplierService>();
        SubscribeOnView<EventOpenShop>(OnOpenShop);
        SubscribeOnView<EventRequestSCPurchase>(OnScPurchase);
        SubscribeOnView<EventRequestSCWatchAd>(OnScWatchAd);
        Subscribe<EventProgressLoaded>(_ => BuildPacks());
    }

    private void BuildPacks()
    {
        SoftCurrencyItems.Clear();
        foreach (var row in EconomyUtils.GetEconomy<ShopEconomy>().SoftCurrencyEconomy)
        {
            var origin = new SoftCurrencyItemOrigin(row);
            if (row.AdsPerDay != 0 && _cooldownAdService != null)
            {
                origin.CooldownAdOrigin = _cooldownAdService.GetOriginForAd(CooldownAdsOfferType.SoftCurrency, 0, row.AdsPerDay);
            }

            SoftCurrencyItems.Add(origin);
        }
    }

    private bool _switchingToShop;

    private void OnOpenShop(EventOpenShop e)
    {
        var popups = PopupManager.Instance;
        if (popups == null)
        {
            return;
        }

        _shopWindow ??= popups.GetPopupByType<ShopScreen>(PopupType.ShopScreen);
        if (_iapManager != null && !_iapManager.IsInitialized())
        {
            _iapManager.Reinitialize();
        }

        var args = new ShopArgs { ShopBarType = e.ShopBarType, ScrollToIndex = e.ScrollToIndex, CustomId = e.CustomId, SoftCurrencyItems = SoftCurrencyItems };
        if (!_switchingToShop && (_shopWindow == null || !_shopWindow.IsShowed))
        {
            // The shop is one of the bar's screens: asked for from elsewhere (the chest button, a "not enough"
            // prompt), the bar switches to it first and its screen sub-stage opens it, so the highlight and the screen
            // agree; the section asked for is then shown in it. Outside the menus no one answers and it opens as is.
            _switchingToShop = true;
            try
            {
                ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.Shop));
            }
            finally
            {
                _switchingToShop = false;
            }
        }

        if (_shopWindow != null && _shopWindow.IsShowed)
        {
            _shopWindow.Redirect(args, true);
            return;
        }

        popups.ShowPopup(PopupType.ShopScreen, args);
    }

    private void OnScPurchase(EventRequestSCPurchase e)
    {
        if (_currencySystem == null)
        {
            return;
        }

        if (!_currencySystem.TryWasteCurrency(CurrencyType.Hard, e.Origin.GetPurchasePrice(), OperationSourceType.Shop))
        {
            Meta.WalletNotice.NotEnough(CurrencyType.Hard, e.Origin.GetPurchasePrice(), _currencySystem.GetCurrency(CurrencyType.Hard));
            OnOpenShop(new EventOpenShop { ShopBarType = ShopBarType.Gems });
            return;
        }

        _rewardArrayApplierService?.ApplyReward(OperationSourceType.Shop, new CurrencyRewardEntity(CurrencyType.Soft, e.Origin.Economy.SoftCurrencyReward));
    }

    private void OnScWatchAd(EventRequestSCWatchAd e)
    {
        var ads = ServiceLocator.GetAllDerivedFrom<IRewardedVideoService>().FirstOrDefault();
        var origin = e.Origin.CooldownAdOrigin;
        if (ads == null || origin == null || !MonetizationViewVars.IsRewardedVideoAvailable.Value || origin.AdsTimer.Value > 0 || origin.Model.AdsUsed >= origin.MaxCountPerDay)
        {
            return;
        }

        ads.StartRewardedVideo(AdPlacements.RV_SC_SHOP, () =>
        {
            _cooldownAdService?.RegisterWatchedAd(origin);
            _rewardArrayApplierService?.ApplyReward(OperationSourceType.Shop, new CurrencyRewardEntity(CurrencyType.Soft, e.Origin.Economy.SoftCurrencyReward));
        }, null, null);
    }
}
