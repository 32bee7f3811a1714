/*
 * Builds and runs the cards of the shop: gem packs, coin packs, gear chests and bars of offers.
 * The static Create methods lay out a card with the helpers of ShopLook; a gem or coin card then
 * needs UpdateProduct or Init to receive its item, and can be given another later. Pressing a buy
 * button changes no balance here: the card publishes a request on the view bus. The coin card also
 * follows its ad source's count and timer until Deinit, and the offer bar follows its containers
 * so that it hides once the last one is gone.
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

/// <summary>The shared look of the shop's cards.</summary>
internal static class ShopLook
{
    public static readonly Color Card = Color.Hex("#22305C");
    public static readonly Color CardHigh = Color.Hex("#2B3B70");

    public static Image CardBase(string name, Transform parent, Vector2 size, Color? color = null)
    {
        var card = MetaLook.Card(name, parent, color ?? Card, 36, shadow: true, shadowDepth: 10);
        card.RectTransform.SizeDelta = size;
        return card;
    }

    /// <summary>
    /// Anchors the button to the bottom middle of the parent, so y is the gap beneath the button
    /// and not the height of its centre.
    /// </summary>
    public static Button PriceButton(string name, Transform parent, string label, Color color, Color text, float width, float height, float y)
    {
        var button = MetaLook.WideButton(name, parent, label, color, text, 44);
        button.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(width, height));
        return button;
    }

    /// <summary>A spinner in place of the price until the store has set up.</summary>
    public static void PriceLoading(Button button, Text? price)
    {
        var spinner = UIFactory.CreateSprite("Loading", button.RectTransform, UiSprites.Spinner, MetaLook.DarkText);
        // The spinner lies over the middle of the button and must not catch the presses meant for
        // it.
        spinner.RaycastTarget = false;
        spinner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var widget = button.SceneObject.AddComponent<PriceLoadingWidget>();
        widget.LoadingPanel = spinner.SceneObject;
        widget.PricePanel = price?.SceneObject;
    }

    /// <summary>
    /// Hangs the badge by its centre from the parent's top right corner. With position (-50, -50)
    /// and size 104 the radius is 52, so the badge sticks out 2 past both edges.
    /// </summary>
    public static BundlePromotion Badge(Transform parent, Vector2 position, float size = 124)
    {
        var badge = UIFactory.CreateImage("Promotion", parent, MetaLook.Coral);
        badge.Shape = ImageShape.Ellipse;
        badge.OutlineWidth = 4;
        badge.OutlineColor = Color.Hex("#FFE0D6");
        badge.RaycastTarget = false;
        badge.RectTransform.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var promotion = badge.SceneObject.AddComponent<BundlePromotion>();
        // The letters grow with the badge: size 124 gives about 30, size 104 about 25.
        var text = MetaLook.Label("Text", badge.RectTransform, string.Empty, size * 0.24f, MetaLook.Text);
        text.RectTransform.Stretch(6, 6, 6, 6);
        promotion.Text = text;
        return promotion;
    }
}

/// <summary>A gem pack card: the pack's picture, its gems, its name, its price and its badge; the button buys it.</summary>
public sealed class ShopIAPCurrencyWidget : Component
{
    private Button? _buy;

    /// <summary>
    /// Null until the first UpdateProduct; a press does nothing before that.
    /// </summary>
    public IAPItemInfo? Item { get; private set; }

    public Image? Icon { get; set; }

    public Text? PriceText { get; set; }

    public Text? RewardText { get; set; }

    public Text? NameText { get; set; }

    public BundlePromotion? Promotion { get; set; }

    /// <summary>Where a pointer hint to buy gems points; registered under the pack's store id.</summary>
    public HintClickElement? Hint { get; set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>
    /// Lays out a card without a product; UpdateProduct has to follow before it can sell anything.
    /// </summary>
    public static ShopIAPCurrencyWidget Create(RectTransform parent)
    {
        var card = ShopLook.CardBase("GemPack", parent, new Vector2(288, 420));
        var widget = card.SceneObject.AddComponent<ShopIAPCurrencyWidget>();
        var glow = UIFactory.CreateImage("Glow", card.RectTransform, Color.Lerp(ShopLook.Card, MetaLook.Sky, 0.22f));
        glow.Shape = ImageShape.Ellipse;
        glow.RaycastTarget = false;
        // Glow and icon share a centre 120 below the card's top: 20 + 200 / 2 here and 30 + 180 /
        // 2 for the icon. Move or resize one and the other has to follow.
        glow.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(200, 200));
        widget.Icon = UIFactory.CreateSprite("Icon", card.RectTransform, UiSprites.Gem);
        widget.Icon.PreserveAspect = true;
        widget.Icon.RaycastTarget = false;
        widget.Icon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(180, 180));
        widget.RewardText = MetaLook.Label("Amount", card.RectTransform, string.Empty, 52, MetaLook.Text, shadow: true);
        // The anchors span the card's width, so a width of -20 means 20 narrower than the card:
        // 288 - 20 = 268.
        widget.RewardText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(-20, 62));
        widget.NameText = MetaLook.Label("Name", card.RectTransform, string.Empty, 32, MetaLook.MutedText, bold: false);
        widget.NameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -272), new Vector2(-20, 44));
        widget._buy = ShopLook.PriceButton("Buy", card.RectTransform, string.Empty, MetaLook.Teal, MetaLook.DarkText, 250, 90, 18);
        // The price is the button's own label. It has to be found before the PriceLoading call,
        // which pairs it with the spinner.
        widget.PriceText = widget._buy.GetComponentInChildren<Text>(true);
        ShopLook.PriceLoading(widget._buy, widget.PriceText);
        widget.Promotion = ShopLook.Badge(card.RectTransform, new Vector2(-50, -50), 104);
        // The hint gets its type here but no id yet; UpdateProduct registers that.
        widget.Hint = card.SceneObject.AddComponent<HintClickElement>();
        widget.Hint.Type = HintClickElementType.BuyHardCurrency;
        return widget;
    }

    /// <summary>
    /// Fills the card and can be called again for another item. The price is read once per call, so
    /// a later change in the store shows only after a new call.
    /// </summary>
    public void UpdateProduct(IAPItemInfo item)
    {
        Item = item;
        SceneObject.Name = "GemPack_" + item.StoreId;
        if (_buy != null)
        {
            _buy.SceneObject.Name = "Buy_" + item.StoreId;
        }

        // An item without an icon keeps the picture already there, which on a new card is the gem.
        if (Icon != null && item.Icon != null)
        {
            Icon.Sprite = item.Icon;
        }

        if (PriceText != null)
        {
            PriceText.Value = item.GetLocalizePrice();
        }

        Promotion?.SetValue(item.StoreId);
        // With no rewards both the amount and the name stay as they were.
        var entities = item.RewardArray?.GetArray();
        if (entities != null && entities.Length > 0)
        {
            if (RewardText != null)
            {
                // The card shows the first reward alone. Its ready-made amount text wins; when
                // that is null, the plain number is written with spaces.
                RewardText.Value = entities[0].GetRewardItemData().Amount ?? StringUtils.GetNumberWithSpaces(entities[0].Amount);
            }

            if (NameText != null)
            {
                NameText.Value = item.Name ?? string.Empty;
            }
        }

        if (!string.IsNullOrEmpty(item.StoreId))
        {
            Hint?.SetAndRegisterId(item.StoreId);
        }
    }

    /// <summary>
    /// Paired with the removal in OnDisable, so a card that is hidden and shown again still sends
    /// one request per press.
    /// </summary>
    protected override void OnEnable() => _buy?.OnClick.AddListener(OnBuy);

    protected override void OnDisable() => _buy?.OnClick.RemoveListener(OnBuy);

    private void OnBuy()
    {
        if (Item?.StoreId != null)
        {
            // Only asks for the purchase; what it gives is not handled by the card.
            ViewEventBus.Publish(new EventRequestPurchaseIapItem(Item.StoreId));
        }
    }
}

/// <summary>A coin pack card: coins for gems, or for a rewarded ad while the day's ads last.</summary>
public sealed class ShopScItemWidget : Component
{
    /// <summary>
    /// Set by Init. Deinit does not clear it, but needs it to find the ad values the card listens
    /// to.
    /// </summary>
    private SoftCurrencyItemOrigin? _origin;
    /// <summary>
    /// This button and the ad button lie on the same spot; OnTimer shows exactly one of them.
    /// </summary>
    private Button? _gemButton;
    private Button? _adButton;
    private Text? _adCount;
    private Text? _timerText;
    private SceneObject? _timerHolder;
    private Text? _name;
    private Text? _reward;
    private Image? _icon;

    public SoftCurrencyItemOrigin? Origin => _origin;

    public bool AdShown => _adButton != null && _adButton.SceneObject.ActiveSelf;

    public bool GemShown => _gemButton != null && _gemButton.SceneObject.ActiveSelf;

    public string AdCountText => _adCount?.Value ?? string.Empty;

    /// <summary>
    /// The last countdown's text stays in the label after it ends, so the plate's state decides
    /// whether there is a time to report.
    /// </summary>
    public string TimerText => _timerHolder != null && _timerHolder.ActiveSelf ? _timerText?.Value ?? string.Empty : string.Empty;

    /// <summary>
    /// Lays out the card without an item. Init must follow, and it uses the parts made here without
    /// checking them for null, so a coin card has to come from this method.
    /// </summary>
    public static ShopScItemWidget Create(RectTransform parent)
    {
        var card = ShopLook.CardBase("CoinPack", parent, new Vector2(288, 420));
        var widget = card.SceneObject.AddComponent<ShopScItemWidget>();
        var glow = UIFactory.CreateImage("Glow", card.RectTransform, Color.Lerp(ShopLook.Card, MetaLook.Amber, 0.2f));
        glow.Shape = ImageShape.Ellipse;
        glow.RaycastTarget = false;
        glow.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(200, 200));
        widget._icon = UIFactory.CreateSprite("Icon", card.RectTransform, UiSprites.Coin);
        widget._icon.PreserveAspect = true;
        widget._icon.RaycastTarget = false;
        widget._icon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(180, 180));
        widget._reward = MetaLook.Label("Amount", card.RectTransform, string.Empty, 52, MetaLook.Text, shadow: true);
        widget._reward.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(-20, 62));
        widget._name = MetaLook.Label("Name", card.RectTransform, string.Empty, 32, MetaLook.MutedText, bold: false);
        widget._name.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -272), new Vector2(-20, 44));
        widget._gemButton = ShopLook.PriceButton("ScGem", card.RectTransform, string.Empty, MetaLook.Sky, MetaLook.DarkText, 250, 90, 18);
        var gem = UIFactory.CreateSprite("Gem", widget._gemButton.RectTransform, UiSprites.Gem);
        gem.RaycastTarget = false;
        gem.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(54, 54));
        widget._adButton = ShopLook.PriceButton("ScAd", card.RectTransform, "Free", MetaLook.Amber, MetaLook.DarkText, 250, 90, 18);
        var play = UIFactory.CreateSprite("Play", widget._adButton.RectTransform, MetaSprites.Play, MetaLook.DarkText);
        play.RaycastTarget = false;
        play.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(50, 50));
        widget._adCount = MetaLook.Label("AdCount", widget._adButton.RectTransform, string.Empty, 30, MetaLook.DarkText);
        widget._adCount.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(60, 50));
        var timer = UIFactory.CreateImage("Timer", card.RectTransform, Color.Hex("#101933"), 22);
        // The plate starts 24 below the card's top and is 56 high, so it covers the upper part of
        // the icon, which starts at 30.
        timer.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(220, 56));
        widget._timerHolder = timer.SceneObject;
        widget._timerText = MetaLook.Label("TimerText", timer.RectTransform, string.Empty, 32, MetaLook.Text);
        widget._timerText.RectTransform.Stretch();
        return widget;
    }

    public void Init(SoftCurrencyItemOrigin origin)
    {
        // Drops the previous item's listeners while the field still points at it; afterwards they
        // could not be reached, and the old ad timer would go on changing this card.
        Deinit();
        // Set before the listeners are added, since OnCount and OnTimer read it.
        _origin = origin;
        SceneObject.Name = "CoinPack_" + origin.Economy.ID;
        _gemButton!.SceneObject.Name = "ScGem_" + origin.Economy.ID;
        _adButton!.SceneObject.Name = "ScAd_" + origin.Economy.ID;
        // The leading spaces push the number clear of the gem picture at the button's left.
        _gemButton.GetComponentInChildren<Text>(true)!.Value = "   " + StringUtils.GetNumberWithSpaces(origin.GetPurchasePrice());
        _name!.Value = origin.Economy.Name ?? string.Empty;
        _reward!.Value = StringUtils.GetNumberWithSpaces(origin.Economy.SoftCurrencyReward);
        if (origin.Icon != null)
        {
            _icon!.Sprite = origin.Icon;
        }

        var ad = origin.CooldownAdOrigin;
        if (ad != null)
        {
            ad.UseCountToday.AddListener(OnCount, true);
            ad.AdsTimer.AddListener(OnTimer, true);
        }
        else
        {
            // With no ad source nothing reports a time, so this call settles the card: gem button
            // on, ad button and timer off.
            OnTimer(0);
        }
    }

    /// <summary>
    /// Can run repeatedly: Init calls it before taking a new item and OnDestroy calls it at the
    /// end. Without an origin or an ad source it does nothing.
    /// </summary>
    public void Deinit()
    {
        var ad = _origin?.CooldownAdOrigin;
        if (ad != null)
        {
            ad.UseCountToday.RemoveListener(OnCount);
            ad.AdsTimer.RemoveListener(OnTimer);
        }
    }

    protected override void OnEnable()
    {
        _gemButton?.OnClick.AddListener(OnGem);
        _adButton?.OnClick.AddListener(OnAd);
    }

    protected override void OnDisable()
    {
        _gemButton?.OnClick.RemoveListener(OnGem);
        _adButton?.OnClick.RemoveListener(OnAd);
    }

    /// <summary>
    /// The origin comes from outside and may outlive the card, so its values must not keep calling
    /// a destroyed one.
    /// </summary>
    protected override void OnDestroy() => Deinit();

    private void OnTimer(int seconds)
    {
        var ad = _origin?.CooldownAdOrigin;
        // Three cases: no ad source shows the gem button alone; an ad source at 0 seconds shows
        // the ad button alone; an ad source at 90 seconds shows the gem button and the timer, so
        // the pack can still be bought during the wait.
        bool adOn = ad != null && seconds <= 0;
        _adButton!.SceneObject.SetActive(adOn);
        _gemButton!.SceneObject.SetActive(!adOn);
        _timerHolder!.SetActive(ad != null && seconds > 0);
        // At zero the plate is already hidden, so the old text can stay.
        if (seconds > 0)
        {
            _timerText!.Value = TimeSpanUtils.TimeSpanToHhMm(TimeSpan.FromSeconds(seconds));
        }
    }

    private void OnCount(int count)
    {
        if (_origin?.CooldownAdOrigin is { } ad)
        {
            // Shows the ads left and not those used: a limit of 5 with 2 watched gives "3". This
            // changes the number alone; which button shows is decided in OnTimer.
            _adCount!.Value = string.Format(CultureInfo.InvariantCulture, "{0}", ad.MaxCountPerDay - count);
        }
    }

    private void OnGem()
    {
        if (_origin != null)
        {
            // Hands over the whole origin, so the listener has the price and the reward; the card
            // itself takes no gems.
            ViewEventBus.Publish(new EventRequestSCPurchase(_origin));
        }
    }

    private void OnAd()
    {
        if (_origin != null)
        {
            // Only asks for the ad; the count and timer listeners update the card when the
            // origin's values change.
            ViewEventBus.Publish(new EventRequestSCWatchAd(_origin));
        }
    }
}

/// <summary>A gear-chest card of the shop: the chest, its name and its price in gems.</summary>
public sealed class ShopChestCard : Component
{
    public GearChestType Type { get; private set; }

    public static ShopChestCard Create(RectTransform parent, GearChestType type)
    {
        // The type's name goes into the object names, the sprite name and the title, so renaming
        // an enum value changes what the player reads and which picture is looked up.
        var card = ShopLook.CardBase("Chest_" + type, parent, new Vector2(444, 380), ShopLook.CardHigh);
        var widget = card.SceneObject.AddComponent<ShopChestCard>();
        widget.Type = type;
        // A type with no row in the economy still gets a card, with a price of 0.
        var row = EconomyUtils.GetEconomy<GearsEconomy>().GearChests.Find(r => r.Type == type);
        var icon = UIFactory.CreateSprite("Icon", card.RectTransform, "chest_" + type.ToString().ToLowerInvariant());
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(210, 190));
        MetaLook.Label("Name", card.RectTransform, type + " chest", 44, MetaLook.Text, shadow: true)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -206), new Vector2(-20, 56));
        var button = ShopLook.PriceButton("ChestBuy_" + type, card.RectTransform, "   " + StringUtils.GetNumberWithSpaces(row?.Price ?? 0), MetaLook.Sky, MetaLook.DarkText, 300, 90, 18);
        var gem = UIFactory.CreateSprite("Gem", button.RectTransform, UiSprites.Gem);
        gem.RaycastTarget = false;
        gem.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(54, 54));

        // Chests are sold by the gear chests' own card; this stand-in only shows what is on offer.
        button.Interactable = false;
        return widget;
    }
}

/// <summary>An offer bar: the shop's page views of the offers listed at its places; hidden while it holds none.</summary>
public sealed class ShopBundleBar : Component
{
    public RectTransform? Holder { get; set; }

    public List<string> BundlePlaces { get; } = new();

    public string CustomViewID { get; set; } = string.Empty;

    /// <summary>
    /// The views now in the bar; one that is destroyed by itself is removed by OnContainerGone.
    /// </summary>
    public List<BundleViewContainer> Containers { get; } = new();

    /// <summary>
    /// Adds a view but does not show the bar, so UpdateView has to be called once the offers are
    /// in.
    /// </summary>
    public void AddBundle(IapEconomyData row, ActiveIapModel offer)
    {
        var container = BundleViewService.CreateBundleContainer(row.StoreId, true, CustomViewID, Holder);
        // An offer for which no view can be made is passed over, so the bar may hold fewer views
        // than it was given offers.
        if (container == null)
        {
            return;
        }

        // Each view here gets a single offer, unlike a window page, which can hold a whole group.
        container.SetData(new List<(IapEconomyData, ActiveIapModel)> { (row, offer) });
        container.OnDestroyed += OnContainerGone;
        Containers.Add(container);
    }

    public void UpdateView() => SceneObject.SetActive(Containers.Count > 0);

    public void ClearContent()
    {
        foreach (var container in Containers)
        {
            // Unhooked before the destroy: OnContainerGone removes from the same list this loop
            // walks, which would break the loop.
            container.OnDestroyed -= OnContainerGone;
            if (!container.IsDestroyed)
            {
                container.SceneObject.Destroy();
            }
        }

        Containers.Clear();
        UpdateView();
    }

    private void OnContainerGone(BundleViewContainer container)
    {
        // The bar is checked again after the removal, so it hides itself when the last view goes.
        Containers.Remove(container);
        UpdateView();
    }
}
