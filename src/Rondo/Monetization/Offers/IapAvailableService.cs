/*
 * Keeps the list of open offers in the saved progress in step with the shop rows. Loading progress
 * rebuilds two lookups, rows by store id and store ids by trigger type, and nothing can open
 * before that. A trigger then tests just the rows indexed under it, leaving the rules themselves
 * to IapConditionUtils, while a close check runs on load, after a purchase and every second.
 * Closing and opening feed each other: each recorded expiry is itself a trigger that may open the
 * offers waiting for it.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Monetization;

/// <summary>
/// Decides which shop rows are open offers: opens rows when a trigger fires and their open conditions hold, closes
/// offers whose close condition holds (checked every second of game time), and records every expiry on this
/// installation so that an expired offer never opens again.
/// </summary>
public sealed class IapAvailableService : Service
{
    private readonly Dictionary<string, IapEconomyData> _rows = new(StringComparer.Ordinal);
    /// <summary>
    /// Store ids by the trigger types their rows carry. Switched-off rows are left out here but
    /// stay in _rows.
    /// </summary>
    private readonly Dictionary<OpenСonditionType, List<string>> _index = new();
    /// <summary>
    /// Working list of CheckCloseCondition, reused so that the check made every second allocates
    /// nothing while no offer expires.
    /// </summary>
    private readonly List<ActiveIapModel> _expired = new();
    private ProgressService? _progressService;
    private InstallationDataStorageService? _installation;
    private GameTimeService? _gameTimeService;
    private bool _subscribed;

    /// <summary>
    /// The live list inside the saved progress, not a copy: adding or removing here changes what
    /// the next save writes. Callers check _progressService for null first.
    /// </summary>
    private List<ActiveIapModel> Active => _progressService!.ProgressData.ActiveIapsModel;

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _installation = ServiceLocator.Get<InstallationDataStorageService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        Subscribe<EventProgressLoaded>(_ => OnProgressLoaded());
    }

    /// <summary>Opens the rows that this trigger makes available.</summary>
    public void CheckAllBundles(OpenСonditionType trigger, params object?[] args)
    {
        if (_progressService == null || _installation == null || !_index.TryGetValue(trigger, out var ids))
        {
            return;
        }

        Dictionary<IapEconomyData, ActiveIapModel>? opened = null;
        foreach (var id in ids)
        {
            // An id opens once at a time and not again after a recorded expiry, so firing the same
            // trigger repeatedly is harmless.
            if (Active.Exists(o => o.StoreId == id) || _installation.Model.BundleExpiredHistoryData.ContainsKey(id) || !_rows.TryGetValue(id, out var row))
            {
                continue;
            }

            // The close rules are tested before opening too. Otherwise a row whose closing
            // purchase is already in the history would open, only to expire at the next check. A
            // Time rule cannot reject here, because the offer is not in the active list yet.
            if (!IapConditionUtils.TryActivateBundle(row, trigger, args) || IapConditionUtils.TryCloseBundle(row))
            {
                continue;
            }

            long start = OfferClock.Now;
            foreach (var condition in row.OpenСonditions)
            {
                if (condition.OpenСonditionType == OpenСonditionType.Delay)
                {
                    // Delays are in minutes and add up: "1.5" moves the start 90 seconds ahead.
                    // The offer joins the active list at once, but its closing time counts from
                    // the later start.
                    start += (long)(OfferConditions.ParseDecimal(condition.СonditionParam) * 60);
                }
            }

            var offer = new ActiveIapModel { StoreId = id, StartUnixTime = start };
            Active.Add(offer);
            (opened ??= new Dictionary<IapEconomyData, ActiveIapModel>())[row] = offer;
        }

        if (opened != null)
        {
            Publish(new EventAddedNewBundles(opened));
            MonetizationViewVars.Current.ActiveIapItems.ForceEvent();

            // An offer opened by a one-off trigger (an expiry, a purchase) would not open again: keep it with the next batched save.
            _progressService.SaveProgress();
        }
    }

    /// <summary>Closes the offers whose close rule holds; an offer whose row is gone or switched off leaves without an expiry record.</summary>
    public void CheckCloseCondition()
    {
        if (_progressService == null || _installation == null)
        {
            return;
        }

        _expired.Clear();
        var active = Active;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var offer = active[i];
            _rows.TryGetValue(offer.StoreId ?? string.Empty, out var row);
            if (row != null && !IapConditionUtils.TryCloseBundle(row))
            {
                continue;
            }

            active.RemoveAt(i);
            // TryCloseBundle also returns true for a switched-off row, so IsActive is tested again
            // to tell a real expiry from a withdrawn row, which must stay free to open later.
            if (row != null && row.IsActive)
            {
                _expired.Add(offer);
            }
        }

        if (_expired.Count == 0)
        {
            return;
        }

        // Subscribers get their own copy: the working list is emptied again by the next check.
        var expired = new List<ActiveIapModel>(_expired);
        Publish(new EventExpiredBundles(expired));
        foreach (var offer in expired)
        {
            AddExpireBundle(offer);
        }

        _installation.Save();
    }

    /// <summary>Records one expiry, then lets the offers that wait for it open.</summary>
    public void AddExpireBundle(ActiveIapModel offer)
    {
        if (_installation == null || offer.StoreId == null)
        {
            return;
        }

        // The record has to be written before the trigger below, because the ExpiredBundleID
        // condition looks the id up in this history. Saving is left to the caller, which does it
        // once for a whole batch.
        _installation.Model.BundleExpiredHistoryData[offer.StoreId] = new IapHistoryModel { UnixDate = OfferClock.Now };
        CheckAllBundles(OpenСonditionType.ExpiredBundleID, offer.StoreId);
    }

    public void CallTriggerCheck(OpenСonditionType trigger) => CheckAllBundles(trigger);

    private void OnProgressLoaded()
    {
        // Both lookups are rebuilt from scratch, as progress can load more than once.
        _rows.Clear();
        _index.Clear();
        foreach (var row in EconomyUtils.GetEconomy<ShopEconomy>().IapsEconomy)
        {
            // The first row with a given store id wins; later duplicates and rows without an id
            // are ignored.
            if (row.StoreId == null || _rows.ContainsKey(row.StoreId))
            {
                continue;
            }

            _rows[row.StoreId] = row;
            // A row without conditions would otherwise be under no trigger; Nope is fired below on
            // each load to open it.
            if (row.OpenСonditions.Count == 0)
            {
                AddToIndex(OpenСonditionType.Nope, row);
            }

            foreach (var condition in row.OpenСonditions)
            {
                AddToIndex(condition.OpenСonditionType, row);
            }
        }

        // The registration time the time conditions count from: the first start of this progress.
        IapConditionUtils.MinutesSinceRegistration();
        // Closing comes before opening, so offers that ran out while the game was not running are
        // in the expiry history when the opening conditions are read.
        CheckCloseCondition();
        CheckAllBundles(OpenСonditionType.Nope);
        bool announced = false;
        // Goes through a snapshot, so a change to the active list while an expiry is being
        // published cannot break the enumeration.
        foreach (var offer in Active.ToList())
        {
            if (offer.StoreId != null && _rows.TryGetValue(offer.StoreId, out var row) && row.BundleType == BundleType.OneTime && row.IsActive && offer.IsShowed)
            {
                Publish(new EventExpiredBundles(new List<ActiveIapModel> { offer }));
                announced = true;
            }
        }

        if (announced)
        {
            _progressService!.SaveProgress(true);
        }

        CheckAllBundles(OpenСonditionType.MoreTime);
        // Subscribes on the first load only; a second subscription would run each handler twice
        // per event.
        if (!_subscribed)
        {
            _subscribed = true;
            Subscribe<EventIapItemPurchased>(OnPurchased);
            if (_gameTimeService != null)
            {
                _gameTimeService.OnRealTimeSecond += CheckCloseCondition;
            }

            SubscribeOnView<InterstitialWatchedEvent>(_ => CheckAllBundles(OpenСonditionType.InterstitialWatched));
            SubscribeOnView<EventBundleSkiped>(OnSkipped);
            SubscribeOnView<EventBundleShowed>(OnShowed);
        }

        _installation?.Save();
    }

    private void AddToIndex(OpenСonditionType type, IapEconomyData row)
    {
        if (!_index.TryGetValue(type, out var list))
        {
            _index[type] = list = new List<string>();
        }

        // A row with two conditions of one type, such as two delays, is listed once.
        if (row.IsActive && !list.Contains(row.StoreId!))
        {
            list.Add(row.StoreId!);
        }
    }

    private void OnPurchased(EventIapItemPurchased e)
    {
        // Each purchase-related condition type has its own index entry, so each is fired
        // separately. A row found under several of them opens at the first that passes and is
        // skipped by the rest.
        CheckAllBundles(OpenСonditionType.PurchasedIap, e.ProductId);
        CheckAllBundles(OpenСonditionType.LastIapPrice, e.ProductId);
        CheckAllBundles(OpenСonditionType.PurchaseCount, e.ProductId);
        CheckAllBundles(OpenСonditionType.Payer, e.ProductId);
        if (_rows.TryGetValue(e.ProductId, out var row) && row.BundleType == BundleType.Gem)
        {
            CheckAllBundles(OpenСonditionType.GemBoughtCount, e.ProductId);
        }

        // Closes offers that this purchase ends without waiting for the next second.
        CheckCloseCondition();
    }

    private void OnShowed(EventBundleShowed e)
    {
        if (e.BundleModel == null)
        {
            return;
        }

        // The shown mark is what makes a OneTime offer be announced as expired on the next load.
        e.BundleModel.IsShowed = true;
        e.BundleModel.LastShowUnixTime = OfferClock.Now;
        _progressService?.SaveProgress(true);
    }

    private void OnSkipped(EventBundleSkiped e)
    {
        if (e.BundleModel == null || _progressService == null)
        {
            return;
        }

        var removed = new List<ActiveIapModel>();
        var active = Active;
        // The event's model only gates the call: every active OneTime offer with a switched-on row
        // leaves here, not just the skipped one.
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].StoreId != null && _rows.TryGetValue(active[i].StoreId!, out var row) && row.BundleType == BundleType.OneTime && row.IsActive)
            {
                removed.Add(active[i]);
                // Stepping back after the removal keeps the entry that slid into this slot from
                // being skipped.
                active.RemoveAt(i--);
            }
        }

        if (removed.Count == 0)
        {
            return;
        }

        Publish(new EventExpiredBundles(removed));
        // Recorded only after the loop above, since recording an expiry can add new offers to the
        // same active list.
        foreach (var offer in removed)
        {
            AddExpireBundle(offer);
        }

        _installation?.Save();
        _progressService.SaveProgress(true);
    }
}
