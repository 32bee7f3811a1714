/*
 * Builds and drives two chest displays: a shop card bound to one chest, and a meta screen button
 * that picks which chest to show from a published list. Both subscribe to observable values on
 * GearChestOrigin, and their handlers recompute which parts are visible from the current free
 * flag, stored count and timer. Taps change no chest state here; they publish events on
 * ViewEventBus with the chest attached, or ask for the shop. Listeners must be paired: the card
 * binds in Init and unbinds in Deinit, while the button follows chests in OnChestList and lets
 * them go in Unfollow.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Meta;

/// <summary>
/// The card of one gear-chest kind (the shop's chest section places one per kind): its price in gems, the free
/// opening with its countdown, the stored chests, the guarantee and the drop-table button.
/// </summary>
public class GearChestItemWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/Shop/ShopChestItem";

    /// <summary>
    /// The guarantee Init subscribed to, kept so that Deinit removes the listener from the same
    /// object. It is null when the chest has no guarantee.
    /// </summary>
    private GuaranteeRarityData? _guarantee;

    public GearChestType ChestType { get; set; }

    /// <summary>
    /// Travels only with the purchase request; the free and stored openings publish the chest
    /// alone. A host other than the regular shop has to set it before the player buys.
    /// </summary>
    public OperationSourceType SourceType { get; set; } = OperationSourceType.RegularShop;

    public Image? Background { get; set; }

    public Image? IconImage { get; set; }

    public Button? InfoButton { get; set; }

    public Text? NameText { get; set; }

    public SceneObject? GemPriceContainer { get; set; }

    public Button? PurchaseButton { get; set; }

    public Text? PriceText { get; set; }

    public Text? GuaranteeText { get; set; }

    public SceneObject? FreeOpenContent { get; set; }

    public SceneObject? TimerHolder { get; set; }

    public Text? TimerText { get; set; }

    public Button? InventoryButton { get; set; }

    public Image? InventoryIcon { get; set; }

    public Text? InventoryCountText { get; set; }

    /// <summary>"Open", or "Open all" while more than one chest is stored: they open together.</summary>
    public Text? InventoryLabel { get; set; }

    public Button? FreeButton { get; set; }

    /// <summary>
    /// Non-null only between Init and Deinit. The tap handlers read it at the moment of the tap, so
    /// a rebound card acts on its new chest and an unbound one does nothing.
    /// </summary>
    public GearChestOrigin? Chest { get; private set; }

    public virtual void Init(GearChestOrigin chest)
    {
        // Checked before Deinit, so a null argument throws while the card is still bound to its
        // previous chest.
        ArgumentNullException.ThrowIfNull(chest);
        // A card can be bound again without being released first. Dropping the old chest's
        // listeners here keeps it from writing into a card that now shows another chest.
        Deinit();
        // Set before any listener is added, because the handlers read Chest: UpdateButtons returns
        // early without it.
        Chest = chest;
        ChestType = chest.ChestType;
        // Only the last entry of the list is shown. The count check is needed because indexing
        // from the end throws on an empty list.
        _guarantee = chest.GuaranteeRarities.Count > 0 ? chest.GuaranteeRarities[^1] : null;
        _guarantee?.AmountLeft.AddListener(OnGuarantee);
        GuaranteeText.SetActiveSafe(_guarantee != null);
        chest.IsFreeOffer.AddListener(OnFree);
        chest.FreeBagTimer.AddListener(OnTimer);
        chest.InventoryCount.AddListener(OnInventoryChanged);
        // Price, name, icons and colours are read once per Init, unlike the listened values above,
        // so a later change to them needs another Init to show.
        if (PriceText != null)
        {
            PriceText.Value = chest.Economy.Price.ToString(CultureInfo.InvariantCulture);
        }

        if (NameText != null)
        {
            NameText.Value = chest.ChestType + " Chest";
        }

        if (IconImage != null)
        {
            IconImage.Sprite = chest.Icon;
        }

        if (InventoryIcon != null)
        {
            InventoryIcon.Sprite = chest.RewardIcon;
        }

        // With no palette, or no entry for this kind, the background keeps the colours it already
        // had, which on a reused card are those of the previous chest.
        if (Background != null && MetaUi.Colors?.GetChestColor(chest.ChestType) is { } color)
        {
            Background.Color = color.BackColor;
            Background.OutlineColor = color.OutlineColor;
        }
    }

    /// <summary>
    /// Can be called repeatedly: the first call clears both fields, so the next finds nothing to
    /// remove. Listeners have to go before the fields are cleared, since those fields are the
    /// card's only references to the objects.
    /// </summary>
    public virtual void Deinit()
    {
        _guarantee?.AmountLeft.RemoveListener(OnGuarantee);
        _guarantee = null;
        if (Chest != null)
        {
            Chest.IsFreeOffer.RemoveListener(OnFree);
            Chest.FreeBagTimer.RemoveListener(OnTimer);
            Chest.InventoryCount.RemoveListener(OnInventoryChanged);
        }

        Chest = null;
    }

    /// <summary>
    /// Count 3 with no free opening gives the stored button with "x3" and "Open all"; count 0 gives
    /// the purchase button. The purchase button also sits inside GemPriceContainer, so at count 0
    /// it still stays out of sight while UpdateButtons hides that container for a free opening.
    /// </summary>
    public virtual void OnInventoryChanged(int count)
    {
        UpdateButtons();

        // While the free opening waits it takes the button's place; the stored chests show again after it.
        InventoryButton.SetActiveSafe(count > 0 && Chest?.IsFreeOffer.Value != true);
        if (InventoryCountText != null)
        {
            InventoryCountText.Value = "x" + count.ToString(CultureInfo.InvariantCulture);
        }

        if (InventoryLabel != null)
        {
            InventoryLabel.Value = count > 1 ? "Open all" : "Open";
        }

        PurchaseButton.SetActiveSafe(count == 0);
    }

    public override void Initialize(object? data)
    {
        // Data of another type, or null, is ignored and leaves the current binding in place.
        if (data is GearChestOrigin chest)
        {
            Init(chest);
        }
    }

    public override void OnReleased()
    {
        // Unbinding on release stops the chest from updating a card that is no longer in use.
        Deinit();
        base.OnReleased();
    }

    public static SceneObject BuildTemplate() => Build(null).SceneObject;

    /// <summary>
    /// Creates the hierarchy and wires the taps but binds no chest; the placeholder texts stay
    /// until Init. The price, stored and free controls are laid over the same 380 by 140 corner, so
    /// the layout relies on UpdateButtons showing one at a time.
    /// </summary>
    public static GearChestItemWidget Build(Transform? parent)
    {
        var card = MetaUi.Card("GearChestItemWidget", parent, UiPalette.Panel, 44);
        card.SceneObject.Layer = UiLayers.UI;
        card.OutlineWidth = 6;
        card.RectTransform.SizeDelta = new Vector2(960, 440);
        var widget = card.SceneObject.AddComponent<GearChestItemWidget>();
        widget.Background = card;
        var shade = UIFactory.CreateImage("Shade", card.RectTransform, new Color(0, 0, 0, 0.22f), 36);
        // The decorative images take no raycasts, so they do not catch taps meant for the
        // controls.
        shade.RaycastTarget = false;
        shade.RectTransform.Stretch(330, 14, 14, 14);
        widget.IconImage = UIFactory.CreateImage("Icon", card.RectTransform, Color.White);
        widget.IconImage.PreserveAspect = true;
        widget.IconImage.RaycastTarget = false;
        widget.IconImage.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 300));
        widget.NameText = MetaUi.Label("Name", card.RectTransform, "Chest", 60, UiPalette.Text, Alignment.MiddleLeft, shadow: true);
        widget.NameText.RectTransform.Place(new Vector2(0, 1), new Vector2(360, -26), new Vector2(470, 80));
        widget.GuaranteeText = MetaUi.Label("Guarantee", card.RectTransform, string.Empty, 34, UiPalette.Text, Alignment.MiddleLeft, bold: false);
        // It spans the card's right part whatever the card's width (the shop's row is narrower than the chest
        // screen's) and wraps onto a second line where one is too short.
        widget.GuaranteeText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The size is relative to the stretched anchors: on the 960 wide card the text gets 960 -
        // 390 = 570, running from 360 to 930 and leaving 30 at the right edge.
        widget.GuaranteeText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(360, -104), new Vector2(-360 - 30, 100));
        var info = PopupTemplate.CreateRoundButton("ChestInfoButton", card.RectTransform, UiSprites.Info, UiPalette.PanelEdge, 90);
        info.RectTransform.Place(new Vector2(1, 1), new Vector2(-26, -26), new Vector2(90, 90));
        widget.InfoButton = info;

        // The purchase button: gems and the price.
        var gems = UIFactory.Create("GemPrice", card.RectTransform);
        gems.Place(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(380, 140));
        var buy = MetaUi.Button("ChestPurchaseButton", gems, string.Empty, UiPalette.Teal, UiPalette.DarkText, 50);
        buy.RectTransform.Stretch();
        var gem = UIFactory.CreateSprite("Gem", buy.RectTransform, UiSprites.Gem);
        gem.PreserveAspect = true;
        gem.RaycastTarget = false;
        gem.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(80, 80));
        widget.PriceText = MetaUi.Label("Price", buy.RectTransform, "0", 54, UiPalette.DarkText, Alignment.MiddleLeft);
        widget.PriceText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(200, 80));
        widget.PurchaseButton = buy;
        widget.GemPriceContainer = gems.SceneObject;

        // The stored chests.
        var stored = MetaUi.Button("ChestInventoryButton", card.RectTransform, "Open", UiPalette.Amber, UiPalette.DarkText, 42);
        stored.RectTransform.Place(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(380, 140));
        var storedLabel = MetaUi.LabelOf(stored);
        // The label lookup may give null. InventoryLabel is then null too, and OnInventoryChanged
        // skips the text.
        storedLabel?.RectTransform.Stretch(112, 84, 0, 0);
        widget.InventoryLabel = storedLabel;
        widget.InventoryIcon = UIFactory.CreateImage("InventoryIcon", stored.RectTransform, Color.White);
        widget.InventoryIcon.PreserveAspect = true;
        widget.InventoryIcon.RaycastTarget = false;
        widget.InventoryIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(100, 100));
        widget.InventoryCountText = MetaUi.Label("InventoryCount", stored.RectTransform, "x0", 44, UiPalette.DarkText, Alignment.MiddleRight);
        widget.InventoryCountText.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(100, 70));
        widget.InventoryButton = stored;

        // The free opening.
        var free = UIFactory.Create("FreeOpenContent", card.RectTransform);
        free.Place(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(380, 140));
        var freeButton = MetaUi.Button("ChestFreeButton", free, "Free!", UiPalette.Amber, UiPalette.DarkText, 60);
        freeButton.RectTransform.Stretch();
        widget.FreeButton = freeButton;
        widget.FreeOpenContent = free.SceneObject;

        var timer = UIFactory.Create("TimerHolder", card.RectTransform);
        // Between the picture and the price button, however wide the card (the shop's row is narrower).
        timer.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(320, 50), new Vector2(-320 - 414, 100));
        MetaUi.Label("FreeIn", timer, "Free in", 32, UiPalette.MutedText).RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        widget.TimerText = MetaUi.Label("Timer", timer, string.Empty, 38, UiPalette.Text);
        widget.TimerText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        widget.TimerHolder = timer.SceneObject;

        // A hidden card cannot be tapped, so its buttons stay bound for the card's life.
        info.OnClick.AddListener(widget.OnInfo);
        buy.OnClick.AddListener(widget.OnPurchase);
        stored.OnClick.AddListener(widget.OnInventory);
        freeButton.OnClick.AddListener(widget.OnFreeClicked);
        return widget;
    }

    private void OnInfo()
    {
        if (Chest != null)
        {
            ViewEventBus.Publish(new EventShowDropTablePopup(Chest));
        }
    }

    private void OnPurchase()
    {
        if (Chest != null)
        {
            ViewEventBus.Publish(new EventRequestGearChestPurchase(Chest, SourceType));
        }
    }

    private void OnInventory()
    {
        if (Chest != null)
        {
            ViewEventBus.Publish(new EventOpenGearChestInventory(Chest));
        }
    }

    private void OnFreeClicked()
    {
        if (Chest != null)
        {
            ViewEventBus.Publish(new EventRequestGearChestFree(Chest));
        }
    }

    private void OnGuarantee(int left)
    {
        // The text needs both the label and the guarantee's rarity, so it is left alone when
        // either is missing.
        if (GuaranteeText == null || _guarantee == null)
        {
            return;
        }

        GuaranteeText.Value = CountText.Format("Open {0} {0:time|times} to get", left)
            + " " + StringUtils.AddColorTag(_guarantee.Rarity.ToString(), MetaUi.RarityBack(_guarantee.Rarity)) + " gear";
    }

    /// <summary>
    /// Looks only at the flag; OnTimer applies the further condition that some seconds remain.
    /// </summary>
    private void OnFree(bool free)
    {
        UpdateButtons();
        TimerHolder.SetActiveSafe(!free);
    }

    private void OnTimer(int seconds)
    {
        bool free = Chest?.IsFreeOffer.Value ?? false;
        // The countdown shows only while there is something to wait for: 90 seconds with no free
        // opening shows it, while 0 seconds or a waiting free opening hides it. The text below is
        // updated in either case.
        TimerHolder.SetActiveSafe(!free && seconds > 0);
        if (TimerText != null)
        {
            TimerText.Value = MetaUi.Timer(seconds);
        }
    }

    /// <summary>
    /// Shows exactly one of three controls. A free opening wins even over stored chests; otherwise
    /// stored chests show the inventory button, and an empty store shows the price. With 2 stored
    /// and a free opening waiting, only the free button appears until the flag drops.
    /// </summary>
    private void UpdateButtons()
    {
        if (Chest == null)
        {
            return;
        }

        bool free = Chest.IsFreeOffer.Value;
        bool stored = Chest.InventoryCount.Value > 0;
        FreeOpenContent.SetActiveSafe(free);
        GemPriceContainer.SetActiveSafe(!stored && !free);
        InventoryButton.SetActiveSafe(stored && !free);
    }
}

/// <summary>
/// The chest button of the meta screen: the chest that has something waiting (stored chests by the priority
/// list, else the regular chest's free opening), its badge and the free chest's countdown.
/// </summary>
public sealed class GearChestInventoryWidget : Component
{
    /// <summary>
    /// A copy of the published list's entries, so Unfollow can reach the chests that were
    /// subscribed to even if that list is changed later.
    /// </summary>
    private readonly List<GearChestOrigin> _followed = new();
    /// <summary>
    /// The followed chest that supplies the countdown and the free opening, also while another kind
    /// is shown. It is null when the list has no Regular chest.
    /// </summary>
    private GearChestOrigin? _regular;

    public SceneObject? Root { get; set; }

    public Image? ChestIcon { get; set; }

    public SceneObject? SingleChestBadge { get; set; }

    public SceneObject? MultipleChestBadge { get; set; }

    public Text? MultipleCountText { get; set; }

    public SceneObject? AdAvailableContainer { get; set; }

    public SceneObject? TimerContainer { get; set; }

    public Text? TimerText { get; set; }

    public Button? ClickButton { get; set; }

    /// <summary>
    /// Earlier kinds win whatever their counts: one stored Epic chest is shown ahead of five
    /// Regular ones. A kind missing here is shown only when none of the listed kinds has stored
    /// chests.
    /// </summary>
    public List<GearChestType> ChestPriority { get; } = new() { GearChestType.Epic, GearChestType.Regular };

    /// <summary>The chest shown now.</summary>
    public GearChestOrigin? Shown { get; private set; }

    public static GearChestInventoryWidget Build(RectTransform parent)
    {
        var holder = UIFactory.Create("ChestButtonHolder", parent);
        holder.SizeDelta = new Vector2(190, 230);
        // The component sits on the holder, not on the card inside it, so hiding Root leaves the
        // component's own object active. The holder's height of 230 is exactly the 180 button plus
        // the 50 timer strip below it.
        var widget = holder.SceneObject.AddComponent<GearChestInventoryWidget>();
        var root = MetaUi.Card("ChestButton", holder, UiPalette.Panel, 40, shadow: true, shadowDepth: 10);
        root.OutlineWidth = 5;
        root.OutlineColor = UiPalette.Amber;
        root.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(180, 180));
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = root;
        widget.ClickButton = button;
        widget.Root = root.SceneObject;
        widget.ChestIcon = UIFactory.CreateImage("ChestIcon", root.RectTransform, Color.White);
        widget.ChestIcon.PreserveAspect = true;
        widget.ChestIcon.RaycastTarget = false;
        widget.ChestIcon.RectTransform.Stretch(18, 18, 18, 18);
        widget.SingleChestBadge = MetaUi.Dot(root.RectTransform, 50);
        var multiple = UIFactory.CreateImage("MultipleBadge", root.RectTransform, UiPalette.Coral, 22);
        multiple.RaycastTarget = false;
        multiple.OutlineWidth = 4;
        multiple.OutlineColor = UiPalette.Text;
        multiple.RectTransform.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(76, 56));
        widget.MultipleCountText = MetaUi.Label("Count", multiple.RectTransform, "2", 36, UiPalette.Text);
        widget.MultipleCountText.RectTransform.Stretch();
        widget.MultipleChestBadge = multiple.SceneObject;
        var ready = MetaUi.Label("FreeReady", root.RectTransform, "FREE", 36, UiPalette.Amber, shadow: true);
        ready.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(0, 50));
        widget.AdAvailableContainer = ready.SceneObject;
        var timer = MetaUi.Card("TimerContainer", holder, UiPalette.Track, 20, shadow: false);
        timer.RaycastTarget = false;
        timer.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(190, 50));
        widget.TimerText = MetaUi.Label("Timer", timer.RectTransform, string.Empty, 32, UiPalette.Text);
        widget.TimerText.RectTransform.Stretch();
        widget.TimerContainer = timer.SceneObject;
        button.OnClick.AddListener(widget.OnClicked);
        return widget;
    }

    /// <summary>Opens the stored chests of the first followed kind that has any; nothing when none has.</summary>
    public void OnTutorialButtonClicked()
    {
        // The search follows the order of the published list, not ChestPriority, so it can open a
        // different chest from the one the button shows.
        var chest = _followed.Find(c => c.InventoryCount.Value > 0);
        if (chest != null)
        {
            ViewEventBus.Publish(new EventOpenGearChestInventory(chest));
        }
    }

    protected override void Awake() => MetaViewVars.Current.GearChests.AddListener(OnChestList);

    protected override void OnDestroy()
    {
        MetaViewVars.Current.GearChests.RemoveListener(OnChestList);
        Unfollow();
    }

    /// <summary>
    /// A tap opens the shop at its chests; while the shop has no chest section yet, it opens what waits here
    /// directly (the stored chests, else the free chest).
    /// </summary>
    private void OnClicked()
    {
        // Stored chests come first, then a waiting free opening; the shop opens only when the
        // shown chest has neither, or when no chest has been chosen yet. Counts and flag are read
        // at the tap, not taken from the last redraw.
        var shown = Shown;
        if (shown != null && shown.InventoryCount.Value > 0)
        {
            ViewEventBus.Publish(new EventOpenGearChestInventory(shown));
            return;
        }

        if (shown != null && shown.IsFreeOffer.Value)
        {
            ViewEventBus.Publish(new EventRequestGearChestFree(shown));
            return;
        }

        ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Chest });
    }

    private void OnChestList(List<GearChestOrigin> chests)
    {
        // Must come before the new entries are added: it removes listeners by walking _followed
        // and then empties it.
        Unfollow();
        _followed.AddRange(chests);
        // Unfollow has left _regular null, so this pass hands ShowTimer 0 seconds and the
        // countdown stays hidden until a later refresh.
        UpdateView();
        _regular = chests.Find(c => c.ChestType == GearChestType.Regular);
        if (_regular != null)
        {
            _regular.FreeBagTimer.AddListener(OnTimer);
            _regular.IsFreeOffer.AddListener(OnFree);
            _regular.OpenCountToday.AddListener(OnOpenToday);
        }

        foreach (var chest in _followed)
        {
            // Each kind's count is followed, not just the shown one's, because a change in any of
            // them can alter which chest is chosen.
            chest.InventoryCount.AddListener(OnCount, false);
        }
    }

    private void Unfollow()
    {
        if (_regular != null)
        {
            _regular.FreeBagTimer.RemoveListener(OnTimer);
            _regular.IsFreeOffer.RemoveListener(OnFree);
            _regular.OpenCountToday.RemoveListener(OnOpenToday);
            _regular = null;
        }

        // Runs before the list is cleared, as the list is the only record of who was subscribed
        // to. With nothing followed, the method does nothing.
        foreach (var chest in _followed)
        {
            chest.InventoryCount.RemoveListener(OnCount);
        }

        _followed.Clear();
    }

    /// <summary>
    /// The new value is ignored because the choice depends on the counts of all the followed
    /// chests, which UpdateView reads again.
    /// </summary>
    private void OnCount(int _) => UpdateView();

    private void OnFree(bool _) => UpdateView();

    /// <summary>
    /// Hands the refresh to NextUpdate instead of running it inside the callback, so UpdateView
    /// reads the chest values as they stand at that later point.
    /// </summary>
    private void OnOpenToday(int _) => CoroutineHelper.NextUpdate(UpdateView);

    private void OnTimer(int seconds)
    {
        ShowTimer(seconds);
        // Ordinary ticks touch only the countdown. Reaching zero redraws the whole button, as the
        // badge and the "FREE" label depend on more than the timer.
        if (seconds == 0)
        {
            UpdateView();
        }
    }

    private void ShowTimer(int seconds)
    {
        // The countdown belongs to the Regular chest, so it is hidden while another kind is shown,
        // while Regular chests are stored, or while the free opening waits. The kind comparison
        // fails when Shown is null, which is what makes the later reads of Shown valid.
        TimerContainer.SetActiveSafe(seconds > 0 && Shown?.ChestType == GearChestType.Regular && Shown.InventoryCount.Value == 0 && !Shown.IsFreeOffer.Value);
        if (TimerText != null)
        {
            TimerText.Value = MetaUi.Timer(seconds);
        }
    }

    /// <summary>
    /// Chooses the chest, then sets every part from it. With Epic 0 and Regular 2 the loop settles
    /// on Regular, count 2; with both at 0 and another kind holding 3, the fallback takes that
    /// kind; with all at 0 it takes Regular, for its free opening or countdown.
    /// </summary>
    private void UpdateView()
    {
        // Besides hiding the button, this guards the Max call below, which throws on an empty
        // list.
        if (_followed.Count == 0)
        {
            Root.SetActiveSafe(false);
            return;
        }

        GearChestOrigin? chosen = null;
        int count = 0;
        foreach (var type in ChestPriority)
        {
            var chest = _followed.Find(c => c.ChestType == type);
            if (chest != null && chest.InventoryCount.Value > 0)
            {
                chosen = chest;
                count = chest.InventoryCount.Value;
                break;
            }
        }

        if (chosen == null)
        {
            count = _followed.Max(c => c.InventoryCount.Value);
            // When several kinds share the highest count, the one earliest in the list wins.
            chosen = count <= 0 ? _followed.Find(c => c.ChestType == GearChestType.Regular) : _followed.Find(c => c.InventoryCount.Value == count);
            // Reached when nothing is stored and the list has no Regular chest; the button then
            // keeps its present look.
            if (chosen == null)
            {
                return;
            }
        }

        // Has to be set before ShowTimer is called below, since that method decides by Shown.
        Shown = chosen;
        if (ChestIcon != null)
        {
            ChestIcon.Sprite = chosen.RewardIcon;
        }

        bool regular = chosen.ChestType == GearChestType.Regular;
        // For the Regular chest the dot marks a waiting free opening; for other kinds it marks a
        // single stored chest. Epic with 1 gets the dot, Epic with 4 gets the number badge
        // instead.
        SingleChestBadge.SetActiveSafe(regular ? chosen.IsFreeOffer.Value : count == 1);
        MultipleChestBadge.SetActiveSafe(count > 1);
        if (MultipleCountText != null)
        {
            MultipleCountText.Value = count.ToString(CultureInfo.InvariantCulture);
        }

        // The button always shows: "FREE" while the day's free opening waits, the countdown to the next one otherwise.
        Root.SetActiveSafe(true);

        AdAvailableContainer.SetActiveSafe(regular && count == 0 && chosen.IsFreeOffer.Value);
        // Without a Regular chest this passes 0, which hides the countdown. The "FREE" label needs
        // the free flag set and the countdown needs it clear, so the two do not show together.
        ShowTimer(_regular?.FreeBagTimer.Value ?? 0);
    }
}
