/*
 * Builds the offer pages in two shapes, window and shop bar, and registers one template of each
 * per style. A template makes only an empty page with a BundleViewContainer and hands it a slot
 * builder; the cards appear later, when the container's SetData calls that builder until it has a
 * slot for each pair. A slot builder lays out one card and returns its widgets in a
 * BundleViewParams, whose Init and update methods then fill in texts, rewards and states. Titles,
 * prices and reward lines therefore start empty or hidden, and the numbers here are layout only.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The offers' page views, built in code: a large card for the offer window and a wide card for the shop's bars, in
/// the colour of each offer style. Every template path the bundle settings name is registered here.
/// </summary>
public static class BundlePageViews
{
    /// <summary>
    /// Start of each path registered here; the style completes it, as in
    /// Prefabs/UI/Bundles/BundleShopView_Starter.
    /// </summary>
    public const string Root = "Prefabs/UI/Bundles/";

    /// <summary>
    /// Each entry yields two templates, and its name becomes part of the template path, so renaming
    /// a style changes the path that the bundle settings have to name.
    /// </summary>
    private static readonly (string Style, Color Accent)[] Styles =
    {
        ("Default", UiPalette.Sky),
        ("Starter", UiPalette.Amber),
        ("Chests", UiPalette.Lavender),
        ("NoAds", UiPalette.Coral),
    };

    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var (style, accent) in Styles)
        {
            // The loop variables are new in each pass, so each stored builder keeps its own style
            // and accent.
            templates.Register(Root + "BundleView_" + style, () => Build(style, accent, shop: false));
            templates.Register(Root + "BundleShopView_" + style, () => Build(style, accent, shop: true));
        }
    }

    /// <summary>
    /// Makes the page without slots: how many it needs is known only when SetData brings the
    /// offers.
    /// </summary>
    private static SceneObject Build(string style, Color accent, bool shop)
    {
        var root = UIFactory.Create((shop ? "BundleShopView_" : "BundleView_") + style);
        root.SceneObject.Layer = UiLayers.UI;
        var view = root.SceneObject.AddComponent<BundleViewContainer>();
        if (shop)
        {
            root.SizeDelta = new Vector2(912, 330);
            // The slot index is dropped because a shop card stretches over the whole bar; a second
            // slot on the same page would lie on top of the first.
            view.SlotBuilder = (c, i) => ShopSlot(RectTransform.Of(c.SceneObject), accent);
        }
        else
        {
            root.Stretch();
            view.SlotBuilder = (c, i) => WindowSlot(RectTransform.Of(c.SceneObject), accent, i);
        }

        return root.SceneObject;
    }

    /// <summary>
    /// Lays out the wide card for a bar of 912 by 330: picture on the left, title and rewards in
    /// the middle, countdown above the buy button on the right.
    /// </summary>
    private static BundleViewParams ShopSlot(RectTransform parent, Color accent)
    {
        var card = MetaLook.Card("Offer", parent, Color.Lerp(MetaLook.Panel, accent, 0.16f), 40, shadow: true, shadowDepth: 10);
        card.OutlineColor = Color.Lerp(accent, Color.White, 0.2f);
        card.OutlineWidth = 4;
        card.RectTransform.Stretch();
        var c = card.RectTransform;
        var slot = new BundleViewParams { Root = card.SceneObject };
        var disc = UIFactory.CreateImage("Disc", c, Color.Lerp(MetaLook.Panel, accent, 0.35f));
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 10), new Vector2(230, 230));
        slot.Icon = UIFactory.CreateSprite("Icon", disc.RectTransform, UiSprites.Gem);
        slot.Icon.PreserveAspect = true;
        slot.Icon.RaycastTarget = false;
        slot.Icon.RectTransform.Stretch(14, 14, 14, 14);
        slot.Title = MetaLook.Label("Title", c, string.Empty, 46, MetaLook.Text, Alignment.MiddleLeft, shadow: true);
        // The anchors span the card's width, so the size is relative: 912 - 540 leaves 372, from x
        // 280 to 652, just short of the countdown, which begins at 912 - 24 - 230 = 658.
        slot.Title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(280, -24), new Vector2(-540, 70));
        for (int i = 0; i < 4; i++)
        {
            // Two columns, filled row by row: indexes 0 to 3 give (280, -110), (490, -110), (280,
            // -174) and (490, -174). The step of 210 has to stay above the line width of 206.
            slot.LinePlaces.Add(new Vector2(280 + (i % 2) * 210, -110 - (i / 2) * 64));
        }

        // One line is made per entry of LineKinds, more than there are places, since which kinds
        // an offer grants is not known yet. They share the first place until UpdateRewards moves
        // the ones in use.
        for (int i = 0; i < LineKinds.Length; i++)
        {
            slot.RewardTexts.Add(RewardLine(c, slot.LinePlaces[0], 206, 34));
        }

        ConfigureLines(slot.RewardTexts);
        slot.Timer = Timer(c, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(230, 60), 32);
        var buy = MetaLook.WideButton("Buy", c, string.Empty, MetaLook.Teal, MetaLook.DarkText, 44);
        buy.RectTransform.SetPlacement(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 28), new Vector2(250, 100));
        slot.PurchaseButton = buy;
        // The label is made inside WideButton, so it is looked up among the button's children,
        // inactive ones included.
        slot.PriceText = buy.GetComponentInChildren<Text>(true);
        ShopLook.PriceLoading(buy, slot.PriceText);
        // Same corner, offset and size as the buy button, because UpdatePrice shows one in place
        // of the other; move both together.
        slot.PurchasedState = Purchased(c, new Vector2(1, 0), new Vector2(-24, 28), new Vector2(250, 100));
        slot.Promotion = Badge(c, new Vector2(0, 1), new Vector2(40, -40), 120);
        // An invisible strip, 270 wide and as high as the card, makes the picture side clickable
        // for the preview. It ends before the title's left edge at 280.
        var preview = UIFactory.CreateImage("Preview", c, Color.Clear);
        preview.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(270, 0));
        slot.BundlePreviewButton = preview.SceneObject.AddComponent<BundlePreviewButton>();
        slot.BundlePreviewButton.Button = preview.SceneObject.AddComponent<Button>();
        slot.BundlePreviewButton.Button.Transition = Transition.None;
        return slot;
    }

    /// <summary>
    /// Lays out the tall card of the offer window. It has no preview button, so BundlePreviewButton
    /// stays null and Init passes over it.
    /// </summary>
    private static BundleViewParams WindowSlot(RectTransform parent, Color accent, int index)
    {
        var card = MetaLook.Card("Offer" + index, parent, MetaLook.Panel, 56, shadow: true, shadowDepth: 22);
        card.OutlineColor = accent;
        card.OutlineWidth = 6;
        // Each further card sits 40 lower, at y 40, 0, -40 and so on, so that stacked cards of a
        // group do not coincide.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40 - index * 40), new Vector2(900, 1180));
        var c = card.RectTransform;
        var slot = new BundleViewParams { Root = card.SceneObject };
        var ribbon = MetaLook.Card("Ribbon", c, accent, 40, shadow: true, shadowDepth: 10);
        // The pivot is the ribbon's centre, placed on the card's top edge: half of its 130 height
        // stands above the card.
        ribbon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 130));
        slot.Title = MetaLook.Label("Title", ribbon.RectTransform, string.Empty, 62, MetaLook.DarkText);
        slot.Title.RectTransform.Stretch(20, 20, 0, 0);
        var disc = UIFactory.CreateImage("Disc", c, Color.Lerp(MetaLook.Panel, accent, 0.3f));
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(380, 380));
        slot.Icon = UIFactory.CreateSprite("Icon", disc.RectTransform, UiSprites.Gem);
        slot.Icon.PreserveAspect = true;
        slot.Icon.RaycastTarget = false;
        slot.Icon.RectTransform.Stretch(24, 24, 24, 24);
        var lines = UIFactory.CreateImage("Rewards", c, MetaLook.Row, 32);
        lines.RaycastTarget = false;
        // Starts 30 below the disc, which ends at 110 + 380 = 490, and ends at 820. On a card 1180
        // high that leaves 360 at the bottom for the countdown (250 to 326) and the button (80 to
        // 220).
        lines.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(780, 300));
        for (int i = 0; i < 6; i++)
        {
            // Three rows of two, relative to the rewards panel. The last place is (410, -204); a
            // line of 360 by 70.4 there ends at x 770 and y -274.4, inside the panel's 780 by 300.
            slot.LinePlaces.Add(new Vector2(30 + (i % 2) * 380, -20 - (i / 2) * 92));
        }

        for (int i = 0; i < LineKinds.Length; i++)
        {
            slot.RewardTexts.Add(RewardLine(lines.RectTransform, slot.LinePlaces[0], 360, 44));
        }

        ConfigureLines(slot.RewardTexts);
        slot.Timer = Timer(c, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(360, 76), 40);
        var buy = MetaLook.WideButton("Buy", c, string.Empty, MetaLook.Teal, MetaLook.DarkText, 58);
        buy.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(520, 140));
        slot.PurchaseButton = buy;
        slot.PriceText = buy.GetComponentInChildren<Text>(true);
        ShopLook.PriceLoading(buy, slot.PriceText);
        slot.PurchasedState = Purchased(c, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(520, 140));
        slot.Promotion = Badge(c, new Vector2(1, 1), new Vector2(-70, -150), 180);
        return slot;
    }

    /// <summary>The reward lines of an offer slot: one per kind of entity an offer grants.</summary>
    private static readonly (RewardType Type, CurrencyType Currency, string Pattern)[] LineKinds =
    {
        (RewardType.Currency, CurrencyType.Soft, "{0}"),
        (RewardType.Currency, CurrencyType.Hard, "{0}"),
        (RewardType.GearChest, default, "{0}"),
        (RewardType.GearChest, default, "{0}"),
        (RewardType.Token, default, "{0}"),
        (RewardType.Token, default, "{0}"),
        (RewardType.Gear, default, "{0}"),
        (RewardType.Manager, default, "No more ads"),
    };

    /// <summary>
    /// Pairs lines with LineKinds by index, so the list must not be longer than that table. Kinds
    /// listed twice give an offer two lines of that kind, as UpdateRewards uses each line once.
    /// </summary>
    private static void ConfigureLines(List<BundleRewardView> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i].RewardType = LineKinds[i].Type;
            lines[i].CurrencyType = LineKinds[i].Currency;
            lines[i].Pattern = LineKinds[i].Pattern;
        }
    }

    /// <summary>
    /// Makes one hidden line of icon and text, all sized from the font size: at 34 the line is 54.4
    /// high, the icon 47.6 wide, and the text starts at 54.4.
    /// </summary>
    private static BundleRewardView RewardLine(RectTransform parent, Vector2 position, float width, float size)
    {
        var line = UIFactory.Create("RewardLine", parent);
        line.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), position, new Vector2(width, size * 1.6f));
        var view = line.SceneObject.AddComponent<BundleRewardView>();
        view.Icon = UIFactory.CreateSprite("Icon", line, UiSprites.Coin);
        view.Icon.PreserveAspect = true;
        view.Icon.RaycastTarget = false;
        view.Icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size * 1.4f, size * 1.4f));
        view.Text = MetaLook.Label("Text", line, string.Empty, size, MetaLook.Text, Alignment.MiddleLeft);
        view.Text.RectTransform.Stretch(size * 1.6f, 0, 0, 0);
        view.ClickButton = line.SceneObject.AddComponent<Button>();
        view.ClickButton.Transition = Transition.None;
        // The clear image gives the button a graphic over the whole line without drawing anything.
        line.SceneObject.AddComponent<Image>().Color = Color.Clear;
        view.ClickButton.TargetGraphic = line.SceneObject.GetComponent<Image>();
        line.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes the countdown box only; the container's UpdateView starts it or hides it when the
    /// offer has no time condition.
    /// </summary>
    private static BundleTimer Timer(RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize)
    {
        // A corner radius of half the height gives fully round ends.
        var box = UIFactory.CreateImage("Timer", parent, Color.Hex("#101933"), size.Y / 2);
        box.RaycastTarget = false;
        box.RectTransform.SetPlacement(anchor, anchor, pivot, position, size);
        // A clock, not the spinner: the spinner means "waiting for the store" to a player, right above the price.
        var clock = UIFactory.CreateSprite("Clock", box.RectTransform, "ui_timer");
        clock.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(size.Y * 0.7f, size.Y * 0.7f));
        var timer = box.SceneObject.AddComponent<BundleTimer>();
        timer.TimerText = MetaLook.Label("TimerText", box.RectTransform, string.Empty, fontSize, MetaLook.Text);
        timer.TimerText.RectTransform.Stretch(size.Y * 0.8f, 12, 0, 0);
        return timer;
    }

    /// <summary>
    /// The anchor also serves as the pivot, so the box grows inwards from the corner or edge it is
    /// tied to. It starts hidden and is switched by UpdatePrice.
    /// </summary>
    private static SceneObject Purchased(RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var done = UIFactory.CreateImage("Purchased", parent, MetaLook.Row, size.Y * 0.36f);
        done.RectTransform.SetPlacement(anchor, anchor, anchor, position, size);
        MetaLook.Label("Text", done.RectTransform, "Owned", size.Y * 0.4f, MetaLook.Teal).RectTransform.Stretch();
        done.SceneObject.SetActive(false);
        return done.SceneObject;
    }

    /// <summary>
    /// The position is that of the badge's centre. In the window, 70 from the right edge with a
    /// radius of 90 lets it stick out by 20; the shop badge does the same at its top left corner.
    /// </summary>
    private static BundlePromotion Badge(RectTransform parent, Vector2 anchor, Vector2 position, float size)
    {
        var badge = UIFactory.CreateImage("Promotion", parent, MetaLook.Coral);
        badge.Shape = ImageShape.Ellipse;
        badge.OutlineWidth = 5;
        badge.OutlineColor = Color.Hex("#FFE0D6");
        badge.RaycastTarget = false;
        badge.RectTransform.SetPlacement(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        badge.RectTransform.LocalRotation = -0.2f;
        var promotion = badge.SceneObject.AddComponent<BundlePromotion>();
        promotion.Text = MetaLook.Label("Text", badge.RectTransform, string.Empty, size * 0.24f, MetaLook.Text);
        promotion.Text.RectTransform.Stretch(8, 8, 8, 8);
        return promotion;
    }
}
