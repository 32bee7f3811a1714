using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Meta;

/// <summary>The observable view of one battle-deck slot.</summary>
public sealed class BattleDeckSlotOrigin
{
    public BattleDeckSlotOrigin(int slotId)
    {
        SlotId = slotId;
        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            EquippedGear[slot] = null;
            UpgradableGear[slot] = false;
        }
    }

    public int SlotId { get; }

    public ObservableDictionary<GearSlotType, GearViewOrigin?> EquippedGear { get; } = new();

    public ObservableDictionary<GearSlotType, bool> UpgradableGear { get; } = new();

    public EventVariable<List<GearSetBonus>> GearSetBonuses { get; } = new(new List<GearSetBonus>());

    public EventVariable<bool> CanUpgradeAnyGear { get; } = new(false);

    public EventVariable<bool> CanQuickEquip { get; } = new(false);

    public EventVariable<bool> IsMaxLevel { get; } = new(false);

    public EventVariable<int> UpgradeCost { get; } = new(0);

    public EventVariable<bool> CanUpgrade { get; } = new(false);

    public EventVariable<bool> IsUpgradeLockedByLevelDelta { get; } = new(false);

    public WeaponType WeaponInSlot { get; set; }

    /// <summary>The stats of every equipped piece summed per type, in order of first appearance.</summary>
    public List<StatValueData> GetTotalGearStats()
    {
        var total = new List<StatValueData>();
        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            if (EquippedGear.TryGetValue(slot, out var gear) && gear != null)
            {
                total = StatLists.Combine(total, gear.Stats);
            }
        }

        return total;
    }
}

/// <summary>
/// One slot of the battle deck. Its level and the levels of its four gear slots belong to the slot: a hero swapped in
/// takes them over. Levels are bought with hero experience.
/// </summary>
public sealed class BattleDeckSlot
{
    private readonly BattleDeckSlotModel _model;
    private readonly List<HeroLevelUpgradeEconomy> _leveUpgrades;
    private HeroLevelUpgradeEconomy? _currentLevelEconomy;

    public BattleDeckSlot(BattleDeckSlotModel model, List<HeroLevelUpgradeEconomy> levelUpgrades)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _leveUpgrades = levelUpgrades ?? new List<HeroLevelUpgradeEconomy>();
        Origin = new BattleDeckSlotOrigin(model.SlotId) { WeaponInSlot = model.WeaponType };
    }

    public int SlotId => _model.SlotId;

    public WeaponType WeaponType => _model.WeaponType;

    public int Level => _model.Level;

    public MetaHeroCharacter? HeroInSlot { get; private set; }

    public BattleDeckSlotOrigin Origin { get; }

    public BattleDeckSlotModel Model => _model;

    /// <summary>The upgrade row of the current level; null when the level table has none for it.</summary>
    public HeroLevelUpgradeEconomy? CurrentLevelEconomy => _currentLevelEconomy;

    /// <summary>Stores the level, takes its cost row and shows it on the seated hero.</summary>
    public void SetLevel(int level)
    {
        _model.Level = level;
        _currentLevelEconomy = _leveUpgrades.Find(r => r != null && r.Level == level);
        if (_currentLevelEconomy == null)
        {
            Log.Error($"No hero level row for level {level} (deck slot {SlotId}): the slot cannot be upgraded.");
        }

        Origin.UpgradeCost.Value = _currentLevelEconomy?.UpgradeCost ?? 0;
        Origin.IsMaxLevel.Value = IsMaxLevel();
        HeroInSlot?.SetLevel(level);
    }

    /// <summary>Raises the level by one unless it is the highest.</summary>
    public void Upgrade()
    {
        if (!IsMaxLevel())
        {
            SetLevel(_model.Level + 1);
        }
    }

    /// <summary>At least the highest level of the table (a slot of an empty table is at its highest).</summary>
    public bool IsMaxLevel()
    {
        int max = 0;
        foreach (var row in _leveUpgrades)
        {
            if (row != null && row.Level > max)
            {
                max = row.Level;
            }
        }

        return _model.Level >= max;
    }

    /// <summary>Whether a level can be bought now: not the highest, a known cost, enough tokens, not too far above the lowest slot.</summary>
    public void CheckCanUpgrade(int tokenAmount, int lowestLevel, int maxLevelDelta)
    {
        int heroLevel = HeroInSlot?.ViewOrigin.Level.Value ?? _model.Level;
        bool locked = heroLevel - lowestLevel >= maxLevelDelta;
        Origin.IsUpgradeLockedByLevelDelta.Value = locked;
        Origin.CanUpgrade.Value = !IsMaxLevel() && !locked && _currentLevelEconomy != null && tokenAmount >= Origin.UpgradeCost.Value;
    }

    /// <summary>Seats a hero: the one it replaces leaves (its level display back to 1), the slot's gear is worn by the new one.</summary>
    public void SetMetaHero(MetaHeroCharacter hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var previous = HeroInSlot;
        if (previous != null && !ReferenceEquals(previous, hero))
        {
            previous.ViewOrigin.SlotOrigin = null;
            previous.ViewOrigin.IsInBattleDeck = false;
            previous.SetLevel(1);
        }

        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            if (Origin.EquippedGear.TryGetValue(slot, out var gear) && gear != null)
            {
                gear.SetEquipped(true, hero.ViewOrigin);
            }
        }

        HeroInSlot = hero;
        hero.ViewOrigin.IsInBattleDeck = true;
        hero.ViewOrigin.SlotOrigin = Origin;
        hero.SetLevel(_model.Level);
        Origin.WeaponInSlot = hero.WeaponType;
        _model.WeaponType = hero.WeaponType;
    }

    /// <summary>Raises the level of the gear's slot; the piece worn there takes the new level.</summary>
    public void UpgradeGearSlot(GearViewOrigin gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        var levels = _model.GearSlotLevels;
        int level = (levels.TryGetValue(gear.Slot, out int current) ? current : 1) + 1;
        levels[gear.Slot] = level;
        if (Origin.EquippedGear.TryGetValue(gear.Slot, out var worn) && ReferenceEquals(worn, gear))
        {
            gear.SetLevel(level);
        }
        else
        {
            Log.Warning("CHECK UpgradeGearSlot logic");
        }
    }

    public int GetGearSlotLevel(GearSlotType slot) =>
        _model.GearSlotLevels.TryGetValue(slot, out int level) ? level : 1;
}
