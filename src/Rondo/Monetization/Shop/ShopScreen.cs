/*
 * Builds the shop popup once and fills it with cards at each showing. Build creates the sections
 * in a single scroll; OnShow spawns the cards, chooses a target from the ShopArgs and refills the
 * offer bars, and OnShowLate starts the glide to that target. Relayout stacks the sections, asking
 * each ShopSection to place its items in rows and report its height. The glide needs that layout
 * first, because scroll positions are computed from the resulting sizes. OnHide destroys the cards
 * and empties the lists, which the next OnShow only appends to.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>A section of the shop that can be scrolled to.</summary>
public sealed class ShopBarInfo
{
    /// <summary>
    /// Two entries may share one Focus under different types, as AddBar does for an alias; lookups
    /// take the first entry whose type matches.
    /// </summary>
    public ShopBarType Type;
    public RectTransform? Focus;
    public ShopTabType Tab;
}

/// <summary>
/// The shop: one vertical scroll with the special offers, the gear chests, the gem packs, the coin packs and the
/// other offers, each section with its heading. It can be pointed at a section or at a gem pack; the scroll glides
/// there after a short pause. Cards are made afresh at every showing; the offer bars refill whenever offers change
/// or something is bought while it shows.
/// </summary>
public sealed class ShopScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/ShopScreen";
    public const float Width = 936f;
    private const float Gap = 28f;
    private const float HeadingHeight = 96f;

    private readonly List<ShopIAPCurrencyWidget> _gemCards = new();
    private readonly List<ShopScItemWidget> _scCards = new();
    /// <summary>
    /// Holds either GearChestItemWidget or ShopChestCard, hence the common base type; OnHide calls
    /// Deinit on the former only.
    /// </summary>
    private readonly List<Component> _chestCards = new();
    /// <summary>
    /// The latest request, kept so that RedirectToBar can change it and send it again.
    /// </summary>
    private ShopArgs? _args;
    private RectTransform? _target;
    private Tween? _scrollTween;
    /// <summary>
    /// Keeps a repeated OnShow from adding second handlers; OnHide resets it so the next showing
    /// subscribes again.
    /// </summary>
    private bool _subscribed;

    public override PopupType Type => PopupType.ShopScreen;

    public override bool IsBackButtonAvailable => false;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public ScrollRect? Scroll { get; private set; }

    public List<ShopBarInfo> Bars { get; } = new();

    public List<ShopBundleBar> BundleBars { get; } = new();

    public RectTransform? ChestContainer { get; private set; }

    public RectTransform? GemContainer { get; private set; }

    public RectTransform? ScContainer { get; private set; }

    /// <summary>The element the scroll goes to next (a section or a gem pack), or null.</summary>
    public RectTransform? Target => _target;

    public IReadOnlyList<ShopIAPCurrencyWidget> GemCards => _gemCards;

    public IReadOnlyList<ShopScItemWidget> ScCards => _scCards;

    public static SceneObject Build()
    {
        var screen = MetaLook.CreatePopup<ShopScreen>("ShopScreen", out var panel);
        MetaLook.ScreenFrame(panel, "Shop", MetaLook.Amber, out var card);
        var scroll = UIFactory.CreateScrollView("ShopScroll", card, vertical: true);
        scroll.RectTransform.Stretch(24, 24, 24, 24);
        scroll.MovementType = MovementType.Clamped;
        screen.Scroll = scroll;
        var content = scroll.Content!;

        screen.AddBar(content, "Special offers", ShopBarType.BundlesTimeLimited, new[] { "BundlesTimeLimited" });
        screen.ChestContainer = screen.AddSection(content, "Chests", ShopBarType.Chest);
        screen.GemContainer = screen.AddSection(content, "Gems", ShopBarType.Gems);
        screen.ScContainer = screen.AddSection(content, "Coins", ShopBarType.SoftCurrency);
        // Requests for BundlesRegular and for Managers both lead to this section, and it takes
        // offers placed under either name.
        screen.AddBar(content, "More offers", ShopBarType.BundlesRegular, new[] { "BundlesRegular", "Managers" }, ShopBarType.Managers);
        return screen.SceneObject;
    }

    /// <summary>
    /// Picks the scroll target and, when forced, starts the glide at once. The section is looked up
    /// after the gem pack, so it wins when both are given and found. A request that matches nothing
    /// leaves the earlier target in place.
    /// </summary>
    public void Redirect(ShopArgs args, bool force)
    {
        _args = args;
        if (!string.IsNullOrWhiteSpace(args.CustomId))
        {
            // Only cards already spawned can be found, so OnShow must fill the gem cards before it
            // calls this method.
            var card = _gemCards.Find(c => c.Item?.StoreId == args.CustomId);
            if (card != null)
            {
                _target = card.RectTransform;
            }
        }

        if (args.ShopBarType != ShopBarType.None && Bars.Find(b => b.Type == args.ShopBarType) is { Focus: { } focus })
        {
            _target = focus;
        }

        if (force)
        {
            ScrollToTarget();
        }
    }

    /// <summary>
    /// Edits the stored arguments object in place, so its other holders see the change too.
    /// Clearing CustomId keeps a gem pack from an earlier request from being targeted again.
    /// </summary>
    public void RedirectToBar(int barType)
    {
        var args = _args ?? new ShopArgs();
        args.CustomId = string.Empty;
        args.ShopBarType = (ShopBarType)barType;
        Redirect(args, true);
    }

    /// <summary>The vertical position (1 at the top) that centres <paramref name="target"/> in the view, clamped.</summary>
    public float NormalizedPositionOf(RectTransform target)
    {
        // The sizes read here are only current after Relayout, so call that first.
        var content = Scroll!.Content!;
        float contentHeight = content.SizeDelta.Y;
        float view = Scroll.ViewRect.Rect.Height;
        float slack = contentHeight - view;
        // Content no taller than the view cannot scroll; returning the top also avoids dividing by
        // zero below.
        if (slack <= 0)
        {
            return 1f;
        }

        // Y grows upwards and the anchored position is that of the pivot, so the pivot's distance
        // from the middle is taken out. With the pivot at the top (1), position -500 and height
        // 400, the centre lies 500 + 200 = 700 below the parent's top.
        float centreFromTop = -(target.AnchoredPosition.Y - target.SizeDelta.Y * (target.Pivot.Y - 0.5f));
        var parent = target.Parent as RectTransform;
        // A gem card sits in an Items holder inside a section, so each ancestor's offset is added
        // until the content is reached. This relies on those ancestors being anchored and pivoted
        // at their top edge, as Relayout and AddSection place them.
        while (parent != null && parent != content)
        {
            centreFromTop -= parent.AnchoredPosition.Y;
            parent = parent.Parent as RectTransform;
        }

        // With content 3000 high and a view of 1000, the slack is 2000: a centre at 1200 gives
        // offset 700 and result 0.65, while a centre at 300 gives -200, clamped to 0, and result
        // 1.
        float offset = Math.Clamp(centreFromTop - view / 2, 0, slack);
        return 1f - offset / slack;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Opened without ShopArgs, the shop still shows the service's coin packs, or none when
        // there is no service.
        var shopArgs = args as ShopArgs ?? new ShopArgs { SoftCurrencyItems = ServiceLocator.Get<ShopService>()?.SoftCurrencyItems ?? new List<SoftCurrencyItemOrigin>() };
        _target = null;
        FillChests();
        SpawnGemCards(shopArgs);
        SpawnScCards(shopArgs);
        if (shopArgs.ShopBarType != ShopBarType.None && Bars.Find(b => b.Type == shopArgs.ShopBarType) is { Focus: { } focus })
        {
            _target = focus;
        }

        // Not forced: the target is only recorded here, and OnShowLate does the scrolling.
        Redirect(shopArgs, false);
        if (!_subscribed)
        {
            Subscribe<EventIapItemPurchased>(_ => RefreshSpecialOffers());
            Subscribe<EventBundlesUpdated>(_ => RefreshSpecialOffers());
            _subscribed = true;
        }

        RefreshSpecialOffers();
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        ScrollToTarget();
    }

    protected override void OnHide()
    {
        _subscribed = false;
        foreach (var card in _scCards)
        {
            card.Deinit();
            card.SceneObject.Destroy();
        }

        foreach (var card in _gemCards)
        {
            card.SceneObject.Destroy();
        }

        foreach (var card in _chestCards)
        {
            (card as GearChestItemWidget)?.Deinit();
            card.SceneObject.Destroy();
        }

        _scCards.Clear();
        _gemCards.Clear();
        _chestCards.Clear();
        foreach (var bar in BundleBars)
        {
            bar.ClearContent();
        }

        base.OnHide();
    }

    /// <summary>Empties the offer bars and fills them again from the visible offers, by priority.</summary>
    public void RefreshSpecialOffers()
    {
        foreach (var bar in BundleBars)
        {
            bar.ClearContent();
        }

        var visible = ServiceLocator.Get<BundleViewService>()?.GetBundlesArray() ?? new Dictionary<IapEconomyData, ActiveIapModel>();
        // A stable order by priority: equal priorities keep the visible order.
        var ordered = visible.OrderBy(static kv => kv.Key.Priority).ToList();
        foreach (var (row, offer) in ordered)
        {
            // An offer that names no place belongs to no bar.
            if (row.BundlePlace.Count == 0)
            {
                continue;
            }

            foreach (var bar in BundleBars)
            {
                // An offer goes to each bar that serves one of its places, so one row can appear
                // in more than one section.
                foreach (var place in row.BundlePlace)
                {
                    if (bar.BundlePlaces.Contains(place))
                    {
                        bar.AddBundle(row, offer);
                    }
                }

                bar.UpdateView();
            }
        }

        // Needed when there was no placed offer to loop over: the emptied bars must still be
        // updated before Relayout measures the sections.
        foreach (var bar in BundleBars)
        {
            bar.UpdateView();
        }

        Relayout();
    }

    private void ScrollToTarget()
    {
        Relayout();
        // Captured now, so a later change of the field does not redirect the callback already
        // queued.
        var target = _target;
        CoroutineHelper.NextUpdate(() =>
        {
            // The popup may have been hidden before the next update, and its gem cards destroyed
            // with it.
            if (target == null || Scroll == null || target.IsDestroyed)
            {
                return;
            }

            // Two glides must not write the same scroll position. The old one is killed before the
            // field is assigned, because its OnKill callback sets that field to null.
            _scrollTween?.Kill();
            var scroll = Scroll;
            // Worked out once, so a relayout during the glide does not move the end point.
            float end = NormalizedPositionOf(target);
            _scrollTween = Tween.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, 0.25f)
                .SetEase(Ease.OutCubic).SetDelay(0.2f).SetTarget(scroll)
                .OnKill(() => _scrollTween = null);
        });
    }

    /// <summary>One gear-chest card per chest kind the chest service keeps; the stand-in cards only when it keeps none.</summary>
    private void FillChests()
    {
        var chests = MetaViewVars.Current.GearChests.Value;
        foreach (var chest in chests)
        {
            var card = Runtime.Templates.Instantiate(GearChestItemWidget.PrefabPath, ChestContainer)?.GetComponent<GearChestItemWidget>();
            if (card == null)
            {
                continue;
            }

            card.SourceType = OperationSourceType.Shop;
            var size = RectTransform.Of(card.SceneObject).SizeDelta;
            // Widens the card to the full row, 936 - 2 * 12 = 912, so that ShopSection.Layout
            // gives each chest a row of its own; the template's height is kept.
            RectTransform.Of(card.SceneObject).SizeDelta = new Vector2(Width - 2 * ShopSection.Inset, size.Y);
            card.Init(chest);
            _chestCards.Add(card);
        }

        if (_chestCards.Count > 0)
        {
            return;
        }

        foreach (var type in ChestRows())
        {
            _chestCards.Add(ShopChestCard.Create(ChestContainer!, type));
        }
    }

    /// <summary>
    /// The distinct chest types of the economy rows, in order of first appearance.
    /// </summary>
    private static List<GearChestType> ChestRows()
    {
        var types = new List<GearChestType>();
        foreach (var row in EconomyUtils.GetEconomy<GearsEconomy>().GearChests)
        {
            if (!types.Contains(row.Type))
            {
                types.Add(row.Type);
            }
        }

        return types;
    }

    private void SpawnGemCards(ShopArgs args)
    {
        foreach (var item in MonetizationViewVars.Current.ActiveIapItems.Value)
        {
            if (item.BundleType != BundleType.Gem)
            {
                continue;
            }

            var card = ShopIAPCurrencyWidget.Create(GemContainer!);
            card.UpdateProduct(item);
            _gemCards.Add(card);
            if (item.StoreId == args.CustomId)
            {
                _target = card.RectTransform;
            }
        }
    }

    private void SpawnScCards(ShopArgs args)
    {
        foreach (var origin in args.SoftCurrencyItems)
        {
            var card = ShopScItemWidget.Create(ScContainer!);
            card.Init(origin);
            _scCards.Add(card);
        }
    }

    /// <summary>Lays the sections out top to bottom and sizes the scroll content to them.</summary>
    private void Relayout()
    {
        if (Scroll?.Content is not { } content)
        {
            return;
        }

        float y = 0;
        foreach (var child in content.Children)
        {
            // Inactive sections take up no room, not even a gap.
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var section = (RectTransform)child;
            // Layout also places the section's items, so this call is needed for more than the
            // height. A child without a ShopSection keeps its own height.
            float height = section.SceneObject.GetComponent<ShopSection>()?.Layout() ?? section.SizeDelta.Y;
            section.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -y), new Vector2(Width, height));
            y += height + Gap;
        }

        // The gap after the last section stays in the total: heights 300 and 500 put the second
        // section at -328 and make the content 300 + 28 + 500 + 28 + 40 = 896 high.
        content.SizeDelta = new Vector2(content.SizeDelta.X, y + 40);
    }

    /// <summary>
    /// Returns the holder for the items, not the section itself, while the Bars entry points at the
    /// section so that scrolling there takes in the heading.
    /// </summary>
    private RectTransform AddSection(RectTransform content, string title, ShopBarType type)
    {
        var section = UIFactory.Create("Section_" + type, content);
        var layout = section.SceneObject.AddComponent<ShopSection>();
        var heading = MetaLook.Label("Heading", section, title, 56, MetaLook.Text, Alignment.MiddleLeft, shadow: true);
        heading.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(-16, HeadingHeight));
        var accent = UIFactory.CreateImage("Rule", section, MetaLook.Amber, 4);
        accent.RaycastTarget = false;
        accent.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -HeadingHeight + 6), new Vector2(120, 8));
        var holder = UIFactory.Create("Items", section);
        // Starts 96 + 12 = 108 below the section's top, the same 108 that ShopSection.Layout adds
        // to its result; change them together. The height stays zero until Layout sets it.
        holder.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -HeadingHeight - 12), new Vector2(0, 0));
        layout.Items = holder;
        Bars.Add(new ShopBarInfo { Type = type, Focus = section });
        return holder;
    }

    private void AddBar(RectTransform content, string title, ShopBarType type, string[] places, ShopBarType? alias = null)
    {
        var holder = AddSection(content, title, type);
        // The bar component sits on the section, one level above the holder that receives its
        // offers.
        var bar = holder.Parent!.SceneObject.AddComponent<ShopBundleBar>();
        bar.Holder = holder;
        bar.BundlePlaces.AddRange(places);
        BundleBars.Add(bar);
        if (alias is { } a)
        {
            Bars.Add(new ShopBarInfo { Type = a, Focus = (RectTransform)holder.Parent });
        }

        bar.UpdateView();
    }
}

/// <summary>A shop section: its heading and its items laid out in rows.</summary>
public sealed class ShopSection : Component
{
    public RectTransform? Items { get; set; }

    /// <summary>Space kept free at the left and right of the rows (badges stand out of their cards).</summary>
    public const float Inset = 12f;

    /// <summary>Places the items in rows of as many as fit, and returns the section's height.</summary>
    public float Layout()
    {
        if (Items == null)
        {
            return 100;
        }

        float x = 0, y = 0, rowHeight = 0;
        foreach (var child in Items.Children)
        {
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var item = (RectTransform)child;
            var size = item.SizeDelta;
            // The x > 0 test lets an item wider than the row stand alone instead of leaving an
            // empty row before it. The limit is 936 - 24 + 1 = 913, the 1 being tolerance: three
            // items 288 wide end at 912 and fit, and a fourth would start at 936 and wraps.
            if (x > 0 && x + size.X > ShopScreen.Width - 2 * Inset + 1)
            {
                x = 0;
                y += rowHeight + 24;
                rowHeight = 0;
            }

            item.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + Inset, -y), size);
            x += size.X + 24;
            rowHeight = Math.Max(rowHeight, size.Y);
        }

        // y counts only finished rows, so the last row's height is added here; with no active
        // items the height is 0 and the section returns 108.
        float height = y + rowHeight;
        Items.SizeDelta = new Vector2(0, height);
        return 108 + height;
    }
}
