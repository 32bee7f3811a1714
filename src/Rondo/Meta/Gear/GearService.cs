using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The owned gear pieces: built from the save and the gear rows, put on and taken off deck heroes, given by rewards
/// and chests, deleted by salvage; after every change the upgrade, set-bonus and quick-equip state is recalculated.
/// A piece only ever sits on a hero who holds a deck slot.
/// </summary>
[ServiceInfo(Priority = 40)]
public sealed class GearService : Service, IGearReceiver, IGearCheats
{
    public const float LoadRecalculationDelay = 0.5f;

    private readonly List<GearViewOrigin> _inventory = new();
    private List<GearEconomy> _rows = new();
    private List<GearDustPerRarityEconomy> _dustRows = new();
    private ProgressService? _progressService;
    private HeroesService? _heroes;
    private GearUpgradeService? _upgrades;
    private GearSetBonusService? _setBonuses;
    private IMetaAnalytics? _analytics;
    private GameTimeService? _gameTime;
    private bool _gearUnlocked;

    /// <summary>True when some deck slot has an empty gear slot a free piece could fill.</summary>
    public EventVariable<bool> HaveBetterGear { get; } = new(false);

    /// <summary>Whether the gear feature is active; the feature-unlock service answers unless a test sets it.</summary>
    public Func<bool>? IsGearUnlockedOverride { get; set; }

    public bool IsGearUnlocked => IsGearUnlockedOverride?.Invoke()
        ?? MetaViewVars.Current.IsFeatureActive(FeatureContentType.Gear);

    /// <summary>The inventory, live, in the order of the save list.</summary>
    public List<GearViewOrigin> GetGear() => _inventory;

    /// <summary>Whether a piece of that type and rarity can be built from the gear rows.</summary>
    public bool CanBuildGear(GearType type, RarityType rarity)
    {
        var row = _rows.Find(r => r != null && r.GearType == type);
        return row?.RarityStats != null && row.RarityStats.Exists(s => s != null && s.Rarity == rarity) && _dustRows.Exists(d => d != null && d.Rarity == rarity);
    }

    /// <summary>
    /// Adds a new owned piece: built, appended to the save, recalculated and saved. A model the rows cannot build is
    /// refused with an error and never reaches the save (null).
    /// </summary>
    public GearViewOrigin? GiveGearToUser(GearItemModel model, string source, OperationSourceType sourceType)
    {
        ArgumentNullException.ThrowIfNull(model);
        var progress = _progressService?.ProgressData;
        var piece = AddGearOrigin(model);
        if (piece == null)
        {
            Log.Error($"Gear {model.Type} ({model.Rarity}) from {source} cannot be built; it was not given.");
            return null;
        }

        progress?.Gear.Add(model);
        RecalculateAllAndSaveProgress(true);
        piece.SetSource(source, sourceType);
        _analytics?.GearPieceAcquired(piece);
        Publish(new EventGearAcquired(piece));
        return piece;
    }

    void IGearReceiver.GiveGearToUser(GearItemModel gear, string placement, OperationSourceType source) => GiveGearToUser(gear, placement, source);

    /// <summary>
    /// Removes pieces from the inventory and the save; a worn piece, or one no longer owned, is refused (logged).
    /// Returns the pieces removed.
    /// </summary>
    public List<GearViewOrigin> DeleteGears(IReadOnlyList<GearViewOrigin> gearsToDelete, bool saveProgress = true)
    {
        ArgumentNullException.ThrowIfNull(gearsToDelete);
        var removed = new List<GearViewOrigin>();
        var saved = _progressService?.ProgressData.Gear;
        foreach (var piece in gearsToDelete)
        {
            if (piece == null || !_inventory.Contains(piece))
            {
                continue;
            }

            if (piece.Model.IsEquipped)
            {
                Log.Warning($"Gear {piece.Type} is worn by {piece.Model.EquippedToHero}; it was not deleted.");
                continue;
            }

            _inventory.Remove(piece);
            if (saved != null)
            {
                int index = saved.FindIndex(m => ReferenceEquals(m, piece.Model));
                if (index >= 0)
                {
                    saved.RemoveAt(index);
                }
            }

            removed.Add(piece);
        }

        RecalculateAllAndSaveProgress(saveProgress);
        return removed;
    }

    /// <summary>
    /// Puts a piece on a deck hero (taking it from another hero who wears it); refused (false, logged) for a hero
    /// outside the deck or a slot the piece does not fit.
    /// </summary>
    public bool EquipGear(GearSlotType slot, GearViewOrigin origin, WeaponType targetWeapon)
    {
        ArgumentNullException.ThrowIfNull(origin);
        var hero = _heroes?.GetMetaHero(targetWeapon);
        var slotOrigin = hero?.ViewOrigin.SlotOrigin;
        if (hero == null || slotOrigin == null)
        {
            Log.Warning($"Cannot equip {origin.Type} on {targetWeapon}: the hero holds no battle-deck slot.");
            return false;
        }

        if (origin.Slot != slot)
        {
            Log.Warning($"Cannot equip {origin.Type} in the {slot} slot: it fits the {origin.Slot} slot.");
            return false;
        }

        if (origin.Model.IsEquipped && origin.HeroOrigin != null && !ReferenceEquals(origin.HeroOrigin, hero.ViewOrigin))
        {
            UnequipGear(slot, origin.HeroOrigin.WeaponType);
        }

        UnequipGear(slot, targetWeapon);
        origin.SetEquipped(true, hero.ViewOrigin);
        origin.Model.Level = _heroes!.GetGearLevel(slot, targetWeapon);
        origin.UpdateGearValues();
        slotOrigin.EquippedGear[slot] = origin;
        hero.UpdateTotalStats();
        ViewEventBus.Publish(new EventRequestUpdateBattlePower(true));
        return true;
    }

    /// <summary>Empties a deck hero's gear slot; the piece taken off falls back to level 1.</summary>
    public void UnequipGear(GearSlotType slot, WeaponType targetWeapon)
    {
        var hero = _heroes?.GetMetaHero(targetWeapon);
        var slotOrigin = hero?.ViewOrigin.SlotOrigin;
        if (hero == null || slotOrigin == null)
        {
            return;
        }

        if (slotOrigin.EquippedGear.TryGetValue(slot, out var piece) && piece != null)
        {
            piece.SetEquipped(false, null);
        }

        slotOrigin.EquippedGear[slot] = null;
        hero.UpdateTotalStats();
        ViewEventBus.Publish(new EventRequestUpdateBattlePower(true));
    }

    /// <summary>Fills every empty gear slot of the deck slot with its strongest free piece; never replaces a worn one.</summary>
    public bool QuickEquip(BattleDeckSlotOrigin deckSlot)
    {
        ArgumentNullException.ThrowIfNull(deckSlot);
        bool any = false;
        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            if (deckSlot.EquippedGear.TryGetValue(slot, out var worn) && worn != null)
            {
                continue;
            }

            GearViewOrigin? best = null;
            foreach (var piece in _inventory)
            {
                if (piece.Slot == slot && !piece.Model.IsEquipped && (best == null || piece.BattlePower.Value > best.BattlePower.Value))
                {
                    best = piece;
                }
            }

            if (best != null && EquipGear(slot, best, deckSlot.WeaponInSlot))
            {
                any = true;
            }
        }

        if (any)
        {
            RecalculateAllAndSaveProgress(true);
        }

        return any;
    }

    /// <summary>Refreshes the upgrade, set-bonus and quick-equip state, then saves when asked.</summary>
    public void RecalculateAllAndSaveProgress(bool saveProgress)
    {
        Publish(new EventRecalculateTeamPower());
        _upgrades?.RecalculateUpgradableGear();
        _setBonuses?.RecalculateSetBonuses();
        RecalculateBestInSlotGear();
        if (saveProgress)
        {
            _progressService?.SaveProgress();
        }
    }

    public void Cheat_AddRandomGear(int count)
    {
        var rarities = new[] { RarityType.Common, RarityType.Uncommon, RarityType.Rare, RarityType.Epic, RarityType.Legendary };
        var weights = new[] { 50f, 30f, 20f, 10f, 5f };
        var rows = _rows.FindAll(r => r != null);
        for (int i = 0; i < count && rows.Count > 0; i++)
        {
            var rarity = rarities[Math.Max(0, RandomUtil.RollChances(weights))];
            var row = rows[Rng.Range(0, rows.Count)];
            var model = new GearItemModel { Type = row.GearType, Rarity = rarity, Level = 1 };
            if (AddGearOrigin(model) != null)
            {
                _progressService?.ProgressData.Gear.Add(model);
                Log.Info("Added gear: " + row.GearType + " Rarity: " + rarity);
            }
        }

        RecalculateAllAndSaveProgress(true);
    }

    /// <summary>Builds the inventory from the save (at load, and in tests); pieces worn by heroes outside the deck are released.</summary>
    public void LoadFrom(ProgressData progress, GearsEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(economy);
        _rows = economy.Gear ?? new List<GearEconomy>();
        _dustRows = economy.GearDustPerRarity ?? new List<GearDustPerRarityEconomy>();
        _inventory.Clear();
        progress.Gear.RemoveAll(m => m == null);
        foreach (var model in progress.Gear)
        {
            var piece = AddGearOrigin(model);
            if (piece == null || !model.IsEquipped)
            {
                continue;
            }

            var hero = _heroes?.GetMetaHero(model.EquippedToHero);
            if (hero?.ViewOrigin.SlotOrigin == null || !EquipGear(piece.Slot, piece, model.EquippedToHero))
            {
                Log.Warning("Check BattleDeck for equipped gear: " + model.Type + " Rarity: " + model.Rarity + "; the piece was taken off.");
                piece.SetEquipped(false, null);
            }
        }

        foreach (var chest in MetaViewVars.Current.GearChests.Value)
        {
            chest.CostumesDrop.Clear();
            foreach (var row in _rows)
            {
                if (row != null && chest.Economy.SlotDrop.Contains(row.Slot))
                {
                    chest.CostumesDrop.Add(row.GearType);
                }
            }
        }
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _heroes = ServiceLocator.Get<HeroesService>();
        _upgrades = ServiceLocator.Get<GearUpgradeService>();
        _setBonuses = ServiceLocator.Get<GearSetBonusService>();
        _analytics = ServiceLocator.GetAllDerivedFrom<IMetaAnalytics>().FirstOrDefault();
        _gameTime = ServiceLocator.Get<GameTimeService>();
        if (_gameTime != null)
        {
            _gameTime.OnRealTimeSecond += OnSecond;
        }

        Subscribe<EventProgressLoaded>(OnProgressLoaded);
        SubscribeOnView<EventRequestShowGearEquipPopup>(OnShowEquipPopup);
        SubscribeOnView<EventSetGearInSlot>(OnSetGearInSlot);
        SubscribeOnView<EventRequestQuickEquipGear>(e => QuickEquip(e.DeckSlot));
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        if (e.Progress == null)
        {
            return;
        }

        LoadFrom(e.Progress, EconomyUtils.GetEconomy<GearsEconomy>());
        _gearUnlocked = IsGearUnlocked;
        CoroutineHelper.After(LoadRecalculationDelay, () =>
        {
            RecalculateAllAndSaveProgress(false);

            // The set bonuses computed here change the heroes' stats: the deck's power is recounted with them.
            ViewEventBus.Publish(new EventRequestUpdateBattlePower(false));
        });
    }

    /// <summary>When the gear feature becomes active the flags are recalculated (without a save).</summary>
    private void OnSecond()
    {
        bool unlocked = IsGearUnlocked;
        if (unlocked != _gearUnlocked)
        {
            _gearUnlocked = unlocked;
            CoroutineHelper.NextUpdate(() => RecalculateAllAndSaveProgress(false));
        }
    }

    private GearViewOrigin? AddGearOrigin(GearItemModel model)
    {
        var row = _rows.Find(r => r != null && r.GearType == model.Type);
        if (row == null)
        {
            Log.Error("No GearEconomy found for gear: " + model.Type);
            return null;
        }

        var stats = row.RarityStats?.Find(s => s != null && s.Rarity == model.Rarity);
        if (stats == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No stats found for rarity: {0} in GearEconomy: {1}", model.Rarity, row.Name));
            return null;
        }

        var dust = _dustRows.Find(d => d != null && d.Rarity == model.Rarity);
        if (dust == null)
        {
            Log.Error("No GearDustPerRarity row for rarity: " + model.Rarity);
            return null;
        }

        if (model.Level < 1)
        {
            model.Level = 1;
        }

        var piece = new GearViewOrigin(model, new GearItemEconomy(row, model.Rarity, stats.Stats ?? new List<StatValueData>()))
        {
            DustAmount = dust.DustAmount,
        };
        piece.InitModel();
        var icons = SettingsScriptableObject<IconsSettings>.Asset;
        piece.Icon = icons?.GetGearIcon(model.Type);
        piece.ThemeIcon = icons?.GetGearSetIcon(row.Theme);
        _inventory.Add(piece);
        return piece;
    }

    private void RecalculateBestInSlotGear()
    {
        bool unlocked = IsGearUnlocked;
        bool any = false;
        if (_heroes != null)
        {
            foreach (var deckSlot in _heroes.BattleDeck)
            {
                bool can = false;
                if (unlocked)
                {
                    foreach (var slot in Enum.GetValues<GearSlotType>())
                    {
                        if (deckSlot.Origin.EquippedGear.TryGetValue(slot, out var worn) && worn != null)
                        {
                            continue;
                        }

                        if (_inventory.Exists(p => p.Slot == slot && !p.Model.IsEquipped))
                        {
                            can = true;
                            break;
                        }
                    }
                }

                deckSlot.Origin.CanQuickEquip.Value = can;
                any |= can;
            }
        }

        HaveBetterGear.Value = any;
    }

    private void OnShowEquipPopup(EventRequestShowGearEquipPopup request)
    {
        var hero = _heroes?.GetMetaHero(request.WeaponType);
        if (hero == null)
        {
            return;
        }

        var available = _inventory.FindAll(p => p.Slot == request.GearSlotType);
        GearViewOrigin? current = null;
        hero.ViewOrigin.SlotOrigin?.EquippedGear.TryGetValue(request.GearSlotType, out current);
        PopupManager.Instance?.ShowPopup(PopupType.GearEquipPopup, new GearEquipPopupArgs(current, available, hero.ViewOrigin));
    }

    private void OnSetGearInSlot(EventSetGearInSlot request)
    {
        PopupManager.Instance?.HidePopupByType(PopupType.GearEquipPopup);
        if (request.Origin != null)
        {
            EquipGear(request.SlotType, request.Origin, request.TargetWeapon);
        }
        else
        {
            UnequipGear(request.SlotType, request.TargetWeapon);
        }

        RecalculateAllAndSaveProgress(true);
    }
}
