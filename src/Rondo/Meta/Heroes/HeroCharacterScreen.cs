/*
 * Shows one hero of a list in a popup and lets the player page through the others, switch between
 * an upgrade and a gear tab, and ask for the next level. Build lays out the scene objects; OnShow
 * then takes the list from its arguments, and ShowHero binds one hero by adding listeners to it
 * and to its deck slot. Release undoes that binding, so it runs before each new hero and on
 * hiding. The listeners lead to the Refresh methods, which read the current hero, slot and tab
 * from shared fields. Upgrade and equip clicks only publish events, and changes come back through
 * the listeners.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>One stat line of the hero screen: its value and, on the upgrade tab, what the next level adds.</summary>
public sealed class HeroStatWidget : Component
{
    public StatType StatType { get; set; }

    public Text? ValueText { get; set; }

    public Text? IncreaseText { get; set; }

    /// <summary>
    /// Takes finished text: the screen formats the numbers and passes an empty increase when there
    /// is none to show.
    /// </summary>
    public void SetStatText(string value, string increase)
    {
        if (ValueText != null)
        {
            ValueText.Value = value;
        }

        if (IncreaseText != null)
        {
            IncreaseText.Value = increase;
        }
    }

    /// <summary>
    /// Separate from the text because the increase belongs to the upgrade tab, while the value
    /// stays visible on both tabs.
    /// </summary>
    public void SetIncreaseValueActive(bool active) => IncreaseText.SetActiveSafe(active);

    public static HeroStatWidget Build(Transform parent, StatType stat, float width)
    {
        var row = MetaUi.Card("HeroStat_" + stat, parent, UiPalette.Row, 24, shadow: false);
        row.RectTransform.SizeDelta = new Vector2(width, 76);
        var widget = row.SceneObject.AddComponent<HeroStatWidget>();
        widget.StatType = stat;
        // The glyph is optional; without it the name keeps its offset, so the rows stay aligned.
        if (MetaUi.Icons?.GetStatIcon(stat) is { } icon)
        {
            var glyph = UIFactory.CreateSprite("Icon", row.RectTransform, icon);
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
            glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(56, 56));
        }

        MetaUi.Label("Name", row.RectTransform, MetaUi.StatName(stat), 38, UiPalette.MutedText, Alignment.MiddleLeft, bold: false)
            .RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(-90, 0));
        widget.ValueText = MetaUi.Label("Value", row.RectTransform, "0", 42, UiPalette.Text, Alignment.MiddleRight);
        widget.ValueText.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.76f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        widget.IncreaseText = MetaUi.Label("Increase", row.RectTransform, string.Empty, 38, UiPalette.Teal, Alignment.MiddleLeft);
        // Starts at 0.78 where the value column ends at 0.76, which leaves a gap of about 20 in a
        // row 984 wide.
        widget.IncreaseText.RectTransform.SetPlacement(new Vector2(0.78f, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        return widget;
    }
}

/// <summary>
/// One hero at a time: its icon, name, level, power and stats, paging through the heroes of its side of the deck;
/// the upgrade tab buys the slot's next level with hero experience, the gear tab shows its four gear slots.
/// </summary>
public sealed class HeroCharacterScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/HeroCharacterScreen";

    /// <summary>
    /// Sets which stats get a row and in what order. A stat missing here gets no row, and a hero
    /// lacking one of these has that row hidden by RefreshStats.
    /// </summary>
    private static readonly StatType[] StatOrder = { StatType.Health, StatType.Damage, StatType.RotationSpeed, StatType.Defense, StatType.SpawnInterval };

    /// <summary>
    /// Filled by Build with the upgrade tab and the gear tab; each bind and release of a hero goes
    /// through the whole list.
    /// </summary>
    private readonly List<BaseHeroScreenTab> _tabs = new();
    private readonly List<HeroStatWidget> _stats = new();
    /// <summary>
    /// One label per rarity, all in the same place; ShowHero leaves active the one that matches the
    /// hero.
    /// </summary>
    private readonly List<(RarityType Rarity, Image Decoration)> _rarityDecorations = new();
    private HeroCharacterScreenArgs? _args;
    /// <summary>
    /// Index into the heroes of the arguments, kept in range by OnShow and Page.
    /// </summary>
    private int _currentCharacterIndex;
    private MetaHeroViewOrigin? _currentCharacter;
    /// <summary>
    /// The deck slot the listeners are attached to, or null for a hero outside the deck. It is held
    /// here instead of being read from the hero again, because the hero's SlotOrigin can change
    /// while it is shown and Release must detach from the very slot ShowHero attached to.
    /// </summary>
    private BattleDeckSlotOrigin? _slot;
    private HeroScreenTabType _currentTabType = HeroScreenTabType.Upgrade;

    public override PopupType Type => PopupType.HeroCharacterScreen;

    public GroupedToggle? UpgradesToggle { get; set; }

    public GroupedToggle? GearToggle { get; set; }

    public HeroIconWidget? HeroInfoWidget { get; set; }

    public Text? NameText { get; set; }

    public Text? LevelText { get; set; }

    public Text? DescriptionText { get; set; }

    public Text? PowerText { get; set; }

    public Button? NextButton { get; set; }

    public Button? PrevButton { get; set; }

    public Button? UpgradeButton { get; set; }

    public Text? PriceText { get; set; }

    /// <summary>
    /// Tints the cost, and only while the held experience falls short of it.
    /// </summary>
    public Color PriceTextColor { get; set; } = UiPalette.NotEnough;

    public SceneObject? CanUpgradeNotification { get; set; }

    /// <summary>
    /// This and the four contents after it are alternatives: RefreshGroups turns on the one that
    /// fits the hero's state.
    /// </summary>
    public SceneObject? UpgradableContent { get; set; }

    public SceneObject? MaxLevelContent { get; set; }

    public SceneObject? LockedByDeckLevelContent { get; set; }

    public SceneObject? OutOfDeckContent { get; set; }

    public SceneObject? LockedContent { get; set; }

    public Button? EquipButton { get; set; }

    public Text? UnlockText { get; set; }

    public SceneObject? UpgradeTabContent { get; set; }

    public SceneObject? GearTabContent { get; set; }

    public GearHeroScreenTab? GearTab { get; private set; }

    public MetaHeroViewOrigin? CurrentCharacter => _currentCharacter;

    public HeroScreenTabType CurrentTab => _currentTabType;

    public IReadOnlyList<HeroStatWidget> Stats => _stats;

    /// <summary>
    /// Builds the whole tree, stores its parts in the popup's properties and returns the scene
    /// object, not the component. No hero is bound yet and the screen's own buttons have no
    /// handlers: that is left to OnShow and MapButtonClickCallbacks.
    /// </summary>
    public static SceneObject Build()
    {
        var popup = MetaUi.CreatePopup<HeroCharacterScreen>("HeroCharacterScreen", out var panel);
        var backdrop = UIFactory.CreateImage("Backdrop", panel, UiPalette.Background);
        backdrop.RectTransform.Stretch();
        var close = PopupTemplate.CreateRoundButton("HeroScreenCloseButton", panel, UiSprites.Close, UiPalette.Coral, 110);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -50), new Vector2(110, 110));
        popup.CloseButton = close;

        // The hero: icon between the paging arrows, name, level, power and rarity.
        var head = MetaUi.Card("HeroCard", panel, UiPalette.Panel, 48);
        head.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(-96, 560));
        foreach (var rarity in Enum.GetValues<RarityType>())
        {
            var decoration = UIFactory.CreateImage("Rarity_" + rarity, head.RectTransform, MetaUi.RarityBack(rarity), 24);
            decoration.RaycastTarget = false;
            decoration.OutlineWidth = 4;
            decoration.OutlineColor = MetaUi.RarityOutline(rarity);
            decoration.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(230, 60));
            MetaUi.Label("RarityName", decoration.RectTransform, rarity.ToString(), 34, UiPalette.DarkText).RectTransform.Stretch();
            popup._rarityDecorations.Add((rarity, decoration));
        }

        popup.HeroInfoWidget = HeroIconWidget.Build("HeroIcon", head.RectTransform, 220);
        RectTransform.Of(popup.HeroInfoWidget.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(220, 220));
        popup.PrevButton = PopupTemplate.CreateRoundButton("PrevHeroButton", head.RectTransform, UiSprites.Close, UiPalette.PanelEdge, 110);
        popup.PrevButton.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -150), new Vector2(110, 110));
        // The round button was made with a close glyph, which SetArrow swaps for an arrow; 180
        // degrees makes it point the opposite way from the next button's.
        SetArrow(popup.PrevButton, 180);
        popup.NextButton = PopupTemplate.CreateRoundButton("NextHeroButton", head.RectTransform, UiSprites.Close, UiPalette.PanelEdge, 110);
        popup.NextButton.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -150), new Vector2(110, 110));
        SetArrow(popup.NextButton, 0);
        popup.NameText = MetaUi.Label("Name", head.RectTransform, string.Empty, 66, UiPalette.Text, shadow: true);
        popup.NameText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(0, 80));
        popup.LevelText = MetaUi.Label("Level", head.RectTransform, "Level 1", 44, UiPalette.Amber);
        popup.LevelText.RectTransform.Place(new Vector2(0, 0), new Vector2(50, 30), new Vector2(340, 60));
        popup.LevelText.Alignment = Alignment.MiddleLeft;
        popup.PowerText = MetaUi.Label("Power", head.RectTransform, "0", 44, UiPalette.Text, Alignment.MiddleRight);
        popup.PowerText.RectTransform.Place(new Vector2(1, 0), new Vector2(-50, 30), new Vector2(340, 60));
        popup.DescriptionText = MetaUi.Label("Description", panel, string.Empty, 34, UiPalette.MutedText, bold: false);
        popup.DescriptionText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        popup.DescriptionText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -748), new Vector2(-140, 80));

        // The stats.
        var stats = UIFactory.Create("Stats", panel);
        stats.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -836), new Vector2(-96, 380));
        MetaUi.Column(stats, 6);
        foreach (var stat in StatOrder)
        {
            popup._stats.Add(HeroStatWidget.Build(stats, stat, 984));
            // HeroStatWidget.Build makes rows 76 high, and five of those would use up all 380 of
            // the column with nothing left for spacing. At 70 they take 350.
            RectTransform.Of(popup._stats[^1].SceneObject).SizeDelta = new Vector2(984, 70);
        }

        // The tabs.
        var tabs = UIFactory.Create("Tabs", panel);
        tabs.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -1232), new Vector2(-96, 100));
        var group = tabs.SceneObject.AddComponent<GroupedToggleGroup>();
        popup.UpgradesToggle = Tab(tabs, "UpgradeTabToggle", "Upgrade", 0f, group);
        popup.GearToggle = Tab(tabs, "GearTabToggle", "Gear", 0.5f, group);
        // The dot sits on the gear toggle but is handed to the gear tab below, as its
        // TabNotification.
        var gearDot = MetaUi.Dot(popup.GearToggle.Transform as RectTransform ?? tabs);
        gearDot.SetActive(false);

        var area = UIFactory.Create("TabArea", panel);
        // The tab strip begins 1232 down and is 100 high, so it ends at 1332; the inset of 1350
        // leaves 18 below it. Moving the strip means changing this number too.
        area.Stretch(48, 48, 30, 1350);
        var upgradeTab = UIFactory.Create("UpgradeTab", area).Stretch();
        popup._tabs.Add(upgradeTab.SceneObject.AddComponent<UpgradeHeroScreenTab>());
        popup.UpgradeTabContent = upgradeTab.SceneObject;
        BuildUpgradeContent(popup, upgradeTab);
        popup.GearTab = GearHeroScreenTab.Build(area);
        popup.GearTab.TabNotification = gearDot;
        popup._tabs.Add(popup.GearTab);
        popup.GearTabContent = popup.GearTab.SceneObject;
        // Just the starting state; SelectTab decides which content is visible once a hero is
        // shown.
        popup.GearTabContent.SetActive(false);
        return popup.SceneObject;
    }

    /// <summary>Pages to the next hero (the first after the last).</summary>
    public void ShowNext() => Page(1);

    /// <summary>
    /// Pages to the hero before, from the first to the last.
    /// </summary>
    public void ShowPrevious() => Page(-1);

    /// <summary>
    /// Switches the content, then tells the chosen tab it is showing, so OnTabShow runs with its
    /// content already on. The type is stored first because RefreshStats shows or hides the
    /// increases by it. The toggles are not touched, so a call from code leaves their state as it
    /// was.
    /// </summary>
    public void SelectTab(HeroScreenTabType type)
    {
        _currentTabType = type;
        UpgradeTabContent.SetActiveSafe(type == HeroScreenTabType.Upgrade);
        GearTabContent.SetActiveSafe(type == HeroScreenTabType.Gear);
        foreach (var tab in _tabs)
        {
            if (tab.TabType == type)
            {
                tab.OnTabShow();
            }
        }

        RefreshStats();
    }

    /// <summary>
    /// Needs HeroCharacterScreenArgs with at least one hero; with anything else it returns before
    /// binding a hero or listening to the toggles.
    /// </summary>
    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as HeroCharacterScreenArgs;
        if (_args == null || _args.MetaHeroes.Count == 0)
        {
            return;
        }

        // IndexOf gives -1 when the selected hero is not in the list, and Max turns that into 0,
        // the first hero.
        _currentCharacterIndex = Math.Max(0, _args.MetaHeroes.IndexOf(_args.SelectedHero));
        // Comes before SelectTab, whose stat refresh works on the current hero and would return at
        // once without one.
        ShowHero(_args.MetaHeroes[_currentCharacterIndex]);
        UpgradesToggle?.UOnToggle.AddListener(OnUpgradeToggle);
        GearToggle?.UOnToggle.AddListener(OnGearToggle);
        // The toggle decides the opening tab, so the highlight and the content agree. With no gear
        // toggle it is the upgrade tab.
        SelectTab(GearToggle?.IsToggleActive == true ? HeroScreenTabType.Gear : HeroScreenTabType.Upgrade);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(NextButton, ShowNext);
        MapButton(PrevButton, ShowPrevious);
        MapButton(UpgradeButton, OnUpgradeClicked);
        MapButton(EquipButton, OnEquipClicked);
    }

    /// <summary>
    /// Detaches from the hero, its slot and the toggles. A listener left on the hero or slot would
    /// keep refreshing a hidden screen.
    /// </summary>
    protected override void OnHide()
    {
        Release();
        UpgradesToggle?.UOnToggle.RemoveListener(OnUpgradeToggle);
        GearToggle?.UOnToggle.RemoveListener(OnGearToggle);
        base.OnHide();
    }

    /// <summary>
    /// Switches off the button's first child, which is taken to be its built-in glyph, and adds an
    /// arrow turned by the given degrees. A button without children just gets the arrow.
    /// </summary>
    private static void SetArrow(Button button, float degrees)
    {
        var icon = button.SceneObject.Transform.Children.Count > 0 ? button.SceneObject.Transform.Children[0].SceneObject : null;
        icon?.SetActive(false);
        MetaUi.Arrow("Arrow", button.RectTransform, UiPalette.Text, 56, degrees).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
    }

    /// <summary>
    /// Makes one half of the tab strip. The x is the left anchor: 0 covers 0 to 0.5, and 0.5 covers
    /// 0.5 to 1.
    /// </summary>
    private static GroupedToggle Tab(RectTransform parent, string name, string label, float x, GroupedToggleGroup group)
    {
        var image = MetaUi.Card(name, parent, UiPalette.Row, 40, shadow: false);
        image.RectTransform.SetPlacement(new Vector2(x, 0), new Vector2(x + 0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, 0));
        var toggle = image.SceneObject.AddComponent<GroupedToggle>();
        toggle.TargetGraphic = image;
        // The handler below sets the colours itself, so the toggle's own transition is turned off.
        toggle.Transition = Transition.None;
        var text = MetaUi.Label("Label", image.RectTransform, label, 48, UiPalette.MutedText);
        text.RectTransform.Stretch();
        toggle.OnToggle += on =>
        {
            image.Color = on ? UiPalette.Sky : UiPalette.Row;
            text.Color = on ? UiPalette.DarkText : UiPalette.MutedText;
        };
        toggle.ToggleGroup = group;
        // Joins the group after the colour handler is attached, so a state change made while
        // joining is painted as well.
        group.Add(toggle);
        return toggle;
    }

    /// <summary>
    /// Builds the five alternative contents over the same area of the tab. None is chosen here;
    /// RefreshGroups does that for each hero.
    /// </summary>
    private static void BuildUpgradeContent(HeroCharacterScreen popup, RectTransform tab)
    {
        var upgradable = UIFactory.Create("UpgradableContent", tab).Stretch();
        var price = UIFactory.Create("Price", upgradable);
        price.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(600, 100));
        var exp = UIFactory.CreateSprite("HeroExpIcon", price, MetaUi.HeroExpSprite);
        exp.PreserveAspect = true;
        exp.RaycastTarget = false;
        exp.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        popup.PriceText = MetaUi.Label("PriceText", price, "0/0", 56, UiPalette.Text, Alignment.MiddleLeft);
        // The experience icon has an offset of 80 and a width of 90, so it ends at 170 and the
        // text starts 20 further on.
        popup.PriceText.RectTransform.Stretch(190, 0, 0, 0);
        var upgrade = MetaUi.Button("UpgradeHeroButton", upgradable, "Upgrade", UiPalette.Amber, UiPalette.DarkText, 60);
        upgrade.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 150));
        popup.UpgradeButton = upgrade;
        popup.CanUpgradeNotification = MetaUi.Dot(upgrade.RectTransform, 54);
        popup.UpgradableContent = upgradable.SceneObject;

        popup.MaxLevelContent = Note(tab, "MaxLevelContent", "This hero is at its top level!", UiPalette.Amber);
        // The 10 is fixed text, while the lock itself compares with the maxLevelDelta given to
        // BattleDeckSlot.CheckCanUpgrade. If that limit changes, this sentence has to change with
        // it.
        popup.LockedByDeckLevelContent = Note(tab, "LockedByDeckLevelContent", "Level up the other deck heroes first:\nno hero may lead the lowest by 10 levels.", UiPalette.Coral);
        var outOfDeck = UIFactory.Create("OutOfDeckContent", tab).Stretch();
        Note(outOfDeck, "Note", "Only heroes in the battle deck level up.", UiPalette.MutedText);
        var equip = MetaUi.Button("EquipToDeckButton", outOfDeck, "Put in deck", UiPalette.Teal, UiPalette.DarkText, 56);
        equip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 150));
        popup.EquipButton = equip;
        popup.OutOfDeckContent = outOfDeck.SceneObject;
        var locked = UIFactory.Create("LockedContent", tab).Stretch();
        var lockIcon = UIFactory.CreateSprite("Lock", locked, MetaUi.LockSprite, UiPalette.MutedText);
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(130, 130));
        popup.UnlockText = MetaUi.Label("UnlockText", locked, string.Empty, 48, UiPalette.Text);
        popup.UnlockText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(0, -200));
        popup.LockedContent = locked.SceneObject;
    }

    /// <summary>
    /// Returns the scene object so that a note can itself be a content to switch on and off. The
    /// note inside the out-of-deck content drops the result, since it is switched with its parent.
    /// </summary>
    private static SceneObject Note(RectTransform parent, string name, string text, Color color)
    {
        var label = MetaUi.Label(name, parent, text, 44, color, bold: false);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-40, 200));
        return label.SceneObject;
    }

    private void Page(int step)
    {
        if (_args == null || _args.MetaHeroes.Count == 0)
        {
            return;
        }

        int count = _args.MetaHeroes.Count;
        // In C# the result of % takes the sign of the left operand, so count is added before the
        // second %. With 5 heroes, stepping back from 0 gives -1, then 4, and stepping on from 4
        // gives 0, then 5, then 0.
        _currentCharacterIndex = ((_currentCharacterIndex + step) % count + count) % count;
        ShowHero(_args.MetaHeroes[_currentCharacterIndex]);
    }

    /// <summary>
    /// Makes the hero current: writes what is read once, attaches listeners for what can change,
    /// then passes the hero to the tabs. Each listener added here has its counterpart in Release,
    /// and the two must be changed together.
    /// </summary>
    private void ShowHero(MetaHeroViewOrigin hero)
    {
        // Has to come first, because it detaches by means of the old hero and slot, which are
        // overwritten below.
        Release();
        _currentCharacter = hero;
        HeroInfoWidget?.SetType(hero.WeaponType);
        if (NameText != null)
        {
            NameText.Value = hero.WeaponName ?? hero.WeaponType.ToString();
            NameText.Color = MetaUi.WeaponBack(hero.WeaponType);
        }

        if (DescriptionText != null)
        {
            DescriptionText.Value = hero.Description ?? string.Empty;
        }

        foreach (var (rarity, decoration) in _rarityDecorations)
        {
            decoration.SceneObject.SetActive(rarity == hero.RarityType);
        }

        // _currentCharacter is set before these are attached, because both handlers lead to
        // RefreshStats, which reads it.
        hero.Level.AddListener(OnLevel);
        hero.StatsUpdated += RefreshStats;
        // Without a slot OnCanUpgrade is not attached, and the dot of the hero shown before would
        // stay on.
        CanUpgradeNotification.SetActiveSafe(false);
        _slot = hero.IsInBattleDeck ? hero.SlotOrigin : null;
        if (_slot != null)
        {
            _slot.CanUpgrade.AddListener(OnCanUpgrade);
            _slot.UpgradeCost.AddListener(OnCost);
            _slot.IsMaxLevel.AddListener(OnGroups);
            _slot.IsUpgradeLockedByLevelDelta.AddListener(OnGroups);
        }

        // Runs once the slot is known, since a null slot selects the out-of-deck content.
        RefreshGroups();
        if (UnlockText != null)
        {
            // The unlock state is read here and has no listener, so this text changes only when a
            // hero is shown again.
            UnlockText.Value = hero.IsUnlocked.Value ? string.Empty : hero.GetUnlockConditionText();
        }

        foreach (var tab in _tabs)
        {
            tab.SetOrigin(hero);
        }
    }

    /// <summary>
    /// Undoes ShowHero. It also runs with nothing bound, as on the first show, where the null hero
    /// and slot are skipped and the tabs are cleared all the same.
    /// </summary>
    private void Release()
    {
        var hero = _currentCharacter;
        if (hero != null)
        {
            hero.Level.RemoveListener(OnLevel);
            hero.StatsUpdated -= RefreshStats;
        }

        if (_slot != null)
        {
            _slot.CanUpgrade.RemoveListener(OnCanUpgrade);
            _slot.UpgradeCost.RemoveListener(OnCost);
            _slot.IsMaxLevel.RemoveListener(OnGroups);
            _slot.IsUpgradeLockedByLevelDelta.RemoveListener(OnGroups);
            _slot = null;
        }

        foreach (var tab in _tabs)
        {
            tab.ClearOrigin();
        }

        _currentCharacter = null;
    }

    /// <summary>
    /// A new level changes the stats as well as the label, so both are rewritten here.
    /// </summary>
    private void OnLevel(int level)
    {
        if (LevelText != null)
        {
            LevelText.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
        }

        RefreshStats();
    }

    /// <summary>
    /// Mirrors the slot's CanUpgrade flag on the dot and the button. The price is rewritten too,
    /// because the flag depends on the tokens held and the cost.
    /// </summary>
    private void OnCanUpgrade(bool can)
    {
        CanUpgradeNotification.SetActiveSafe(can);
        if (UpgradeButton != null)
        {
            UpgradeButton.Interactable = can;
        }

        RefreshPrice();
    }

    private void OnCost(int _) => RefreshPrice();

    private void OnGroups(bool _) => RefreshGroups();

    /// <summary>
    /// Turns on one content for the hero's state. A locked hero gets only the locked content and
    /// one outside the deck only the equip offer. In the deck, the lock by level lead wins over the
    /// top level, and the upgrade controls remain when neither applies.
    /// </summary>
    private void RefreshGroups()
    {
        var hero = _currentCharacter;
        if (hero == null)
        {
            return;
        }

        bool unlocked = hero.IsUnlocked.Value;
        bool inDeck = _slot != null;
        // The null-forgiving access is guarded by inDeck, which is true only with a slot.
        bool max = inDeck && _slot!.IsMaxLevel.Value;
        bool lockedByDelta = inDeck && _slot!.IsUpgradeLockedByLevelDelta.Value;
        UpgradableContent.SetActiveSafe(unlocked && inDeck && !max && !lockedByDelta);
        MaxLevelContent.SetActiveSafe(unlocked && inDeck && max && !lockedByDelta);
        LockedByDeckLevelContent.SetActiveSafe(unlocked && lockedByDelta);
        OutOfDeckContent.SetActiveSafe(unlocked && !inDeck);
        LockedContent.SetActiveSafe(!unlocked);
    }

    /// <summary>
    /// Writes cost and held experience as cost/held. The held amount is read at the moment of the
    /// call and nothing here listens to it, so it is renewed along with the slot's flag, its cost
    /// or the hero's stats. Does nothing for a hero without a slot.
    /// </summary>
    private void RefreshPrice()
    {
        if (_slot == null || PriceText == null)
        {
            return;
        }

        int cost = _slot.UpgradeCost.Value;
        // A token type missing from the table counts as 0 held.
        long held = MetaViewVars.Current.Tokens.TryGetValue(TokenType.HeroExp, out long h) ? h : 0;
        string costText = cost.ToString(CultureInfo.InvariantCulture);
        // Equal amounts are enough, which matches CheckCanUpgrade: 80 held against a cost of 120
        // tints the 120, while 120 against 120 stays plain.
        if (held < cost)
        {
            costText = StringUtils.AddColorTag(costText, PriceTextColor);
        }

        PriceText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", costText, held);
    }

    /// <summary>
    /// Rewrites the stat rows, the icon's health, the power and the price from the current hero.
    /// Runs on a level change, on StatsUpdated and on a tab switch, and returns at once when no
    /// hero is bound.
    /// </summary>
    private void RefreshStats()
    {
        var hero = _currentCharacter;
        if (hero == null)
        {
            return;
        }

        // Only a hero in the deck below the top level has a next level to show a gain for.
        bool increases = _slot != null && !_slot.IsMaxLevel.Value;
        foreach (var widget in _stats)
        {
            bool has = MetaUi.Has(hero.Stats, widget.StatType);
            widget.SceneObject.SetActive(has);
            float value = StatValueData.Find(hero.Stats, widget.StatType);
            // Shows the gain, not the next value: 100 now and 112 at the next level are formatted
            // from a difference of 12.
            string increase = increases
                ? "+" + MetaUi.FormatStat(widget.StatType, StatValueData.Find(hero.NextLevelStats, widget.StatType) - value)
                : string.Empty;
            widget.SetStatText(MetaUi.FormatStat(widget.StatType, value), increase);
            // The gear tab keeps the values but hides the gains, which is why SelectTab has to
            // refresh the stats.
            widget.SetIncreaseValueActive(_currentTabType == HeroScreenTabType.Upgrade);
        }

        if (HeroInfoWidget?.Health != null)
        {
            HeroInfoWidget.Health.Value = EnumUtils.HealthText(StatValueData.Find(hero.Stats, StatType.Health));
        }
        if (PowerText != null)
        {
            // Computed from the same stats list as the rows above, so the power and the rows
            // describe the same state.
            PowerText.Value = "Power " + BattlePowerUtils.GetPowerFromStats(hero.Stats).ToString(CultureInfo.InvariantCulture);
        }

        RefreshPrice();
    }

    /// <summary>
    /// The toggle also reports being switched off; that is ignored, so a switch between tabs is
    /// handled by the toggle that turns on.
    /// </summary>
    private void OnUpgradeToggle(bool on)
    {
        if (on)
        {
            SelectTab(HeroScreenTabType.Upgrade);
        }
    }

    private void OnGearToggle(bool on)
    {
        if (on)
        {
            SelectTab(HeroScreenTabType.Gear);
        }
    }

    /// <summary>
    /// Asks for the upgrade by event and changes no level here. The slot and hero listeners redraw
    /// the screen when the level changes. Does nothing for a hero without a slot.
    /// </summary>
    private void OnUpgradeClicked()
    {
        if (_slot != null)
        {
            // The upgrade's flourish: the button pops.
            UpgradeButton?.Transform.KillTweens(true);
            // Two yoyo loops grow the button to 1.12 and bring it back; an odd number would leave
            // it enlarged.
            UpgradeButton?.Transform.TweenScale(1.12f, 0.08f).SetLoops(2, LoopType.Yoyo);
            ViewEventBus.Publish(new EventRequestUpgradeBattleDeckSlot(_slot));
        }
    }

    /// <summary>
    /// Passes the shown hero on by event; the deck itself is not changed here, and _slot stays as
    /// it is until ShowHero runs again.
    /// </summary>
    private void OnEquipClicked()
    {
        if (_currentCharacter != null)
        {
            ViewEventBus.Publish(new EventShowHeroEquipState(_currentCharacter));
        }
    }
}
