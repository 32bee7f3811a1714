/*
 * Builds and runs the gear popups: the equip list, the information and upgrade views of one piece,
 * and the salvage grid. Each static Build creates the scene objects and stores them in the popup's
 * properties; OnShow then fills them from its argument, and OnHide releases pooled entries or
 * removes the listeners. Taps are published on the view bus, so equipping, upgrading and salvaging
 * are carried out by whoever handles those requests. The two single-piece popups share
 * GearPiecePopupBase, which holds the current piece and calls OnLevel for its level changes. Lists
 * come from view pools, so an entry must be fully reset whenever it is handed a new piece.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Meta;

/// <summary>One entry of the equip list: the piece, its power, and equip (free piece) or exchange (worn by another hero).</summary>
public sealed class GearEquipWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/GearEquipWidget";

    public GearIconWidget? IconWidget { get; set; }

    public Text? NameText { get; set; }

    public Text? PowerText { get; set; }

    public Button? EquipButton { get; set; }

    public Button? ExchangeButton { get; set; }

    public HeroIconWidget? ExchangeHeroIcon { get; set; }

    public GearViewOrigin? Origin { get; private set; }

    public MetaHeroViewOrigin? SelectedHero { get; private set; }

    /// <summary>
    /// Writes every part that depends on the piece, because a pooled entry still carries the texts
    /// and buttons of its last use. The power is read once here and is not followed afterwards.
    /// </summary>
    public void SetOrigin(GearViewOrigin piece, MetaHeroViewOrigin selectedHero)
    {
        Origin = piece;
        SelectedHero = selectedHero;
        IconWidget?.Init(piece);
        if (NameText != null)
        {
            NameText.Value = piece.Name;
            NameText.Color = MetaUi.RarityBack(piece.Rarity);
        }

        if (PowerText != null)
        {
            PowerText.Value = "Power " + piece.BattlePower.Value.ToString(CultureInfo.InvariantCulture);
        }

        // A piece with a HeroOrigin is worn, so exactly one of the two buttons shows: equip for a
        // free piece, exchange for a worn one.
        bool worn = piece.HeroOrigin != null;
        EquipButton.SetActiveSafe(!worn);
        ExchangeButton.SetActiveSafe(worn);
        if (worn && ExchangeHeroIcon != null)
        {
            ExchangeHeroIcon.SetType(piece.HeroOrigin!.WeaponType);
            ExchangeHeroIcon.SetMetaHeroHealth();
        }
    }

    /// <summary>Empties the selected hero's slot of this entry's kind.</summary>
    public void OnUnequipClicked()
    {
        if (Origin != null && SelectedHero != null)
        {
            ViewEventBus.Publish(new EventSetGearInSlot(null, Origin.Slot, SelectedHero.WeaponType));
        }
    }

    public static SceneObject BuildTemplate()
    {
        var card = MetaUi.Card("GearEquipWidget", null, UiPalette.Row, 30, shadow: false);
        card.SceneObject.Layer = UiLayers.UI;
        card.RectTransform.SizeDelta = new Vector2(880, 200);
        var widget = card.SceneObject.AddComponent<GearEquipWidget>();
        var icon = GearIconWidget.Build("Icon", card.RectTransform, 160);
        RectTransform.Of(icon.SceneObject).Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(160, 160));
        // A tap on the icon only opens the information popup; the piece is checked because the
        // icon can report a tap while it holds none.
        icon.ButtonClicked += piece =>
        {
            if (piece != null)
            {
                ViewEventBus.Publish(new EventRequestShowGearInfoPopup(piece));
            }
        };
        widget.IconWidget = icon;
        widget.NameText = MetaUi.Label("Name", card.RectTransform, string.Empty, 44, UiPalette.Text, Alignment.MiddleLeft);
        widget.NameText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(204, 34), new Vector2(420, 60));
        widget.PowerText = MetaUi.Label("Power", card.RectTransform, string.Empty, 38, UiPalette.Amber, Alignment.MiddleLeft, bold: false);
        widget.PowerText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(204, -30), new Vector2(420, 54));
        var equip = MetaUi.Button("EquipGearButton", card.RectTransform, "Equip", UiPalette.Teal, UiPalette.DarkText, 44, 36);
        equip.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(230, 110));
        var exchange = MetaUi.Button("ExchangeGearButton", card.RectTransform, "Take", UiPalette.Amber, UiPalette.DarkText, 44, 36);
        // Same place and size as the equip button, which works because SetOrigin never shows both.
        exchange.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(230, 110));
        // A child of the exchange button, so it appears and disappears with it; the negative
        // offset puts it over the button's left edge.
        var hero = HeroIconWidget.Build("ExchangeHero", exchange.RectTransform, 70);
        RectTransform.Of(hero.SceneObject).Place(new Vector2(0, 0.5f), new Vector2(-90, 10), new Vector2(70, 70));
        widget.EquipButton = equip;
        widget.ExchangeButton = exchange;

        // A hidden entry cannot be tapped, so the buttons stay bound for the entry's life.
        equip.OnClick.AddListener(widget.OnEquipClicked);
        exchange.OnClick.AddListener(widget.OnEquipClicked);
        widget.ExchangeHeroIcon = hero;
        return card.SceneObject;
    }

    /// <summary>
    /// Serves both buttons. The request is the same for a free and a worn piece, and the target is
    /// the selected hero's slot of the piece's own kind, so a piece cannot be sent to a slot of
    /// another kind from here.
    /// </summary>
    private void OnEquipClicked()
    {
        if (Origin != null && SelectedHero != null)
        {
            ViewEventBus.Publish(new EventSetGearInSlot(Origin, Origin.Slot, SelectedHero.WeaponType));
        }
    }
}

/// <summary>The pieces that fit a hero's slot, strongest first (the one worn there left out).</summary>
public sealed class GearEquipPopup : AbstractPopupBase
{
    /// <summary>
    /// Created at the first OnShow, since it needs the scroll content as its parent; Entries is
    /// empty until then.
    /// </summary>
    private ViewPool<GearEquipWidget>? _pool;

    public override PopupType Type => PopupType.GearEquipPopup;

    public ScrollRect? Scroll { get; set; }

    public SceneObject? NoAvailableGear { get; set; }

    /// <summary>Closes the list and opens the salvage of every piece nobody wears.</summary>
    public Button? SalvageButton { get; set; }

    public IReadOnlyList<GearEquipWidget> Entries => _pool?.SpawnedList ?? (IReadOnlyList<GearEquipWidget>)Array.Empty<GearEquipWidget>();

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<GearEquipPopup>(PopupType.GearEquipPopup, new Vector2(980, 1400), "Choose gear");
        var scroll = UIFactory.CreateScrollView("GearList", frame.Content, vertical: true);
        // Leaves 150 free at the bottom for the salvage button, which takes 10 to 130. The empty
        // note below uses the same area as the list, as only one of them is shown at a time.
        scroll.RectTransform.Stretch(0, 0, 150, 0);
        scroll.MovementType = MovementType.Clamped;
        var column = MetaUi.Column(scroll.Content!, 20);
        column.Padding = new RectOffset(0, 0, 10, 10);
        // Lets the content grow with its entries, so the scroll view has a height to scroll
        // through.
        scroll.Content!.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var none = MetaUi.Label("NoAvailableGear", frame.Content, "No other gear fits this slot yet.\nOpen chests to find more!", 46, UiPalette.MutedText, bold: false);
        none.HorizontalOverflow = HorizontalWrapMode.Wrap;
        none.RectTransform.Stretch(0, 0, 150, 0);
        var salvage = MetaUi.Button("SalvageSpareGearButton", frame.Content, "Salvage spare gear", UiPalette.Coral, UiPalette.Text, 44);
        salvage.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(560, 120));
        popup.SalvageButton = salvage;
        popup.Scroll = scroll;
        popup.NoAvailableGear = none.SceneObject;
        return frame.Root;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Without the right argument the popup keeps its present contents.
        if (Scroll?.Content == null || args is not GearEquipPopupArgs popupArgs)
        {
            return;
        }

        _pool ??= new ViewPool<GearEquipWidget>(Scroll.Content, GearEquipWidget.PrefabPath);
        _pool.ReleaseAll();
        // The worn piece is left out by reference and not by value, so a second piece with equal
        // data stays in the list. The sort is stable: pieces of equal power keep the order they
        // came in. ToList fixes the result, which is counted again below.
        var list = popupArgs.AvailableGear.Where(p => !ReferenceEquals(p, popupArgs.CurrentEquipped)).OrderByDescending(p => p.BattlePower.Value).ToList();
        foreach (var piece in list)
        {
            _pool.GetView()?.SetOrigin(piece, popupArgs.SelectedHero);
        }

        // Decided by the filtered list: if the only available piece is the one already worn, the
        // count is 0 and the note shows instead of the list.
        Scroll.SceneObject.SetActive(list.Count > 0);
        NoAvailableGear.SetActiveSafe(list.Count == 0);
        // Back to the top, where the strongest piece is; otherwise the position of the last visit
        // would remain.
        Scroll.VerticalNormalizedPosition = 1f;
    }

    protected override void OnHide()
    {
        _pool?.ReleaseAll();
        base.OnHide();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(SalvageButton, () =>
        {
            // The list would go stale under the salvage: it closes first.
            Hide();
            ViewEventBus.Publish(new EventRequestShowPopup(PopupType.SalvageGearPopup));
        });
    }
}

/// <summary>What the information and upgrade popups of one piece share: its icon, name, power and stats.</summary>
public abstract class GearPiecePopupBase : AbstractPopupBase
{
    /// <summary>
    /// Fixes the order of the stat rows; BuildHead adds one entry for each stat here, so a new stat
    /// needs only a place in this array to appear in both popups.
    /// </summary>
    protected static readonly StatType[] StatOrder = { StatType.Health, StatType.Damage, StatType.RotationSpeed, StatType.Defense, StatType.SpawnInterval };

    public GearIconWidget? IconWidget { get; set; }

    public Text? NameText { get; set; }

    public Text? PowerText { get; set; }

    public List<GearStatEntry> StatEntries { get; } = new();

    /// <summary>
    /// Null before the first show or after a show with another kind of argument. It is not cleared
    /// on hide, so a closed popup still refers to its last piece.
    /// </summary>
    public GearViewOrigin? Piece { get; private set; }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Takes the listener off the previous piece before Piece is replaced. If the popup were
        // shown again without a hide, the old piece would otherwise go on calling OnLevel.
        Piece?.Level.RemoveListener(OnLevel);
        Piece = args as GearViewOrigin;
        if (Piece == null)
        {
            return;
        }

        IconWidget?.Init(Piece);

        // The icon's level badge follows the piece too, so an upgrade made in the popup shows on it at once.
        IconWidget?.Subscribe();
        // Name, power and stats are written from OnLevel alone in the information popup, so this
        // registration is what gets them filled.
        Piece.Level.AddListener(OnLevel);
    }

    /// <summary>
    /// Undoes both subscriptions of OnShow. A subclass that adds its own listeners has to remove
    /// them in its override as well.
    /// </summary>
    protected override void OnHide()
    {
        IconWidget?.Unsubscribe();
        Piece?.Level.RemoveListener(OnLevel);
        base.OnHide();
    }

    /// <summary>
    /// Rewrites everything that depends on the level. It is registered as a listener in OnShow and
    /// may also be called directly, so it has to give the same result when repeated with the same
    /// level.
    /// </summary>
    protected abstract void OnLevel(int level);

    /// <summary>
    /// Only the name is coloured by rarity: at level 7 the coloured name is followed by a plain "
    /// Lv.7". The power has no listener of its own and is read again at each call, so it is as
    /// fresh as the last call.
    /// </summary>
    protected void WriteName(int level)
    {
        if (Piece == null || NameText == null)
        {
            return;
        }

        NameText.Value = StringUtils.AddColorTag(Piece.Name, MetaUi.RarityBack(Piece.Rarity)) + " Lv." + level.ToString(CultureInfo.InvariantCulture);
        if (PowerText != null)
        {
            PowerText.Value = "Power " + Piece.BattlePower.Value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Creates the upper part that both popups share and stores it in the popup's properties. The
    /// offsets stack down from the top edge: icon 0 to 220, name 236 to 306, power 306 to 362,
    /// stats from 380. Making one of them taller means moving those below it.
    /// </summary>
    protected static void BuildHead<T>(T popup, PopupFrame frame) where T : GearPiecePopupBase
    {
        var icon = GearIconWidget.Build("Icon", frame.Content, 220);
        RectTransform.Of(icon.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(220, 220));
        popup.IconWidget = icon;
        popup.NameText = MetaUi.Label("Name", frame.Content, string.Empty, 54, UiPalette.Text);
        popup.NameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(0, 70));
        popup.PowerText = MetaUi.Label("Power", frame.Content, string.Empty, 42, UiPalette.Amber, bold: false);
        popup.PowerText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -306), new Vector2(0, 56));
        var stats = UIFactory.Create("Stats", frame.Content);
        stats.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(0, 460));
        MetaUi.Column(stats, 10);
        foreach (var stat in StatOrder)
        {
            popup.StatEntries.Add(GearStatEntry.Build(stats, stat, 820));
        }
    }
}

/// <summary>A piece's information: name and level, power, and every stat with the next level's value.</summary>
public sealed class GearInfoPopup : GearPiecePopupBase
{
    public override PopupType Type => PopupType.GearInfoPopup;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<GearInfoPopup>(PopupType.GearInfoPopup, new Vector2(940, 960), "Gear");
        BuildHead(popup, frame);
        return frame.Root;
    }

    protected override void OnLevel(int level)
    {
        WriteName(level);
        if (Piece != null)
        {
            foreach (var entry in StatEntries)
            {
                // Asks for no change display, unlike the upgrade popup, which turns it on below
                // the top level.
                entry.Show(Piece, upgradePopup: false, showChange: false);
            }
        }
    }
}

/// <summary>
/// A worn piece's upgrade: the stats now and at the next level, the price in coins and Dust, and the upgrade button;
/// at the top level or while the deck's heroes are too low it says so instead.
/// </summary>
public sealed class GearUpgradePopup : GearPiecePopupBase
{
    private TokenSystem? _tokens;

    public override PopupType Type => PopupType.GearUpgradePopup;

    public Text? NextLevelText { get; set; }

    public GearSetBonusWidget? SetBonusLine { get; set; }

    public Button? EquipButton { get; set; }

    public Button? UpgradeButton { get; set; }

    public Text? SoftPriceText { get; set; }

    public Text? DustPriceText { get; set; }

    public Color PriceTextColorEnough { get; set; } = UiPalette.Text;

    public Color PriceTextColorNotEnough { get; set; } = UiPalette.NotEnough;

    public SceneObject? LockedContent { get; set; }

    public Text? LockedText { get; set; }

    public SceneObject? UpgradableContent { get; set; }

    public SceneObject? MaxLevelContent { get; set; }

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<GearUpgradePopup>(PopupType.GearUpgradePopup, new Vector2(960, 1560), "Upgrade gear");
        BuildHead(popup, frame);
        var content = frame.Content;
        // The text is a placeholder until OnLevel writes the real next level.
        popup.NextLevelText = MetaUi.Label("NextLevel", content, "Lv.2", 40, UiPalette.Teal);
        popup.NextLevelText.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -90), new Vector2(200, 60));
        var bonus = GearSetBonusWidget.Build(content, 860);
        RectTransform.Of(bonus.SceneObject).SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(860, 70));
        popup.SetBonusLine = bonus;

        var upgradable = UIFactory.Create("UpgradableContent", content);
        // Upgrade area, top-level note and locked note share the band between the change button,
        // which ends at 120, and the set bonus line, which starts at 390. They may overlap because
        // OnContent shows only one of them.
        upgradable.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(0, 220));
        var price = UIFactory.Create("Price", upgradable);
        price.Stretch(0, 0, 120, 0);
        MetaUi.Row(price, 60);
        popup.SoftPriceText = PriceLabel(price, "SoftPrice", UiSprites.Coin);
        popup.DustPriceText = PriceLabel(price, "DustPrice", MetaUi.DustSprite);
        var upgrade = MetaUi.Button("UpgradeGearButton", upgradable, "Upgrade", UiPalette.Amber, UiPalette.DarkText, 52);
        upgrade.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(520, 120));
        popup.UpgradeButton = upgrade;
        popup.UpgradableContent = upgradable.SceneObject;

        var max = MetaUi.Label("MaxLevelContent", content, "Top level reached", 52, UiPalette.Amber);
        max.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(0, 100));
        popup.MaxLevelContent = max.SceneObject;
        var locked = MetaUi.Label("LockedContent", content, string.Empty, 44, UiPalette.Coral, bold: false);
        locked.HorizontalOverflow = HorizontalWrapMode.Wrap;
        locked.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(-60, 140));
        popup.LockedContent = locked.SceneObject;
        popup.LockedText = locked;

        var equip = MetaUi.Button("ChangeGearButton", content, "Change", UiPalette.Sky, UiPalette.DarkText, 46);
        equip.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(420, 120));
        popup.EquipButton = equip;
        return frame.Root;
    }

    protected override void OnShow(object? args)
    {
        _tokens ??= ServiceLocator.Get<TokenSystem>();
        // Has to come first, since the base sets Piece, which the listeners below are added to.
        base.OnShow(args);
        var piece = Piece;
        if (piece == null)
        {
            return;
        }

        // Both flags lead to the same handler, which reads the two of them together. The handler's
        // own argument would not tell which flag has changed.
        piece.IsMaxLevel.AddListener(OnContent);
        piece.IsLockedByDeckLevel.AddListener(OnContent);
        piece.CanUpgrade.AddListener(OnCanUpgrade);
        piece.UpgradeCost.AddListener(OnPrice);
        // A piece without a set hides the line, so nothing of the previous piece's set stays
        // visible.
        SetBonusLine.SetActiveSafe(piece.SetBonus != null);
        if (piece.SetBonus != null)
        {
            SetBonusLine!.Init(piece.SetBonus);
        }

    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(UpgradeButton, OnUpgradeClicked);
        MapButton(EquipButton, OnChangeClicked);
    }

    /// <summary>
    /// Mirrors the registrations of OnShow one for one; a listener added there needs its removal
    /// here, or a closed popup keeps reacting to the piece.
    /// </summary>
    protected override void OnHide()
    {
        var piece = Piece;
        if (piece != null)
        {
            piece.IsMaxLevel.RemoveListener(OnContent);
            piece.IsLockedByDeckLevel.RemoveListener(OnContent);
            piece.CanUpgrade.RemoveListener(OnCanUpgrade);
            piece.UpgradeCost.RemoveListener(OnPrice);
        }

        base.OnHide();
    }

    protected override void OnLevel(int level)
    {
        var piece = Piece;
        if (piece == null)
        {
            return;
        }

        WriteName(level);
        // At the top level there is no next level to show: the label is hidden and the stats show
        // no change. Below it, level 4 gives "Lv.5".
        bool below = !piece.IsMaxLevel.Value;
        if (NextLevelText != null)
        {
            NextLevelText.Value = "Lv." + (level + 1).ToString(CultureInfo.InvariantCulture);
            NextLevelText.SceneObject.SetActive(below);
        }

        foreach (var entry in StatEntries)
        {
            entry.Show(piece, upgradePopup: true, showChange: below);
        }
    }

    private void OnUpgradeClicked()
    {
        if (Piece != null)
        {
            ViewEventBus.Publish(new EventRequestUpgradeGear(Piece));
        }
    }

    /// <summary>
    /// Closes the upgrade view before asking for the equip list of the wearer's slot. If nobody
    /// wears the piece, there is no hero to choose for and the popup just closes.
    /// </summary>
    private void OnChangeClicked()
    {
        var piece = Piece;
        Hide();
        if (piece?.HeroOrigin != null)
        {
            ViewEventBus.Publish(new EventRequestShowGearEquipPopup(piece.Slot, piece.HeroOrigin.WeaponType));
        }
    }

    /// <summary>
    /// Builds a holder with the icon at its left and the text beside it: the icon is 80 wide and
    /// the text starts at 96. The "0/0" stands until OnPrice writes cost and holding.
    /// </summary>
    private static Text PriceLabel(RectTransform row, string name, string sprite)
    {
        var holder = UIFactory.Create(name + "Holder", row);
        holder.SizeDelta = new Vector2(360, 90);
        var icon = UIFactory.CreateSprite("Icon", holder, sprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var text = MetaUi.Label(name, holder, "0/0", 44, UiPalette.Text, Alignment.MiddleLeft);
        text.RectTransform.Stretch(96, 0, 0, 0);
        return text;
    }

    private void OnContent(bool _)
    {
        var piece = Piece;
        if (piece == null)
        {
            return;
        }

        bool max = piece.IsMaxLevel.Value;
        // The top level wins over the lock, so exactly one of the three areas is active. With both
        // flags set only the top-level note shows; with neither, the upgrade area does.
        bool locked = piece.IsLockedByDeckLevel.Value && !max;
        UpgradableContent.SetActiveSafe(!locked && !max);
        MaxLevelContent.SetActiveSafe(max);
        LockedContent.SetActiveSafe(locked);
        if (LockedText != null)
        {
            LockedText.Value = string.Format(CultureInfo.InvariantCulture, "Deployed Balls must reach Lv.{0} to upgrade", piece.LockedByDeckLevel.Value);
        }

        // The next-level label and the stat changes depend on IsMaxLevel too, so they are written
        // again when a flag changes and not only when the level does.
        OnLevel(piece.Level.Value);
    }

    private void OnCanUpgrade(bool can)
    {
        if (UpgradeButton != null)
        {
            UpgradeButton.Interactable = can;
        }

        // The argument is a dummy, as OnPrice ignores it. Prices are refreshed here because
        // whether an upgrade is possible can change while the cost stays the same, and the amounts
        // held are part of the text.
        OnPrice(0);
    }

    /// <summary>
    /// Reads both costs and both holdings afresh rather than using the argument, so coins and Dust
    /// are rewritten together whichever notification led here.
    /// </summary>
    private void OnPrice(int _)
    {
        var piece = Piece;
        if (piece == null)
        {
            return;
        }

        var vars = MetaViewVars.Current;
        // A currency or token without an entry counts as 0 held.
        long soft = vars.Currencies.TryGetValue(CurrencyType.Soft, out long s) ? s : 0;
        long dust = vars.Tokens.TryGetValue(TokenType.Dust, out long d) ? d : 0;
        if (SoftPriceText != null)
        {
            SoftPriceText.Value = Price(piece.UpgradeCost.Value, soft);
        }

        if (DustPriceText != null)
        {
            DustPriceText.Value = Price(piece.DustCost.Value, dust);
        }
    }

    /// <summary>
    /// Gives cost, then holding, and colours only the cost. A cost of 120 with 80 held reads
    /// "120/80" with the 120 in the not-enough colour; holding exactly 120 already counts as
    /// enough.
    /// </summary>
    private string Price(int cost, long held) =>
        StringUtils.AddColorTag(cost.ToString(CultureInfo.InvariantCulture), held >= cost ? PriceTextColorEnough : PriceTextColorNotEnough)
        + "/" + held.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One piece in the salvage popup: tap to select or unselect it.</summary>
public sealed class GearIconSalvageWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/SalvageGearIconWidget";

    public GearIconWidget? IconWidget { get; set; }

    public SceneObject? SelectedState { get; set; }

    public bool IsSelected { get; private set; }

    public GearViewOrigin? Origin { get; private set; }

    /// <summary>
    /// Passes the widget and not the piece, so the listener can change its selection. The popup
    /// must detach its handler before it releases the entry, because a reused entry would otherwise
    /// carry it twice.
    /// </summary>
    public event Action<GearIconSalvageWidget>? ButtonClicked;

    public void Init(GearViewOrigin piece)
    {
        Origin = piece;
        IconWidget?.Init(piece);
        // A pooled entry may still be marked from its last use, so each new piece starts
        // unselected.
        SetSelected(false);
    }

    /// <summary>
    /// Changes the mark only and raises no event; the caller has to refresh totals and buttons
    /// itself.
    /// </summary>
    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        SelectedState.SetActiveSafe(selected);
    }

    public static SceneObject BuildTemplate()
    {
        var root = UIFactory.Create("SalvageGearIconWidget");
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(180, 180);
        var widget = root.SceneObject.AddComponent<GearIconSalvageWidget>();
        var icon = GearIconWidget.Build("Icon", root, 180);
        RectTransform.Of(icon.SceneObject).Stretch();
        icon.ButtonClicked += _ => widget.ButtonClicked?.Invoke(widget);
        var selected = UIFactory.CreateImage("Selected", root, new Color(0.2f, 0.85f, 0.7f, 0.35f), 32);
        selected.OutlineWidth = 8;
        selected.OutlineColor = UiPalette.Teal;
        // The overlay covers the whole icon, so it must let taps through, or a selected piece
        // could not be unselected.
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch();
        var check = UIFactory.CreateSprite("Check", selected.RectTransform, UiSprites.Check, UiPalette.Text);
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(64, 64));
        widget.IconWidget = icon;
        widget.SelectedState = selected.SceneObject;
        return root.SceneObject;
    }
}

/// <summary>Every unequipped piece, to be selected and turned into Dust.</summary>
public sealed class SalvageGearPopup : AbstractPopupBase
{
    private ViewPool<GearIconSalvageWidget>? _pool;

    public override PopupType Type => PopupType.SalvageGearPopup;

    public RectTransform? GearLayout { get; set; }

    public Text? RewardText { get; set; }

    public Button? SelectAllButton { get; set; }

    public Text? SelectAllText { get; set; }

    public Button? SalvageButton { get; set; }

    public SceneObject? NoGearPanel { get; set; }

    public Button? ToShopButton { get; set; }

    public IReadOnlyList<GearIconSalvageWidget> Entries => _pool?.SpawnedList ?? (IReadOnlyList<GearIconSalvageWidget>)Array.Empty<GearIconSalvageWidget>();

    /// <summary>
    /// Computed from the entries at each read, so there is no stored total to keep in step. Two
    /// selected pieces worth 10 and 25 give 35; nothing selected gives 0.
    /// </summary>
    public int SelectedDust => Entries.Where(e => e.IsSelected && e.Origin != null).Sum(e => e.Origin!.DustAmount);

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<SalvageGearPopup>(PopupType.SalvageGearPopup, new Vector2(1000, 1500), "Salvage");
        var content = frame.Content;
        var scroll = UIFactory.CreateScrollView("GearScroll", content, vertical: true);
        // The lower 300 are kept for the controls: the buttons take 10 to 140 and the reward row
        // 170 to 270.
        scroll.RectTransform.Stretch(0, 0, 300, 0);
        scroll.MovementType = MovementType.Clamped;
        var grid = scroll.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 180);
        grid.Spacing = new Vector2(22, 22);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four columns need 4 x 180 for cells, 3 x 22 for gaps and 2 x 10 for padding, 806 in all,
        // which fits the popup's width of 1000.
        grid.ConstraintCount = 4;
        grid.ChildAlignment = Alignment.UpperCenter;
        grid.Padding = new RectOffset(10, 10, 10, 10);
        scroll.Content!.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.GearLayout = scroll.Content;

        var none = UIFactory.Create("NoGearPanel", content);
        none.Stretch(0, 0, 300, 0);
        var noneText = MetaUi.Label("Text", none, "No spare gear to salvage.\nGear you are not wearing turns into Dust here.", 44, UiPalette.MutedText, bold: false);
        noneText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        noneText.RectTransform.Stretch(0, 0, 180, 0);
        var shop = MetaUi.Button("ToShopButton", none, "Get chests", UiPalette.Amber, UiPalette.DarkText, 46);
        shop.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(440, 120));
        popup.NoGearPanel = none.SceneObject;
        popup.ToShopButton = shop;

        var reward = UIFactory.Create("Reward", content);
        reward.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(0, 100));
        var dust = UIFactory.CreateSprite("DustIcon", reward, MetaUi.DustSprite);
        dust.PreserveAspect = true;
        dust.RaycastTarget = false;
        dust.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(86, 86));
        popup.RewardText = MetaUi.Label("RewardText", reward, "0", 56, UiPalette.Text, Alignment.MiddleLeft);
        popup.RewardText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(240, 90));

        var all = MetaUi.Button("SelectAllButton", content, "Select All", UiPalette.PanelEdge, UiPalette.Text, 44);
        all.RectTransform.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(420, 130));
        popup.SelectAllButton = all;
        popup.SelectAllText = MetaUi.LabelOf(all);
        var salvage = MetaUi.Button("SalvageButton", content, "Salvage", UiPalette.Coral, UiPalette.Text, 50);
        salvage.RectTransform.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(420, 130));
        popup.SalvageButton = salvage;
        return frame.Root;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (GearLayout == null)
        {
            return;
        }

        _pool ??= new ViewPool<GearIconSalvageWidget>(GearLayout, GearIconSalvageWidget.PrefabPath);
        // Handlers come off before ReleaseAll, while the entries can still be reached through
        // SpawnedList. An entry with the handler attached twice would toggle twice on one tap and
        // seem not to react.
        foreach (var entry in _pool.SpawnedList)
        {
            entry.ButtonClicked -= OnEntryClicked;
        }

        _pool.ReleaseAll();
        // Any other argument, null included, counts as no pieces and brings up the empty panel.
        var pieces = (args as SalvagePopupArgs)?.GearOrigins ?? new List<GearViewOrigin>();
        NoGearPanel.SetActiveSafe(pieces.Count == 0);
        // Lowest rarity value first, then by type, so pieces of the same kind stand together.
        foreach (var piece in pieces.OrderBy(p => p.Rarity).ThenBy(p => p.Type))
        {
            var entry = _pool.GetView();
            // If the pool yields no view, that piece is left out and the rest still appear.
            if (entry == null)
            {
                continue;
            }

            entry.Init(piece);
            entry.ButtonClicked += OnEntryClicked;
        }

        // Runs after the loop, because total, button text and button state are derived from the
        // finished set of entries.
        UpdateView();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(SelectAllButton, OnSelectAll);
        MapButton(SalvageButton, OnSalvage);
        MapButton(ToShopButton, OnToShop);
    }

    protected override void OnHide()
    {
        if (_pool != null)
        {
            // Same order as in OnShow: detach first, then release.
            foreach (var entry in _pool.SpawnedList)
            {
                entry.ButtonClicked -= OnEntryClicked;
            }

            _pool.ReleaseAll();
        }

        base.OnHide();
    }

    /// <summary>
    /// Also true when there are no entries, as All finds none that is unselected.
    /// </summary>
    private bool AllSelected => Entries.All(e => e.IsSelected);

    private void OnEntryClicked(GearIconSalvageWidget entry)
    {
        entry.SetSelected(!entry.IsSelected);
        UpdateView();
    }

    private void OnSelectAll()
    {
        // Decided once before the loop, since AllSelected changes while entries are being marked.
        // With two of three selected, the tap selects all three; the next tap clears them.
        bool select = !AllSelected;
        foreach (var entry in Entries)
        {
            entry.SetSelected(select);
        }

        UpdateView();
    }

    private void OnSalvage()
    {
        // ToList copies the pieces out at once. A lazy query would be read again later and could
        // find the entries already released or reassigned.
        var selected = Entries.Where(e => e.IsSelected && e.Origin != null).Select(e => e.Origin!).ToList();
        ViewEventBus.Publish(new EventSalvageItems(selected));
    }

    private static void OnToShop()
    {
        if (MetaViewVars.Current.IsFeatureActive(FeatureContentType.Shop))
        {
            // The popups close first, then the screen changes, and only then is the chest section
            // of the shop requested. When the shop is not active yet, this popup stays open and
            // only the unlock notice is requested.
            PopupManager.Instance?.CloseAllEscapablePopups();
            ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.Shop));
            ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Chest });
        }
        else
        {
            ViewEventBus.Publish(new EventRequestShowContentUnlockNotification(FeatureContentType.Shop));
        }
    }

    /// <summary>
    /// Must follow each change of the selection, as the entries do not report it themselves. The
    /// total is read once, so the reward text and the button state agree.
    /// </summary>
    private void UpdateView()
    {
        int dust = SelectedDust;
        if (RewardText != null)
        {
            RewardText.Value = dust.ToString(CultureInfo.InvariantCulture);
        }

        if (SelectAllText != null)
        {
            SelectAllText.Value = AllSelected ? "Unselect All" : "Select All";
        }

        if (SalvageButton != null)
        {
            // Depends on the Dust total and not on the number of selected pieces, so a selection
            // worth 0 leaves the button off.
            SalvageButton.Interactable = dust != 0;
        }
    }
}
