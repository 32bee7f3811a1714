/*
 * Holds the live side of an offer page: the container owns the slots, and each slot fills its own
 * widgets from one pair of row and offer. SetData creates missing slots, ties each slot to a store
 * id, calls Init on it and then starts the countdowns through UpdateView. From Start on, a change
 * of the active items refreshes the prices. When a countdown ends, Release tells the listeners and
 * destroys the page; a click on buy only publishes a request on the view bus.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>One offer slot of a page view: price, badge, reward lines, countdown, buy and preview buttons.</summary>
public sealed class BundleViewParams
{
    public SceneObject? Root;
    public Text? Title;
    public Image? Icon;
    public Text? PriceText;
    public Button? PurchaseButton;
    public BundlePromotion? Promotion;
    public List<BundleRewardView> RewardTexts = new();

    /// <summary>Where the shown reward lines go, in the order the reward lists them; lines beyond these stay hidden.</summary>
    public List<System.Numerics.Vector2> LinePlaces = new();
    public BundleTimer? Timer;
    public SceneObject? PurchasedState;
    /// <summary>
    /// Filled once by SetData and then kept, so the slot stays with the same offer when the page
    /// gets new data.
    /// </summary>
    public string IapId = string.Empty;
    public BundlePreviewButton? BundlePreviewButton;
    /// <summary>
    /// Null while the slot has no offer; the update methods and Buy then do nothing.
    /// </summary>
    public (IapEconomyData Row, ActiveIapModel Offer)? Data;

    /// <summary>
    /// Either argument being null hides the slot. Data is set first because the update methods
    /// called at the end read it.
    /// </summary>
    public void Init(IapEconomyData? row, ActiveIapModel? offer)
    {
        Data = row != null && offer != null ? (row, offer) : null;
        Root?.SetActive(Data != null);
        if (Data is not { } d)
        {
            return;
        }

        if (Title != null)
        {
            Title.Value = d.Row.Name ?? d.Row.StoreId ?? string.Empty;
        }

        if (PurchaseButton != null)
        {
            PurchaseButton.SceneObject.Name = "Buy_" + d.Row.StoreId;
        }

        if (Icon != null)
        {
            Icon.Sprite = Rondo.Persistence.Settings.SettingsScriptableObject<Rondo.Persistence.Settings.IconsSettings>.Asset?.GetShopIcon(d.Row.StoreId) ?? UiSprites.Gem;
        }

        BundlePreviewButton?.Init(d.Row, d.Offer);
        UpdatePrice();
        UpdatePromotion();
        UpdateRewards();
    }

    public void UpdatePrice()
    {
        if (Data is not { } d)
        {
            return;
        }

        // A consumable can be bought again, so it keeps its buy button even after a purchase.
        bool bought = d.Offer.IsPurchased && !d.Row.IsConsumable;
        PurchasedState?.SetActive(bought);
        PurchaseButton?.SceneObject.SetActive(!bought);
        if (PriceText == null)
        {
            return;
        }

        IAPItemInfo? item = null;
        foreach (var i in MonetizationViewVars.Current.IapItems.Value)
        {
            if (i.StoreId == d.Row.StoreId)
            {
                item = i;
                break;
            }
        }

        // Until the catalogue has this store id, the row's own price stands in: 4.99 becomes "4.99
        // $", with the decimal sign of the current culture.
        PriceText.Value = item != null ? item.GetLocalizePrice() : d.Row.Price.ToString("0.00", CultureInfo.CurrentCulture) + " $";
    }

    public void UpdatePromotion()
    {
        if (Data is not { } d || Promotion == null)
        {
            return;
        }

        // An owned permanent offer has nothing left to promote, so its badge goes.
        if (d.Offer.IsPurchased && !d.Row.IsConsumable)
        {
            Promotion.SetState(false);
            return;
        }

        Promotion.SetValue(d.Offer.StoreId);
    }

    public void UpdateRewards()
    {
        if (Data is not { } d)
        {
            return;
        }

        // A working copy: a line leaves it once an entity has taken it, so two entities of one
        // kind get two lines while RewardTexts stays whole.
        var free = new List<BundleRewardView>(RewardTexts);
        foreach (var view in RewardTexts)
        {
            view.SceneObject.SetActive(false);
        }

        int shown = 0;
        foreach (var entity in d.Row.Reward.GetArray())
        {
            for (int i = 0; i < free.Count; i++)
            {
                // Lines are tried in list order and the first that accepts wins. This method only
                // hides lines; showing one is left to TrySet.
                if (free[i].TrySet(entity))
                {
                    var line = RectTransform.Of(free[i].SceneObject);
                    if (shown < LinePlaces.Count)
                    {
                        line.AnchoredPosition = LinePlaces[shown];
                    }
                    else if (LinePlaces.Count > 0)
                    {
                        // With four places, a fifth accepted reward is hidden again. A slot with
                        // no places at all keeps its lines where they were built.
                        line.SceneObject.SetActive(false);
                    }

                    shown++;
                    free.RemoveAt(i);
                    break;
                }
            }
        }
    }

    public void Buy()
    {
        if (Data is { } d && d.Row.StoreId != null)
        {
            ViewEventBus.Publish(new EventRequestPurchaseIapItem(d.Row.StoreId));
        }
    }
}

/// <summary>
/// A page of offers, in the offer window or on a shop bar: one slot per offer of the page, matched by store id. While
/// it is alive it follows the catalogue's prices; a timed offer whose countdown ends takes the page away (once).
/// </summary>
public class BundleViewContainer : AbstractBaseViewUI
{
    private readonly List<(IapEconomyData Row, ActiveIapModel Offer)> _data = new();
    private bool _released;

    /// <summary>Raised once when the page goes away.</summary>
    public event Action<BundleViewContainer>? OnDestroyed;

    public string StoreId { get; set; } = string.Empty;

    public List<BundleViewParams> BundleParams { get; } = new();

    /// <summary>Makes the slots of one page (the builder).</summary>
    public Func<BundleViewContainer, int, BundleViewParams>? SlotBuilder { get; set; }

    public IReadOnlyList<(IapEconomyData Row, ActiveIapModel Offer)> Data => _data;

    /// <summary>
    /// Copies the pairs, so the caller's list is not held. Do not pass this page's own Data, which
    /// the clearing would empty.
    /// </summary>
    public void SetData(IReadOnlyList<(IapEconomyData Row, ActiveIapModel Offer)> data)
    {
        _data.Clear();
        _data.AddRange(data);
        while (SlotBuilder != null && BundleParams.Count < _data.Count)
        {
            var slot = SlotBuilder(this, BundleParams.Count);
            BundleParams.Add(slot);
            // Bound once, when the slot is made; Buy reads Data at the click, so new data needs no
            // new listener.
            slot.PurchaseButton?.OnClick.AddListener(slot.Buy);
        }

        // Reached when there is no builder to add slots; the existing slots then keep what they
        // showed.
        if (_data.Count > BundleParams.Count)
        {
            Log.Error("<color=red>Incorrect amount of data!</color>");
            return;
        }

        for (int i = 0; i < BundleParams.Count; i++)
        {
            var slot = BundleParams[i];
            if (string.IsNullOrEmpty(slot.IapId) && i < _data.Count)
            {
                slot.IapId = _data[i].Row.StoreId ?? string.Empty;
            }

            // If the slot's offer is gone, Find returns a pair of nulls and Init hides the slot:
            // slots A and B given only B leave A hidden.
            var pair = _data.Find(p => p.Row.StoreId == slot.IapId);
            slot.Init(pair.Row, pair.Offer);
        }

        UpdateView();
    }

    /// <summary>
    /// Stops each countdown before deciding anew, so a slot that lost its offer does not keep one
    /// running.
    /// </summary>
    public virtual void UpdateView()
    {
        foreach (var slot in BundleParams)
        {
            slot.Timer?.Deinit();
            if (slot.Data is not { } d)
            {
                continue;
            }

            var time = d.Row.CloseСonditions.Find(static c => c.CloseСonditionType == CloseСonditionType.Time);
            slot.Timer?.SceneObject.SetActive(time != null);
            if (time != null && slot.Timer != null)
            {
                double minutes = OfferConditions.ParseDecimal(time.СonditionParam, CultureInfo.CurrentCulture);
                // Removing before adding keeps a single subscription however often the view is
                // updated.
                slot.Timer.TimeIsOver -= Release;
                slot.Timer.TimeIsOver += Release;
                // The condition is in minutes and counts from the offer's start, not from now: 30
                // gives 1800 seconds.
                slot.Timer.Init(d.Offer.StartUnixTime, (long)(minutes * 60));
            }
        }
    }

    /// <summary>Takes the page away (once): its timers stop and <see cref="OnDestroyed"/> is raised.</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }

        // Set before anything else, so a second countdown or a handler calling back in finds the
        // page already released.
        _released = true;
        MonetizationViewVars.Current.ActiveIapItems.RemoveListener(OnItems);
        foreach (var slot in BundleParams)
        {
            slot.Timer?.Deinit();
        }

        var handler = OnDestroyed;
        OnDestroyed = null;
        handler?.Invoke(this);
        SceneObject.Destroy();
    }

    protected override void Start()
    {
        base.Start();
        MonetizationViewVars.Current.ActiveIapItems.AddListener(OnItems, true);
    }

    /// <summary>
    /// Also covers a page destroyed without Release; its cleanup is repeated here, but the
    /// OnDestroyed event is not raised.
    /// </summary>
    protected override void OnDestroy()
    {
        MonetizationViewVars.Current.ActiveIapItems.RemoveListener(OnItems);
        foreach (var slot in BundleParams)
        {
            slot.Timer?.Deinit();
        }

        base.OnDestroy();
    }

    /// <summary>
    /// The list serves only as a signal; UpdatePrice looks the price up in IapItems.
    /// </summary>
    private void OnItems(List<IAPItemInfo> items)
    {
        foreach (var slot in BundleParams)
        {
            slot.UpdatePrice();
        }
    }
}
