/*
 * Shows the gear of one hero and turns taps into view bus requests; the tab changes no gear
 * itself. Build creates the widgets once, SetOrigin fills them for a hero and, if that hero has a
 * deck slot, listens to the slot, and ClearOrigin takes those listeners off again. From then on
 * the handlers keep slots, bonus lines and notification dots in step with the deck slot held in
 * _deckSlot. Call ClearOrigin before giving the tab another hero, because only it detaches the old
 * deck slot.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The gear tab of the hero screen: the four slots of a deck hero with their badges, quick equip, the active set
/// bonuses and the equip button; a hero outside the deck sees a note instead.
/// </summary>
public sealed class GearHeroScreenTab : BaseHeroScreenTab
{
    /// <summary>
    /// Filled in Build with one widget per GearSlotType, in enum order; the handlers find a widget
    /// by its SlotType, not by index.
    /// </summary>
    private readonly List<GearSlotWidget> _slots = new();
    private ViewPool<GearSetBonusWidget>? _bonusPool;
    /// <summary>
    /// The deck slot the listeners were added to. Kept here so that ClearOrigin removes them from
    /// that same object, even if the hero's SlotOrigin has changed since.
    /// </summary>
    private BattleDeckSlotOrigin? _deckSlot;

    public override HeroScreenTabType TabType => HeroScreenTabType.Gear;

    public IReadOnlyList<GearSlotWidget> Slots => _slots;

    public Button? QuickEquipButton { get; set; }

    public SceneObject? QuickEquipNotification { get; set; }

    public SceneObject? TabNotification { get; set; }

    public SceneObject? InDeckContent { get; set; }

    public SceneObject? OutOfDeckContent { get; set; }

    public SceneObject? NoBetterGearMessage { get; set; }

    public RectTransform? SetBonusLayout { get; set; }

    public Button? EquipButton { get; set; }

    /// <summary>
    /// Empty until the first SetOrigin has created the pool.
    /// </summary>
    public IReadOnlyList<GearSetBonusWidget> BonusLines => _bonusPool?.SpawnedList ?? (IReadOnlyList<GearSetBonusWidget>)Array.Empty<GearSetBonusWidget>();

    public override void SetOrigin(MetaHeroViewOrigin hero)
    {
        base.SetOrigin(hero);
        if (SetBonusLayout != null)
        {
            _bonusPool ??= new ViewPool<GearSetBonusWidget>(SetBonusLayout, GearSetBonusWidget.PrefabPath);
            // Lines of the previous hero go back here, since a hero outside the deck never reaches
            // the bonus listener below.
            _bonusPool.ReleaseAll();
        }

        TabNotification.SetActiveSafe(false);
        // Depends on the unlock alone, so the button also shows for an unlocked hero outside the
        // deck.
        EquipButton.SetActiveSafe(hero.IsUnlocked.Value);
        var deckSlot = hero.SlotOrigin;
        if (deckSlot == null)
        {
            OutOfDeckContent.SetActiveSafe(true);
            InDeckContent.SetActiveSafe(false);
            return;
        }

        OutOfDeckContent.SetActiveSafe(false);
        InDeckContent.SetActiveSafe(true);
        _deckSlot = deckSlot;
        foreach (var slot in _slots)
        {
            // A slot type without an entry counts as empty, and below as not upgradable.
            slot.SetOrigin(deckSlot.EquippedGear.TryGetValue(slot.SlotType, out var piece) ? piece : null);
            slot.SetNotificationActive(deckSlot.UpgradableGear.TryGetValue(slot.SlotType, out bool can) && can);
        }

        deckSlot.EquippedGear.Subscribe(OnEquippedChanged);
        deckSlot.UpgradableGear.Subscribe(OnUpgradableChanged);
        // The loop above has filled the slots, but bonus lines and dots are only turned on inside
        // these handlers.
        deckSlot.GearSetBonuses.AddListener(OnBonusesChanged);
        deckSlot.CanUpgradeAnyGear.AddListener(OnFlagChanged);
        deckSlot.CanQuickEquip.AddListener(OnQuickEquipChanged);
    }

    public override void ClearOrigin()
    {
        if (_deckSlot != null)
        {
            _deckSlot.EquippedGear.UnSubscribe(OnEquippedChanged);
            _deckSlot.UpgradableGear.UnSubscribe(OnUpgradableChanged);
            _deckSlot.GearSetBonuses.RemoveListener(OnBonusesChanged);
            _deckSlot.CanUpgradeAnyGear.RemoveListener(OnFlagChanged);
            _deckSlot.CanQuickEquip.RemoveListener(OnQuickEquipChanged);
            _deckSlot = null;
        }

        // Runs with or without a deck slot, so the slot widgets never keep a piece of the hero
        // that leaves.
        foreach (var slot in _slots)
        {
            slot.ClearOrigin();
        }

        base.ClearOrigin();
    }

    public static GearHeroScreenTab Build(RectTransform parent)
    {
        var root = UIFactory.Create("GearTab", parent).Stretch();
        var tab = root.SceneObject.AddComponent<GearHeroScreenTab>();
        var inDeck = UIFactory.Create("InDeckContent", root).Stretch();
        var slotsRow = UIFactory.Create("Slots", inDeck);
        // Offsets run down from the top edge: the slots take 4 to 244 and the bonus lines start at
        // 252.
        slotsRow.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(0, 240));
        MetaUi.Row(slotsRow, 36);
        foreach (var type in Enum.GetValues<GearSlotType>())
        {
            var slot = GearSlotWidget.Build(slotsRow, type, 180);
            slot.ButtonClicked += tab.OnSlotClicked;
            tab._slots.Add(slot);
        }

        var bonuses = UIFactory.Create("SetBonuses", inDeck);
        bonuses.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -252), new Vector2(-40, 140));
        MetaUi.Column(bonuses, 6, Alignment.UpperLeft);
        tab.SetBonusLayout = bonuses;

        var quick = MetaUi.Button("QuickEquipButton", inDeck, "Quick equip", UiPalette.Teal, UiPalette.DarkText, 46);
        quick.RectTransform.Place(new Vector2(0, 0), new Vector2(20, 10), new Vector2(440, 116));
        tab.QuickEquipButton = quick;
        tab.QuickEquipNotification = MetaUi.Dot(quick.RectTransform);
        var none = MetaUi.Label("NoBetterGear", inDeck, "No free gear for the empty slots", 34, UiPalette.MutedText);
        none.RectTransform.Place(new Vector2(0, 0), new Vector2(20, 130), new Vector2(620, 44));
        none.SceneObject.SetActive(false);
        tab.NoBetterGearMessage = none.SceneObject;

        var outOfDeck = MetaUi.Label("OutOfDeckContent", root, "Put this hero in your battle deck to give it gear.", 44, UiPalette.MutedText, bold: false);
        outOfDeck.HorizontalOverflow = HorizontalWrapMode.Wrap;
        outOfDeck.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-80, 200));
        tab.InDeckContent = inDeck.SceneObject;
        tab.OutOfDeckContent = outOfDeck.SceneObject;

        // Hangs on the root and not on the in-deck content, so hiding that content leaves this
        // button visible.
        var equip = MetaUi.Button("GearEquipHeroButton", root, "Swap in deck", UiPalette.Sky, UiPalette.DarkText, 46);
        equip.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 10), new Vector2(440, 116));
        tab.EquipButton = equip;
        tab.TabNotification = null;
        quick.OnClick.AddListener(tab.OnQuickEquipClicked);
        equip.OnClick.AddListener(tab.OnEquipClicked);
        tab.QuickEquipNotification.SetActive(false);
        return tab;
    }

    /// <summary>
    /// A filled slot leads to the upgrade popup of its piece, an empty one to the list of pieces
    /// that fit.
    /// </summary>
    private void OnSlotClicked(GearSlotWidget slot)
    {
        var hero = Origin;
        if (hero == null)
        {
            return;
        }

        if (slot.Origin != null)
        {
            ViewEventBus.Publish(new EventRequestShowGearUpgradePopup(slot.Origin, slot.SlotType, hero.WeaponType));
        }
        else
        {
            ViewEventBus.Publish(new EventRequestShowGearEquipPopup(slot.SlotType, hero.WeaponType));
        }
    }

    private void OnQuickEquipClicked()
    {
        if (_deckSlot == null)
        {
            return;
        }

        // The message only explains why nothing will change; the request below is sent in both
        // cases.
        if (!_deckSlot.CanQuickEquip.Value)
        {
            NoBetterGearMessage.ReactivateSafe();
        }

        ViewEventBus.Publish(new EventRequestQuickEquipGear(_deckSlot));
    }

    private void OnEquipClicked()
    {
        if (Origin != null)
        {
            ViewEventBus.Publish(new EventShowHeroEquipState(Origin));
        }
    }

    /// <summary>
    /// A type without a widget is ignored, because Find then returns null.
    /// </summary>
    private void OnEquippedChanged(GearSlotType type, GearViewOrigin? piece) => _slots.Find(s => s.SlotType == type)?.SetOrigin(piece);

    private void OnUpgradableChanged(GearSlotType type, bool can) => _slots.Find(s => s.SlotType == type)?.SetNotificationActive(can);

    private void OnBonusesChanged(List<GearSetBonus> bonuses)
    {
        if (_bonusPool == null)
        {
            return;
        }

        // The whole list is rebuilt on each change: with three bonuses of which one is active, one
        // line remains.
        _bonusPool.ReleaseAll();
        foreach (var bonus in bonuses)
        {
            if (bonus.IsBonusActive.Value)
            {
                _bonusPool.GetView()?.Init(bonus);
            }
        }
    }

    /// <summary>
    /// The value is ignored because the tab dot depends on two flags, which UpdateTabNotification
    /// reads afresh.
    /// </summary>
    private void OnFlagChanged(bool _) => UpdateTabNotification();

    private void OnQuickEquipChanged(bool can)
    {
        QuickEquipNotification.SetActiveSafe(can);
        UpdateTabNotification();
    }

    /// <summary>
    /// Either flag is enough: no quick equip but one upgradable piece still lights the dot. Without
    /// a deck slot it stays off.
    /// </summary>
    private void UpdateTabNotification() =>
        TabNotification.SetActiveSafe(_deckSlot != null && (_deckSlot.CanQuickEquip.Value || _deckSlot.CanUpgradeAnyGear.Value));
}
