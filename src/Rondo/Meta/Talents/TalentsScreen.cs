/*
 * Shows the talents as a scrolling grid of cards, sells the next random talent upgrade and
 * explains one talent in a popup. OnShow takes a TalentsOrigin, fills the grid from a view pool
 * and listens to the price, which drives the button's text, visibility and colour. A draw is
 * published as a request; when EventTalentUpgraded comes back, the cards are sorted and laid out
 * again. Each card listens to its own talent's level, so it must be released or bound anew before
 * it shows another talent. The two card popups share a base that fills one fixed card and its
 * texts from the talent passed in.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Meta;

/// <summary>One talent as a card: locked until its first level, then its icon, name and a star per level.</summary>
public sealed class TalentCardView : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/TalentCardView";
    /// <summary>
    /// Caps the stars a card can light, whatever the economy's top level is: a talent at level 12
    /// still shows ten.
    /// </summary>
    public const int StarCount = 10;

    private readonly List<SceneObject> _stars = new();
    /// <summary>
    /// One background per rarity, stacked on the same spot; Initialize switches on the one that
    /// matches the talent and hides the others.
    /// </summary>
    private readonly List<(RarityType Type, SceneObject Decoration)> _rarities = new();
    /// <summary>
    /// The talent whose level this card listens to, or null for a placeholder. Setting it without
    /// moving the listener would leave the card following the wrong talent.
    /// </summary>
    private TalentViewOrigin? _origin;

    public SceneObject? LockState { get; set; }

    public SceneObject? UnlockState { get; set; }

    public Image? Icon { get; set; }

    public Text? NameText { get; set; }

    public Button? InfoButton { get; set; }

    public RectTransform? Content { get; set; }

    public TalentViewOrigin? Origin => _origin;

    public IReadOnlyList<SceneObject> Stars => _stars;

    /// <summary>Shows the talent, or the locked placeholder for none.</summary>
    public void Initialize(TalentViewOrigin? origin)
    {
        // Cards are reused, so the listener on the previous talent goes first; otherwise that
        // talent's next level would repaint the stars of this one.
        Release();
        _origin = origin;
        if (origin == null)
        {
            SceneObject.Name = "TalentCard_Placeholder";
            LockState.SetActiveSafe(true);
            UnlockState.SetActiveSafe(false);
            // A placeholder has no rarity, and a reused card may still have the last talent's
            // background switched on.
            foreach (var (_, decoration) in _rarities)
            {
                decoration.SetActive(false);
            }

            return;
        }

        SceneObject.Name = "TalentCard_" + origin.Id.ToString(CultureInfo.InvariantCulture);
        if (Icon != null)
        {
            Icon.Sprite = origin.Icon;
            // A talent without an icon switches the image off, and a reused card switches it on
            // again for the next talent that has one.
            Icon.Enabled = origin.Icon != null;
        }

        if (NameText != null)
        {
            NameText.Value = origin.Name;
        }

        foreach (var (type, decoration) in _rarities)
        {
            decoration.SetActive(type == origin.Rarity);
        }

        // For a real talent the lock, the unlocked face and the stars are set in OnLevel alone, so
        // this registration is what makes the card show its level.
        origin.Level.AddListener(OnLevel);
    }

    /// <summary>
    /// Data of another type, or null, becomes null through the cast and gives the locked
    /// placeholder instead of an exception.
    /// </summary>
    public override void Initialize(object? data) => Initialize(data as TalentViewOrigin);

    public override void OnReleased()
    {
        // A card that goes back to the pool must stop listening, or its talent would keep it
        // referenced and go on changing a card that is not on show.
        Release();
        base.OnReleased();
    }

    /// <summary>
    /// 300 wide gives 360 high, the same as the grid's cell size in TalentsScreen.Build; change the
    /// two together.
    /// </summary>
    public static SceneObject BuildTemplate() => Build(null, 300f).SceneObject;

    /// <summary>
    /// Sizes inside the card are mostly fractions of the width, so one builder serves the grid at
    /// 300 by 360 and the popups at 380 by 456.
    /// </summary>
    public static TalentCardView Build(Transform? parent, float width)
    {
        float height = width * 1.2f;
        var root = UIFactory.Create("TalentCardView", parent);
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(width, height);
        var view = root.SceneObject.AddComponent<TalentCardView>();
        var content = UIFactory.Create("Content", root).Stretch();
        view.Content = content;
        foreach (var rarity in Enum.GetValues<RarityType>())
        {
            var card = MetaUi.Card("Rarity_" + rarity, content, MetaUi.RarityBack(rarity), 32, shadow: true, shadowDepth: 8);
            card.OutlineWidth = 6;
            card.OutlineColor = MetaUi.RarityOutline(rarity);
            // The card's images let taps through, so that the transparent info button laid over
            // the whole card receives them.
            card.RaycastTarget = false;
            card.RectTransform.Stretch();
            view._rarities.Add((rarity, card.SceneObject));
        }

        // Created after the rarity backgrounds, so on a talent at level 0 it lies over the
        // background that Initialize has switched on.
        var locked = MetaUi.Card("LockState", content, UiPalette.Track, 32, shadow: false);
        locked.RaycastTarget = false;
        locked.RectTransform.Stretch();
        var lockIcon = UIFactory.CreateSprite("Lock", locked.RectTransform, MetaUi.LockSprite, UiPalette.PanelEdge);
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width * 0.36f, width * 0.36f));
        view.LockState = locked.SceneObject;

        var unlocked = UIFactory.Create("UnlockState", content).Stretch();
        var well = UIFactory.CreateImage("IconWell", unlocked, new Color(1, 1, 1, 0.28f));
        well.Shape = ImageShape.Ellipse;
        well.RaycastTarget = false;
        well.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -height * 0.08f), new Vector2(width * 0.56f, width * 0.56f));
        view.Icon = UIFactory.CreateImage("Icon", well.RectTransform, Color.White);
        view.Icon.PreserveAspect = true;
        view.Icon.RaycastTarget = false;
        view.Icon.RectTransform.Stretch(width * 0.06f, width * 0.06f, width * 0.06f, width * 0.06f);
        view.NameText = MetaUi.Label("Name", unlocked, string.Empty, width * 0.12f, UiPalette.DarkText);
        view.NameText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, height * 0.16f), new Vector2(-16, height * 0.14f));
        // A dark strip under the stars, so that gold reads on every rarity's colour (the orange Legendary too).
        var starsBack = UIFactory.CreateImage("StarsBack", unlocked, new Color(0.08f, 0.06f, 0.12f, 0.55f), width * 0.05f);
        starsBack.RaycastTarget = false;
        starsBack.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, height * 0.05f - width * 0.015f), new Vector2(-12, width * 0.12f));
        var stars = UIFactory.Create("Stars", unlocked);
        stars.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, height * 0.05f), new Vector2(-20, width * 0.09f));
        MetaUi.Row(stars, 1);
        for (int i = 0; i < StarCount; i++)
        {
            var star = UIFactory.CreateSprite("Star" + i, stars, "ui_star");
            star.RaycastTarget = false;
            // Ten stars at 0.088 of the width have to fit the strip: on a 300 card they take 264
            // of its 280, leaving little for the gaps. A larger star or a higher StarCount needs
            // new figures here.
            star.RectTransform.SizeDelta = new Vector2(width * 0.088f, width * 0.088f);
            view._stars.Add(star.SceneObject);
        }

        // The button sits on the root and not in the content, so the screen's pop-in tween, which
        // scales the content, leaves the tap area at full size.
        var info = UIFactory.CreateImage("InfoButton", root, Color.Clear);
        info.RectTransform.Stretch();
        var button = info.SceneObject.AddComponent<Button>();
        button.TargetGraphic = info;
        button.Transition = Transition.None;
        view.InfoButton = button;
        // Registered once per built card; the handler reads the current talent at the time of the
        // tap, so rebinding the card needs no new registration.
        button.OnClick.AddListener(view.OnInfo);
        view.UnlockState = unlocked.SceneObject;
        return view;
    }

    private void OnInfo()
    {
        // Placeholders and talents still at level 0 ignore the tap, so a locked card does not give
        // away what it hides.
        if (_origin != null && _origin.Level.Value > 0)
        {
            ViewEventBus.Publish(new EventRequestShowPopup(PopupType.TalentCardInfoPopup, _origin));
        }
    }

    private void OnLevel(int level)
    {
        // SetLevel keeps levels at 0 or more, so exactly one of the two faces is on.
        LockState.SetActiveSafe(level == 0);
        UnlockState.SetActiveSafe(level > 0);
        for (int i = 0; i < _stars.Count; i++)
        {
            // Star indexes start at 0: level 3 lights stars 0, 1 and 2 and hides the rest.
            _stars[i].SetActive(i < level);
        }
    }

    private void Release()
    {
        _origin?.Level.RemoveListener(OnLevel);
        _origin = null;
    }
}

/// <summary>
/// The talents' full screen, beneath the other popups: every talent as a card (the levelled ones first), the next
/// draw's price and the draw button; a draw the player cannot pay leads to the shop's coin packs.
/// </summary>
public sealed class TalentsScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/TalentsScreen";
    /// <summary>
    /// Locked placeholders added after the real cards, however many there are: 10 talents give 30
    /// cards, or ten rows of three.
    /// </summary>
    public const int ADDITIONAL_CARDS_AT_END = 20;

    /// <summary>
    /// Made on the first show that has a container and kept for later shows, so cards are reused
    /// between openings and layouts.
    /// </summary>
    private ViewPool<TalentCardView>? _pool;
    /// <summary>
    /// Stays set after the screen is hidden; the next OnShow uses it to take the price listener off
    /// before it stores the new one.
    /// </summary>
    private TalentsOrigin? _origin;
    private CurrencySystem? _currencies;

    public override PopupType Type => PopupType.TalentsScreen;

    public override bool IsBackButtonAvailable => false;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public ScrollRect? Scroll { get; set; }

    public RectTransform? TalentCardsContainer { get; set; }

    public Button? DrawButton { get; set; }

    public Button? NewTalentComingButton { get; set; }

    public Text? DrawPriceText { get; set; }

    public SceneObject? ButtonActiveBg { get; set; }

    public SceneObject? ButtonInactiveBg { get; set; }

    /// <summary>
    /// Empty before the first show. The list holds the placeholders as well as the talents, so its
    /// count is not the number of talents.
    /// </summary>
    public IReadOnlyList<TalentCardView> Cards => _pool?.SpawnedList ?? (IReadOnlyList<TalentCardView>)Array.Empty<TalentCardView>();

    public static SceneObject Build()
    {
        var popup = MetaUi.CreatePopup<TalentsScreen>("TalentsScreen", out var panel);
        MetaUi.ScreenFrame(panel, "Talents", UiPalette.Lavender, out var content);
        var scroll = UIFactory.CreateScrollView("TalentsScroll", content, vertical: true);
        // The 230 inset keeps a band free for the 180-high draw button, so that the cards do not
        // scroll beneath it.
        scroll.RectTransform.Stretch(0, 0, 230, 0);
        scroll.MovementType = MovementType.Clamped;
        var grid = scroll.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(300, 360);
        grid.Spacing = new Vector2(36, 36);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = Alignment.UpperCenter;
        grid.Padding = new RectOffset(0, 0, 20, 20);
        // The content grows with the grid's rows; with a fixed height the scroll view could not
        // reach the later cards.
        scroll.Content!.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.Scroll = scroll;
        popup.TalentCardsContainer = scroll.Content;

        var draw = UIFactory.Create("DrawButton", content);
        draw.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(640, 180));
        var active = MetaUi.Card("ActiveBg", draw, UiPalette.Amber, 60);
        active.RaycastTarget = false;
        active.RectTransform.Stretch();
        var inactive = MetaUi.Card("InactiveBg", draw, UiPalette.PanelEdge, 60);
        inactive.RaycastTarget = false;
        inactive.RectTransform.Stretch();
        // A transparent image over both backgrounds takes the tap, so the button works the same
        // whichever background is showing.
        var hit = UIFactory.CreateImage("TalentDrawButton", draw, Color.Clear);
        hit.RectTransform.Stretch();
        var button = hit.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Transition = Transition.None;
        MetaUi.Label("DrawLabel", draw, "Learn a talent", 52, UiPalette.DarkText).RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -4), Vector2.Zero);
        var coin = UIFactory.CreateSprite("Coin", draw, UiSprites.Coin);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        // Coin and price form one group around the centre: the coin spans -102 to -38 and the text
        // box starts at -30, which leaves a gap of 8.
        coin.RectTransform.Place(new Vector2(0.5f, 0.25f), new Vector2(-70, 0), new Vector2(64, 64));
        popup.DrawPriceText = MetaUi.Label("DrawPrice", draw, "0", 50, UiPalette.Text, Alignment.MiddleLeft, shadow: true);
        popup.DrawPriceText.RectTransform.Place(new Vector2(0.5f, 0.25f), new Vector2(80, 0), new Vector2(220, 64));
        popup.DrawButton = button;
        popup.ButtonActiveBg = active.SceneObject;
        popup.ButtonInactiveBg = inactive.SceneObject;
        // The draw button's object is the holder, so that its visibility follows the button's.
        popup.DrawButtonRoot = draw.SceneObject;

        var coming = MetaUi.Button("NewTalentComingButton", content, "New talents soon!", UiPalette.PanelEdge, UiPalette.MutedText, 46);
        coming.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 140));
        popup.NewTalentComingButton = coming;
        // Hidden until RefreshButtons finds that no talent can rise.
        coming.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    /// <summary>The object that holds the draw button and its price.</summary>
    public SceneObject? DrawButtonRoot { get; set; }

    /// <summary>The talents in card order: levelled ones by rarity, level and name (descending, descending, ascending), then the rest.</summary>
    public static List<TalentViewOrigin> CardOrder(IReadOnlyList<TalentViewOrigin> talents)
    {
        // Rarity sorts by its enum value, so the order of the enum decides which cards lead.
        // Ordinal names keep the order the same in every culture, and the unlevelled talents stay
        // in the order of the list passed in.
        var levelled = talents.Where(t => t.Level.Value > 0)
            .OrderByDescending(t => t.Rarity).ThenByDescending(t => t.Level.Value).ThenBy(t => t.Name, StringComparer.Ordinal);
        return levelled.Concat(talents.Where(t => t.Level.Value <= 0)).ToList();
    }

    /// <summary>The draw button: a paid draw, else the shop's coin packs, else the note of what unlocks the shop.</summary>
    public void OnDrawClicked()
    {
        if (_origin == null)
        {
            return;
        }

        // Without a currency system the balance counts as 0, so a draw with a price above 0 takes
        // the shop path.
        long soft = _currencies?.GetCurrency(CurrencyType.Soft) ?? 0;
        if (soft >= _origin.CurrentUpgradePrice.Value)
        {
            // Nothing is paid or raised here: this is a request, and the screen changes when the
            // price, currency or upgrade events come back.
            ViewEventBus.Publish(new EventRequestUpgradeTalent());
            return;
        }

        // With too few coins an active shop gets two events, the screen change and then the bar to
        // open at. An inactive shop cannot be opened, so the player gets the unlock note instead.
        if (MetaViewVars.Current.IsFeatureActive(FeatureContentType.Shop))
        {
            ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.Shop));
            ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.SoftCurrency });
        }
        else
        {
            ViewEventBus.Publish(new EventRequestShowContentUnlockNotification(FeatureContentType.Shop));
        }
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _currencies ??= ServiceLocator.Get<CurrencySystem>();
        // The old view model must lose the listener before the field is replaced; afterwards there
        // would be no reference left to remove it by, and its price would still write to this
        // screen.
        _origin?.CurrentUpgradePrice.RemoveListener(OnPrice);
        _origin = args as TalentsOrigin;
        if (TalentCardsContainer != null)
        {
            _pool ??= new ViewPool<TalentCardView>(TalentCardsContainer, TalentCardView.PrefabPath);
        }

        // Without a TalentsOrigin the screen stays without cards and subscribes to nothing below.
        if (_origin == null)
        {
            return;
        }

        LayOut();
        if (Scroll != null)
        {
            // Scrolls to the top on opening. LayOut leaves the scroll position alone, so a draw
            // does not throw the player back to the first row.
            Scroll.VerticalNormalizedPosition = 1f;
        }

        _origin.CurrentUpgradePrice.AddListener(OnPrice);
        // A changed balance can turn the button's colour but not the price or the levels, so the
        // cards are left alone.
        Subscribe<EventCurrencyChanged>(_ => RefreshBackgrounds());
        SubscribeOnView<EventTalentUpgraded>(_ =>
        {
            // A new level can move a card, from the locked group to the levelled one or up within
            // its rarity, so the whole grid is sorted and filled again.
            LayOut();
            // The last draw may leave the price as it was, so the buttons are checked here as well.
            RefreshButtons();
        });
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(DrawButton, OnDrawClicked);
    }

    protected override void OnHide()
    {
        // The price listener goes along with the cards, so that a price change does not refresh a
        // hidden screen.
        _origin?.CurrentUpgradePrice.RemoveListener(OnPrice);
        _pool?.ReleaseAll();
        base.OnHide();
    }

    private void LayOut()
    {
        if (_pool == null || _origin == null)
        {
            return;
        }

        // Views go back to the pool first, so each layout fills the grid from an empty start
        // instead of adding to the last one.
        _pool.ReleaseAll();
        var cards = new List<TalentCardView>();
        foreach (var talent in CardOrder(_origin.TalentViewOrigins))
        {
            var card = _pool.GetView();
            card?.Initialize(talent);
            // The pool may give no view; that entry is left out, and the animation below runs over
            // the cards that were made.
            if (card != null)
            {
                cards.Add(card);
            }
        }

        for (int i = 0; i < ADDITIONAL_CARDS_AT_END; i++)
        {
            var card = _pool.GetView();
            card?.Initialize((TalentViewOrigin?)null);
            if (card != null)
            {
                cards.Add(card);
            }
        }

        for (int i = 0; i < cards.Count; i++)
        {
            var content = cards[i].Content;
            if (content == null)
            {
                continue;
            }

            // A reused card may still be running the tween of an earlier layout, which would fight
            // with the new one over the same scale.
            content.KillTweens();
            content.LocalScale = new Vector3(0f, 0f, 1f);
            // Each card starts 0.03 s after the one before. With 12 talents and 20 placeholders
            // the last, index 31, starts at 0.93 s and is done at 1.13 s.
            content.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(i * 0.03f);
        }
    }

    private void OnPrice(int price)
    {
        if (DrawPriceText != null)
        {
            DrawPriceText.Value = price.ToString(CultureInfo.InvariantCulture);
        }

        // A new price may mean that the draws have run out, and it also changes what the balance
        // can pay, so both states are worked out again.
        RefreshButtons();
        RefreshBackgrounds();
    }

    /// <summary>The draw button while some talent can still rise, the new-talent-coming button once all are at their maximum.</summary>
    private void RefreshButtons()
    {
        // IsAllTalentMax is also true for an empty list, so a screen with no talents shows the
        // coming-soon button.
        bool canRise = _origin != null && !_origin.IsAllTalentMax;
        DrawButtonRoot.SetActiveSafe(canRise);
        NewTalentComingButton.SetActiveSafe(!canRise);
    }

    private void RefreshBackgrounds()
    {
        if (_origin == null)
        {
            return;
        }

        // The same comparison as in OnDrawClicked, so the colour tells what a tap will do: with a
        // price of 50, a balance of 50 is active and 49 is not. Keep the two in step.
        bool enough = (_currencies?.GetCurrency(CurrencyType.Soft) ?? 0) >= _origin.CurrentUpgradePrice.Value;
        ButtonActiveBg.SetActiveSafe(enough);
        ButtonInactiveBg.SetActiveSafe(!enough);
    }
}

/// <summary>One talent's card with its description: shown after a draw (the upgrade popup) and on request (the info popup).</summary>
public abstract class TalentCardPopupBase : AbstractPopupBase
{
    public TalentCardView? Card { get; set; }

    public Text? DescriptionText { get; set; }

    /// <summary>The talent's rarity and where its level stands: "Epic · Level 2 of 10".</summary>
    public Text? LevelText { get; set; }

    /// <summary>What the next level gives, or that the top level is reached.</summary>
    public Text? NextText { get; set; }

    public Text? TitleText { get; set; }

    /// <summary>
    /// Builds the layout shared by both popups. T is the concrete popup, so the component on the
    /// frame has the right Type and TitleFor.
    /// </summary>
    protected static SceneObject Build<T>(PopupType type, string title) where T : TalentCardPopupBase, new()
    {
        var (popup, frame) = PopupTemplate.Build<T>(type, new Vector2(860, 1220), title);
        popup.TitleText = frame.Title;
        var card = TalentCardView.Build(frame.Content, 380);
        RectTransform.Of(card.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(380, 456));
        // The card's own tap would ask for the info popup again from inside a popup, so its button
        // is hidden here.
        card.InfoButton.SetActiveSafe(false);
        popup.Card = card;
        popup.LevelText = MetaUi.Label("LevelText", frame.Content, string.Empty, 42, UiPalette.Amber);
        popup.LevelText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -482), new Vector2(-40, 60));
        popup.DescriptionText = MetaUi.Label("Description", frame.Content, string.Empty, 46, UiPalette.Text, bold: false);
        popup.DescriptionText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Heights are counted from the bottom: the button ends at 130, the next-level line takes
        // 150 to 246 and this text 250 to 390. A taller text needs the others moved.
        popup.DescriptionText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(-40, 140));
        popup.NextText = MetaUi.Label("NextText", frame.Content, string.Empty, 38, UiPalette.MutedText, bold: false);
        popup.NextText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        popup.NextText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(-40, 96));
        var ok = MetaUi.Button("OkButton", frame.Content, "Great!", UiPalette.Amber, UiPalette.DarkText, 50);
        ok.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(420, 130));
        popup.OkButton = ok;
        return frame.Root;
    }

    public Button? OkButton { get; set; }

    /// <summary>"Rare · Level 3 of 10".</summary>
    public static string LevelLine(TalentViewOrigin talent)
    {
        ArgumentNullException.ThrowIfNull(talent);
        return string.Format(CultureInfo.InvariantCulture, "{0} \u00b7 Level {1} of {2}", talent.Rarity, talent.Level.Value, talent.MaxLevel);
    }

    /// <summary>The next level's effect, or that the talent is at its top level.</summary>
    public static string NextLine(TalentViewOrigin talent)
    {
        ArgumentNullException.ThrowIfNull(talent);
        // The check is needed because GetDescriptionAtLevel stops at the last value: at level 10
        // of 10, asking for 11 would repeat the present effect as if it were still to come.
        return talent.IsMaxLevel
            ? "Top level reached"
            : "Next level: " + talent.GetDescriptionAtLevel(talent.Level.Value + 1);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Another argument leaves the title and texts as they were, with the card still the
        // placeholder that OnHide made of it.
        if (args is not TalentViewOrigin talent)
        {
            return;
        }

        // The card follows the level while the popup is open, but the texts below are written once
        // per show; a level gained meanwhile would change the stars and not the words.
        Card?.Initialize(talent);
        if (DescriptionText != null)
        {
            DescriptionText.Value = talent.GetDescription();
        }

        if (LevelText != null)
        {
            LevelText.Value = LevelLine(talent);
        }

        if (NextText != null)
        {
            NextText.Value = NextLine(talent);
        }

        if (TitleText != null)
        {
            TitleText.Value = TitleFor(talent);
        }
    }

    /// <summary>The popup's title for the talent shown.</summary>
    protected abstract string TitleFor(TalentViewOrigin talent);

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(OkButton, () => Hide());
    }

    protected override void OnHide()
    {
        // This card belongs to the popup and not to a pool, so nothing else would take its level
        // listener off; binding it to null does.
        Card?.Initialize((TalentViewOrigin?)null);
        base.OnHide();
    }
}

/// <summary>
/// Announces the talent that was just drawn. The title passed to Build is what the frame starts
/// with, and each show replaces it through TitleFor, which reads the level after the draw: 1 means
/// new, 2 or more means raised.
/// </summary>
public sealed class TalentCardUpgradePopup : TalentCardPopupBase
{
    public override PopupType Type => PopupType.TalentCardUpgradePopup;

    public static SceneObject Build() => Build<TalentCardUpgradePopup>(PopupType.TalentCardUpgradePopup, "New talent level!");

    /// <summary>A talent's first level is a new talent; later draws raise its level.</summary>
    protected override string TitleFor(TalentViewOrigin talent) => talent.Level.Value <= 1 ? "New talent!" : "New talent level!";
}

/// <summary>
/// Explains a talent the player already has, opened by a tap on its card; the title stays the same
/// at each level.
/// </summary>
public sealed class TalentCardInfoPopup : TalentCardPopupBase
{
    public override PopupType Type => PopupType.TalentCardInfoPopup;

    public static SceneObject Build() => Build<TalentCardInfoPopup>(PopupType.TalentCardInfoPopup, "Talent");

    protected override string TitleFor(TalentViewOrigin talent) => "Talent";
}
