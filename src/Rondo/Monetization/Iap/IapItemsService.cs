using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The catalogue of store rows, the purchase requests, the grant of what was bought, the purchase history of this
/// installation and the purchase analytics. A purchase the store delivers is granted exactly once: its transaction
/// is marked in the progress together with the reward, so one the store delivers again (its confirmation lost to a
/// crash, or a restore) grants nothing new. The store hears the confirmation only after the grant, the progress
/// and the installation file are written.
/// </summary>
public sealed class IapItemsService : Service
{
    /// <summary>How many granted transactions the progress remembers.</summary>
    public const int GrantedMarksKept = 200;

    private readonly Dictionary<string, IAPItemInfo> _catalog = new(StringComparer.Ordinal);
    private readonly List<EventIapItemPurchased> _early = new();
    private IAPManager? _iapManager;
    private InstallationDataStorageService? _installation;
    private ProgressService? _progressService;
    private RewardArrayApplierService? _rewards;
    private bool _loaded;

    /// <summary>The catalogue item of a store id, or null.</summary>
    public IAPItemInfo? GetItem(string? storeId) => storeId != null && _catalog.TryGetValue(storeId, out var item) ? item : null;

    /// <summary>Raises the active offer items to their listeners again; a listener that throws is logged.</summary>
    public void ForceUpdate()
    {
        try
        {
            MonetizationViewVars.Current.ActiveIapItems.ForceEvent();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected internal override void Init()
    {
        base.Init();
        _iapManager = ServiceLocator.Get<IAPManager>();
        _installation = ServiceLocator.Get<InstallationDataStorageService>();
        _progressService = ServiceLocator.Get<ProgressService>();
        _rewards = ServiceLocator.Get<RewardArrayApplierService>();
        Subscribe<EventProgressLoaded>(OnProgressLoaded);
        Subscribe<EventIapItemPurchased>(OnIapItemPurchased);
        Subscribe<EventAddedNewBundles>(_ => RebuildActiveItems());
        Subscribe<EventExpiredBundles>(_ =>
        {
            RebuildActiveItems();
            ForceUpdate();
        });
        SubscribeOnView<EventRequestPurchaseIapItem>(OnRequestPurchase);
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        _catalog.Clear();
        foreach (var row in EconomyUtils.GetEconomy<ShopEconomy>().IapsEconomy)
        {
            if (string.IsNullOrEmpty(row.StoreId))
            {
                Log.Error("IapItemsService: a shop row without a store id is left out.");
                continue;
            }

            if (_catalog.ContainsKey(row.StoreId))
            {
                Log.Error("IapItemsService: a second shop row for " + row.StoreId + " is left out; the first one stands.");
                continue;
            }

            _catalog[row.StoreId] = new IAPItemInfo(row);
        }

        var items = MonetizationViewVars.Current.IapItems.Value;
        items.Clear();
        items.AddRange(_catalog.Values);
        RebuildActiveItems();
        if (_iapManager != null)
        {
            _iapManager.ServiceInitialized -= UpdatePrices;
            _iapManager.ServiceInitialized += UpdatePrices;
            var data = new List<IAPData>(_catalog.Count);
            foreach (var item in _catalog.Values)
            {
                data.Add(new IAPData(item.StoreId!, item.IsConsumable ? StoreProductType.Consumable : StoreProductType.NonConsumable,
                    purchase => Publish(new EventIapItemPurchased(purchase, item.StoreId!)), item.CustomStoreId));
            }

            _iapManager.InitializePurchasing(data);
        }

        ForceUpdate();
        _loaded = true;
        foreach (var early in _early)
        {
            Grant(early);
        }

        _early.Clear();
    }

    private void RebuildActiveItems()
    {
        var active = MonetizationViewVars.Current.ActiveIapItems.Value;
        active.Clear();
        var progress = _progressService?.ProgressData;
        if (progress == null)
        {
            return;
        }

        foreach (var offer in progress.ActiveIapsModel)
        {
            if (offer?.StoreId != null && _catalog.TryGetValue(offer.StoreId, out var item))
            {
                active.Add(item);
            }
        }
    }

    private void UpdatePrices()
    {
        foreach (var item in _catalog.Values)
        {
            var product = _iapManager?.GetProduct(item.StoreId!);
            if (product != null)
            {
                item.LocalizePrice = (float)product.LocalizedPrice;
                item.CurrencyCode = product.IsoCurrencyCode;
            }

            if (string.IsNullOrEmpty(item.CustomStoreId))
            {
                item.CustomeIdLocalizePrice = 0;
            }
            else if (_iapManager?.GetProduct(item.CustomStoreId) is { } custom)
            {
                item.CustomeIdLocalizePrice = (float)custom.LocalizedPrice;
            }
        }

        ForceUpdate();
        MonetizationViewVars.Current.IapItems.ForceEvent();
    }

    private void OnRequestPurchase(EventRequestPurchaseIapItem request)
    {
        var item = GetItem(request.ItemId);
        if (item == null || _iapManager == null || _installation == null)
        {
            return;
        }

        var productId = string.IsNullOrWhiteSpace(item.CustomStoreId) ? item.StoreId! : item.CustomStoreId!;
        Publish(new EventIapItemPurchaseInitiated(request.ItemId));
        _installation.Model.LastBuyID = productId;
        _installation.Model.LastBuySubId = request.SubId;
        _installation.Save();
        _iapManager.BuyProductID(productId, _ => request.AdditionalAction?.Invoke(), OnPurchaseFailed);
    }

    private void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailureReason reason, PurchaseFailedSource source)
    {
        if (product == null || _installation == null)
        {
            return;
        }

        if (source != PurchaseFailedSource.BackendFailed)
        {
            var levels = _progressService?.ProgressData.CompletedLevels.Count ?? 0;
            var lastPopup = PopupManager.Instance?.GetLastOpenPopupType() ?? PopupType.None;
            AnalyticsUtils.Sdk.TagEvent("iap_result_" + product.Id, 1, 4, 0, lastPopup.ToString(), levels.ToString(CultureInfo.InvariantCulture));
        }

        Publish(new EventIapItemPurchaseFailed(source, product.Id, product.LocalizedTitle, reason));
        _installation.Model.LastBuyID = string.Empty;
        _installation.Save();
    }

    private void OnIapItemPurchased(EventIapItemPurchased e)
    {
        if (!_loaded)
        {
            _early.Add(e);
            return;
        }

        Grant(e);
    }

    private void Grant(EventIapItemPurchased e)
    {
        var item = GetItem(e.ProductId);
        if (item == null || _installation == null || _progressService == null)
        {
            Log.Error("Couldn't get economy for " + e.ProductId + " OnIapItemPurchased");
            return;
        }

        var model = _installation.Model;
        var progress = _progressService.ProgressData;
        var boughtId = e.Product.Product.Id;
        var mark = StoreDigest.Of(e.Product.TransactionId);
        bool requested = boughtId == model.LastBuyID;
        if (progress.GrantedPurchases.Contains(mark))
        {
            // Delivered again (its confirmation never reached the store, or a restore): already granted.
            Log.Info("IAPService: " + e.Product + " was granted before; only its confirmation is due.");
            if (requested)
            {
                // The request is still open, so the run ended after the grant reached the progress file and before
                // the installation file took its history (counting clears the request in that same write): count it
                // now, once, as the interrupted run would have.
                if (item.IsConsumable || !model.IapPurchaseHistoryData.ContainsKey(item.StoreId!))
                {
                    CountPurchase(item, boughtId, requested, e.Product);
                }

                model.LastBuyID = string.Empty;
                model.LastBuySubId = string.Empty;
                _installation.Save();
            }

            _iapManager?.ConfirmWhenSaved(e.Product);
            return;
        }

        bool redeliveredOwned = !item.IsConsumable && model.IapPurchaseHistoryData.ContainsKey(item.StoreId!);
        var entities = item.RewardArray?.GetArray() ?? Array.Empty<RewardDataEntity>();

        // The mark that the purchase was granted and every part of the grant reach the progress file in one write.
        using (_progressService.BatchSaves())
        {
            progress.GrantedPurchases.Add(mark);
            if (progress.GrantedPurchases.Count > GrantedMarksKept)
            {
                progress.GrantedPurchases.RemoveRange(0, progress.GrantedPurchases.Count - GrantedMarksKept);
            }

            if (redeliveredOwned)
            {
                // A non-consumable already counted on this installation: only the features it unlocks, never its goods again.
                bool any = false;
                foreach (var entity in entities)
                {
                    if (entity is ManagerRewardEntity)
                    {
                        _rewards?.ApplyReward(OperationSourceType.IAP, entity);
                        any = true;
                    }
                }

                if (!any)
                {
                    _progressService.ForceSaveProgress();
                }
            }
            else if (_rewards != null)
            {
                _rewards.ApplyReward(OperationSourceType.IAP, entities);
            }
            else
            {
                _progressService.ForceSaveProgress();
            }
        }

        if (!redeliveredOwned)
        {
            CountPurchase(item, boughtId, requested, e.Product);
        }
        else if (requested)
        {
            model.LastBuyID = string.Empty;
            model.LastBuySubId = string.Empty;
        }

        // The history of a redelivery would otherwise wait for the next write of the file: write it now, before the confirmation.
        _installation.Save();
        _iapManager?.ConfirmWhenSaved(e.Product);
        Publish(new EventShopItemPurchased(item, e.LocalizedTitle));
    }

    private void CountPurchase(IAPItemInfo item, string boughtId, bool requested, StorePurchase purchase)
    {
        var model = _installation!.Model;
        long now = OfferClock.Now;
        if (!model.IapPurchaseHistoryData.TryGetValue(item.StoreId!, out var history))
        {
            history = new IapPurchaseHistoryModel();
            model.IapPurchaseHistoryData[item.StoreId!] = history;
        }

        history.PurchaseCount++;
        history.UnixDate = now;
        if (!requested)
        {
            return;
        }

        model.EventsPurchases.Add(boughtId);
        model.LastTenIaps.Add(boughtId);
        while (model.LastTenIaps.Count > 10)
        {
            model.LastTenIaps.RemoveAt(0);
        }

        AnalyticsUtils.Sdk.Purchase(boughtId, purchase.Product.LocalizedPrice, purchase.Product.IsoCurrencyCode);
        model.LastBuyID = string.Empty;
        model.LastBuySubId = string.Empty;
        _progressService!.ProgressData.ActionEventUnixTime["LastPurchaseDay"] = now;
        _progressService.SaveProgress();
    }
}
