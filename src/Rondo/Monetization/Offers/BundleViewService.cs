using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>The offer window's argument: its page queue, key to the page's (row, offer) pairs, in page order.</summary>
public sealed class NewBundleArgs
{
    public NewBundleArgs(Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> data) => Data = data;

    public Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> Data { get; }
}

/// <summary>
/// Turns the open offers into what the player sees: pages of the offer window (single offers and named groups), the
/// window opening by itself for forced offers once their start has come (through the popup queue, held while a
/// tutorial module runs), the window opened at once for an offer the player picked, and the map of visible offers
/// the menu icons and the shop show.
/// </summary>
[ServiceInfo(Priority = -1)]
public sealed class BundleViewService : Service
{
    private readonly Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> _queue = new(StringComparer.Ordinal);
    private ProgressService? _progressService;
    private GameStatisticService? _statistics;
    private PopupQueueService? _popupQueue;
    private GameTimeService? _gameTime;
    private bool _heldForTutorial;

    /// <summary>The page queue the offer window works on.</summary>
    public Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> PageQueue => _queue;

    /// <summary>Store id to start time of the forced offers still waiting to pop up (this run only); null before the statistics exist.</summary>
    public Dictionary<string, long>? DelayArray => _statistics?.SessionStatistic?.BundleDelayArray;

    /// <summary>The window waits for the end of the running tutorial module.</summary>
    public bool IsHeldForTutorial => _heldForTutorial;

    /// <summary>Whether a tutorial module runs now: by default, whether the tutorial's service says so.</summary>
    public Func<bool> IsTutorialRunning { get; set; } = static () => ServiceLocator.GetAllDerivedFrom<ITutorialGate>().Exists(static g => g.IsTutorialModuleRunning);

    /// <summary>The page view of a key: the shop's or the window's view from the bundle settings, or a custom view; null when there is none.</summary>
    public static BundleViewContainer? CreateBundleContainer(string? key, bool shop, string? customViewID, Transform? parent)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return null;
        }

        var path = SettingsScriptableObject<BundleSettings>.Asset?.GetIAPBundlePrefab(key, shop, customViewID);
        if (string.IsNullOrEmpty(path) || !Runtime.Templates.Exists(path))
        {
            return null;
        }

        return Runtime.Templates.Instantiate(path, parent)?.GetComponent<BundleViewContainer>();
    }

    /// <summary>The pages of the open popup offers: single offers first in saved order, then the named groups, each by group priority.</summary>
    public Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>>? GetCombinedArray()
    {
        var progress = _progressService?.ProgressData;
        if (progress == null)
        {
            return null;
        }

        var singles = new Dictionary<string, List<(IapEconomyData, ActiveIapModel)>>(StringComparer.Ordinal);
        var groups = new Dictionary<string, List<(IapEconomyData, ActiveIapModel)>>(StringComparer.Ordinal);
        bool any = false;
        foreach (var offer in progress.ActiveIapsModel)
        {
            var row = Row(offer.StoreId);
            if (row == null || !row.IsPopupOffer)
            {
                continue;
            }

            any = true;
            var group = OfferConditions.FirstOpen(row, OpenСonditionType.BundleGroupViewId);
            if (group != null)
            {
                var key = group.СonditionParam ?? string.Empty;
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = new List<(IapEconomyData, ActiveIapModel)>();
                }

                list.Add((row, offer));
            }
            else if (!singles.ContainsKey(row.StoreId!))
            {
                singles[row.StoreId!] = new List<(IapEconomyData, ActiveIapModel)> { (row, offer) };
            }
        }

        if (!any)
        {
            return null;
        }

        var result = new Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>>(singles, StringComparer.Ordinal);
        foreach (var (key, list) in groups)
        {
            // A stable sort: equal priorities keep the saved order.
            var sorted = list.Select((pair, i) => (pair, i)).OrderBy(x => OfferConditions.GroupPriority(x.pair.Item1)).ThenBy(x => x.i).Select(x => x.pair).ToList();
            if (!result.ContainsKey(key))
            {
                result[key] = sorted;
            }
        }

        return result;
    }

    /// <summary>Queues every page that is due: its first offer not shown and started.</summary>
    public void ShowBundles()
    {
        var pages = GetCombinedArray();
        if (pages == null)
        {
            return;
        }

        long now = OfferClock.Now;
        var due = new Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>>(StringComparer.Ordinal);
        foreach (var (key, list) in pages)
        {
            if (list.Count == 0 || list[0].Offer.IsShowed || list[0].Offer.StartUnixTime > now)
            {
                continue;
            }

            due[key] = list;
        }

        if (due.Count == 0)
        {
            return;
        }

        ShowNewBundlePopup(due, false);
        var times = _progressService!.ProgressData.ActionEventUnixTime;
        foreach (var key in _queue.Keys)
        {
            times[key] = now;
        }

        Publish(new EventBundlesUpdated());
    }

    /// <summary>Merges pages into the queue and shows the window: at once with force, else through the popup queue.</summary>
    public void ShowNewBundlePopup(Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> data, bool isForceShow)
    {
        Merge(_queue, data);
        var popups = PopupManager.Instance;
        var window = popups?.IsPopupShowed(PopupType.NewBundlesWindow) == true ? popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow) : null;
        if (window != null)
        {
            window.Refresh(_queue);
            return;
        }

        if (isForceShow)
        {
            popups?.ShowPopup(PopupType.NewBundlesWindow, new NewBundleArgs(_queue));
            return;
        }

        RequestShowWindowIfNotTutor();
    }

    /// <summary>Merges <paramref name="data"/> into <paramref name="queue"/>: new pages at the end, new offers at the end of a known page.</summary>
    public static void Merge(Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> queue, Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> data)
    {
        if (ReferenceEquals(queue, data))
        {
            return;
        }

        foreach (var (key, list) in data)
        {
            if (queue.TryGetValue(key, out var page))
            {
                foreach (var pair in list)
                {
                    if (!page.Exists(p => p.Row.StoreId == pair.Row.StoreId))
                    {
                        page.Add(pair);
                    }
                }
            }
            else
            {
                queue[key] = new List<(IapEconomyData, ActiveIapModel)>(list);
            }
        }
    }

    /// <summary>The open offers whose start has come, row to offer, in saved order.</summary>
    public Dictionary<IapEconomyData, ActiveIapModel> GetBundlesArray()
    {
        var map = new Dictionary<IapEconomyData, ActiveIapModel>();
        var progress = _progressService?.ProgressData;
        if (progress == null)
        {
            return map;
        }

        long now = OfferClock.Now;
        foreach (var offer in progress.ActiveIapsModel)
        {
            var row = Row(offer.StoreId);
            if (offer.StartUnixTime > now || row == null)
            {
                continue;
            }

            if (!map.TryAdd(row, offer))
            {
                Log.Error("Duplicate key <color=#FF5555>" + row.StoreId + "</color>");
            }
        }

        return map;
    }

    protected internal override void PreInit(EventVariable<int> lockInteger)
    {
        base.PreInit(lockInteger);
        _progressService = ServiceLocator.Get<ProgressService>();
        _statistics = ServiceLocator.Get<GameStatisticService>();
        _popupQueue = ServiceLocator.Get<PopupQueueService>();
        _gameTime = ServiceLocator.Get<GameTimeService>();
        Subscribe<EventAddedNewBundles>(OnAdded);
        Subscribe<EventExpiredBundles>(OnExpired);
        Subscribe<EventProgressLoaded>(_ =>
        {
            ShowBundles();
            MonetizationViewVars.Current.Bundles.Value = GetBundlesArray();
        });
        Subscribe<EventIapItemPurchased>(OnPurchased);
        SubscribeOnView<EventShowBundle>(OnShowBundle);
        SubscribeOnView<EventShowOfferButtonAnimationPopup>(OnIconAnimation);
        if (_gameTime != null)
        {
            _gameTime.OnRealTimeSecond += OnSecond;
        }
    }

    private IapEconomyData? Row(string? storeId)
    {
        if (storeId == null)
        {
            return null;
        }

        foreach (var row in EconomyUtils.GetEconomy<ShopEconomy>().IapsEconomy)
        {
            if (row.StoreId == storeId)
            {
                return row;
            }
        }

        return null;
    }

    private void RequestShowWindowIfNotTutor()
    {
        if (IsTutorialRunning())
        {
            // Held, not dropped: asked again on the first second after the module ends.
            _heldForTutorial = true;
            return;
        }

        _heldForTutorial = false;
        _popupQueue?.RequestPopupShow(PopupType.NewBundlesWindow, new NewBundleArgs(_queue), null, PopupQueuePriority.IapOffer, true);
    }

    private void OnAdded(EventAddedNewBundles e)
    {
        if (e.BundleModels.Count == 0)
        {
            return;
        }

        foreach (var (row, offer) in e.BundleModels)
        {
            if (row.IsPopupOffer && row.IsForcedPopup)
            {
                if (!offer.IsShowed && row.StoreId != null)
                {
                    AddDelay(row.StoreId, offer.StartUnixTime);
                }
            }
            else
            {
                offer.IsShowed = true;
            }
        }

        Publish(new EventBundlesUpdated());
        UpdateDelayArray();
        MonetizationViewVars.Current.Bundles.Value = GetBundlesArray();
    }

    private void AddDelay(string storeId, long start) => DelayArray?.TryAdd(storeId, start);

    /// <summary>At most one forced offer whose start has come is taken from the delay map per call.</summary>
    public void UpdateDelayArray()
    {
        var delays = DelayArray;
        if (delays == null)
        {
            return;
        }

        long now = OfferClock.Now;
        foreach (var (storeId, start) in delays)
        {
            if (now >= start)
            {
                delays.Remove(storeId);
                ShowBundles();
                MonetizationViewVars.Current.Bundles.Value = GetBundlesArray();
                return;
            }
        }
    }

    private void OnSecond()
    {
        UpdateDelayArray();
        if (_heldForTutorial && _queue.Count > 0 && PopupManager.Instance?.IsPopupShowed(PopupType.NewBundlesWindow) != true)
        {
            RequestShowWindowIfNotTutor();
        }
    }

    private void OnExpired(EventExpiredBundles e)
    {
        if (e.BundleModels.Count == 0)
        {
            return;
        }

        ViewEventBus.Publish(new EventExpiredBundles(new List<ActiveIapModel>(e.BundleModels)));
        Publish(new EventBundlesUpdated());
        MonetizationViewVars.Current.Bundles.Value = GetBundlesArray();
    }

    private void OnPurchased(EventIapItemPurchased e)
    {
        var offer = _progressService?.ProgressData.ActiveIapsModel.Find(o => o.StoreId == e.ProductId);
        if (offer != null)
        {
            offer.IsPurchased = true;
        }
    }

    private void OnShowBundle(EventShowBundle e)
    {
        var pages = GetCombinedArray();
        if (pages == null)
        {
            return;
        }

        foreach (var (key, list) in pages)
        {
            if (list.Exists(p => ReferenceEquals(p.Row, e.Row) && ReferenceEquals(p.Offer, e.Offer)))
            {
                ShowNewBundlePopup(new Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> { [key] = list }, e.ForceShow);
                return;
            }
        }
    }

    private void OnIconAnimation(EventShowOfferButtonAnimationPopup e)
    {
        _popupQueue?.RemoveFromQueueSafe(PopupType.OfferShowButtonPopup);
        _popupQueue?.RequestPopupShow(PopupType.OfferShowButtonPopup, new OfferShowButtonPopupArgs(e.OfferButton), null, PopupQueuePriority.Default, true);
    }
}
