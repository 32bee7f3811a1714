using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Meta;

/// <summary>The row of one gear piece narrowed to one rarity.</summary>
public sealed class GearItemEconomy
{
    public GearItemEconomy(GearEconomy row, RarityType rarity, List<StatValueData> stats)
    {
        ArgumentNullException.ThrowIfNull(row);
        Name = row.Name;
        GearType = row.GearType;
        Theme = row.Theme;
        Slot = row.Slot;
        Rarity = rarity;
        Stats = stats ?? new List<StatValueData>();
    }

    public string? Name { get; }

    public GearType GearType { get; }

    public GearThemeType Theme { get; }

    public GearSlotType Slot { get; }

    public RarityType Rarity { get; }

    /// <summary>The row's stats for the rarity (shared with the row, never changed).</summary>
    public List<StatValueData> Stats { get; }
}

/// <summary>
/// One owned gear piece as the views see it: its saved record, its row at its rarity, its stats at its level and
/// the upgrade state the upgrade service fills in. Its level is its deck slot's gear-slot level while worn, else 1.
/// </summary>
public sealed class GearViewOrigin
{
    public GearViewOrigin(GearItemModel model, GearItemEconomy economy)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
    }

    public GearItemModel Model { get; }

    public GearItemEconomy Economy { get; }

    public GearType Type => Economy.GearType;

    public GearSlotType Slot => Economy.Slot;

    public GearThemeType Theme => Economy.Theme;

    public RarityType Rarity => Economy.Rarity;

    public string Name => Economy.Name ?? Economy.GearType.ToString();

    public List<StatValueData> Stats { get; private set; } = new();

    public List<StatValueData> NextLevelStats { get; private set; } = new();

    public EventVariable<int> BattlePower { get; } = new(0);

    public EventVariable<int> Level { get; } = new(0);

    public EventVariable<bool> IsEquipped { get; } = new(false);

    /// <summary>The hero wearing the piece, or null.</summary>
    public MetaHeroViewOrigin? HeroOrigin { get; private set; }

    /// <summary>The set bonus the piece counts towards, or null.</summary>
    public GearSetBonus? SetBonus { get; private set; }

    public EventVariable<bool> IsMaxLevel { get; } = new(false);

    public EventVariable<bool> IsLockedByDeckLevel { get; } = new(false);

    public EventVariable<bool> CanUpgrade { get; } = new(false);

    public EventVariable<int> LockedByDeckLevel { get; } = new(0);

    public EventVariable<int> UpgradeCost { get; } = new(0);

    public EventVariable<int> DustCost { get; } = new(0);

    public string? Icon { get; set; }

    public string? ThemeIcon { get; set; }

    /// <summary>The Dust the piece yields when salvaged.</summary>
    public int DustAmount { get; set; }

    public string? Source { get; private set; }

    public OperationSourceType SourceType { get; private set; }

    /// <summary>Takes the worn state and level from the saved record.</summary>
    public void InitModel()
    {
        IsEquipped.Value = Model.IsEquipped;
        Level.Value = Model.Level;
        UpdateGearValues();
    }

    /// <summary>The stats at the model's level and the next, the power and the level display.</summary>
    public void UpdateGearValues()
    {
        Stats = GetStatsAtLevel(Model.Level);
        NextLevelStats = GetStatsAtLevel(Model.Level + 1);
        BattlePower.Value = BattlePowerUtils.GetPowerFromStats(Stats);
        Level.Value = Model.Level;
    }

    /// <summary>New entries of the row's stats grown to <paramref name="level"/>.</summary>
    public List<StatValueData> GetStatsAtLevel(int level)
    {
        var result = new List<StatValueData>(Economy.Stats.Count);
        foreach (var stat in Economy.Stats)
        {
            if (stat != null)
            {
                result.Add(new StatValueData { StatType = stat.StatType, StatValue = stat.StatValue + stat.StatPerLevel * (level - 1), StatPerLevel = stat.StatPerLevel });
            }
        }

        return result;
    }

    public void SetLevel(int level)
    {
        Model.Level = level;
        UpdateGearValues();
    }

    /// <summary>Puts the piece on <paramref name="hero"/> or, taking it off, back to level 1 and no hero.</summary>
    public void SetEquipped(bool isEquipped, MetaHeroViewOrigin? hero)
    {
        Model.IsEquipped = isEquipped;
        Model.EquippedToHero = hero?.WeaponType ?? WeaponType.None;
        if (!isEquipped)
        {
            Model.EquippedToHero = WeaponType.None;
            Model.Level = 1;
            UpdateGearValues();
            hero = null;
        }

        IsEquipped.Value = isEquipped;
        HeroOrigin = hero;
    }

    public void SetSource(string? source, OperationSourceType type)
    {
        Source = source;
        SourceType = type;
    }

    public void SetBonusFromSet(GearSetBonus? bonus) => SetBonus = bonus;
}
