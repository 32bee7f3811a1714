using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Meta;

/// <summary>The observable view of one meta hero.</summary>
public sealed class MetaHeroViewOrigin
{
    public WeaponType WeaponType { get; set; }

    public RarityType RarityType { get; set; }

    public string? WeaponName { get; set; }

    public string? Description { get; set; }

    public bool IsInBattleDeck { get; set; }

    /// <summary>The origin of the hero's deck slot, or null outside the deck.</summary>
    public BattleDeckSlotOrigin? SlotOrigin { get; set; }

    public EventVariable<int> Level { get; } = new(1);

    public EventVariable<bool> IsUnlocked { get; } = new(false);

    /// <summary>Raised after every recomputation of the stats.</summary>
    public event Action? StatsUpdated;

    public List<StatValueData> Stats { get; set; } = new();

    public List<StatValueData> NextLevelStats { get; set; } = new();

    /// <summary>Sprite id of the hero's weapon icon, or null.</summary>
    public string? Icon { get; set; }

    /// <summary>The campaign level that unlocks the hero (0: from the start).</summary>
    public int UnlockCondition { get; set; }

    public string GetUnlockConditionText() =>
        string.Format(CultureInfo.InvariantCulture, "Unlocked at \nChapter {0}", UnlockCondition);

    internal void RaiseStatsUpdated() => StatsUpdated?.Invoke();
}

/// <summary>
/// One hero of the player, made from its row of the heroes economy: locked or unlocked, with stats from its base
/// values and level, the gear of its deck slot, the talents and the slot's active gear-set bonuses.
/// </summary>
public sealed class MetaHeroCharacter
{
    public MetaHeroCharacter(HeroEconomy economy, MetaHeroModel model, Func<IReadOnlyList<StatValueData>?>? talentStats = null)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        Model = model ?? throw new ArgumentNullException(nameof(model));
        TalentStats = talentStats;
        ViewOrigin = new MetaHeroViewOrigin
        {
            WeaponType = economy.WeaponType,
            RarityType = economy.RarityType,
            WeaponName = economy.Name,
            Description = economy.Description,
            Icon = SettingsScriptableObject<IconsSettings>.Asset?.GetWeaponIcon(economy.WeaponType),
            UnlockCondition = economy.UnlockLevel,
        };
        ViewOrigin.IsUnlocked.Value = model.IsUnlocked;
        WeaponEconomy = new WeaponEconomy
        {
            WeaponType = economy.WeaponType,
            BaseWeaponValue = economy.BaseWeaponValue,
            WeaponValuePerHit = economy.WeaponValuePerHit,
            DMGPerHit = economy.DMGPerHit,
            StatDescription = economy.StatisticsDescription,
        };
        SetLevel(1);
    }

    public MetaHeroModel Model { get; }

    public MetaHeroViewOrigin ViewOrigin { get; }

    public HeroEconomy Economy { get; }

    /// <summary>The numbers a ball of this hero fights with.</summary>
    public WeaponEconomy WeaponEconomy { get; }

    public WeaponType WeaponType => Economy.WeaponType;

    public bool IsUnlocked => ViewOrigin.IsUnlocked.Value;

    /// <summary>The talents' stat list, added to every hero's stats.</summary>
    public Func<IReadOnlyList<StatValueData>?>? TalentStats { get; set; }

    /// <summary>Recomputes the stats at <paramref name="level"/>, the weapon's growth per hit, and shows the level.</summary>
    public void SetLevel(int level)
    {
        UpdateTotalStats(level);
        WeaponEconomy.WeaponValuePerHit = Economy.WeaponValuePerHit + Economy.WeaponValuePerHitPerLevel * (level - 1);
        ViewOrigin.Level.Value = level;
    }

    public void SetUnlocked(bool unlocked)
    {
        Model.IsUnlocked = unlocked;
        ViewOrigin.IsUnlocked.Value = unlocked;
    }

    public void UpdateTotalStats() => UpdateTotalStats(ViewOrigin.Level.Value);

    /// <summary>The stats at <paramref name="level"/> and at the next level; the fight's numbers take the first.</summary>
    public void UpdateTotalStats(int level)
    {
        var stats = GetStatsForLevel(level);
        ViewOrigin.Stats = stats;
        WeaponEconomy.Stats = stats;
        ViewOrigin.NextLevelStats = GetStatsForLevel(level + 1);
        ViewOrigin.RaiseStatsUpdated();
    }

    /// <summary>Base values grown to the level, plus the slot's gear, plus the talents, times the active set bonuses.</summary>
    public List<StatValueData> GetStatsForLevel(int level)
    {
        var result = new List<StatValueData>();
        foreach (var stat in Economy.Stats)
        {
            if (stat != null)
            {
                result.Add(new StatValueData
                {
                    StatType = stat.StatType,
                    StatValue = stat.StatValue + stat.StatPerLevel * (level - 1),
                    StatPerLevel = stat.StatPerLevel,
                });
            }
        }

        var slot = ViewOrigin.SlotOrigin;
        if (slot != null)
        {
            result = StatLists.Combine(result, slot.GetTotalGearStats());
        }

        result = StatLists.Combine(result, TalentStats?.Invoke());
        if (slot != null)
        {
            foreach (var bonus in slot.GearSetBonuses.Value)
            {
                if (!bonus.IsBonusActive.Value)
                {
                    continue;
                }

                foreach (var stat in result)
                {
                    if (stat.StatType == bonus.StatType)
                    {
                        stat.StatValue *= 1f + bonus.BonusValue;
                    }
                }
            }
        }

        return result;
    }
}

/// <summary>Per-type sums of stat lists.</summary>
public static class StatLists
{
    /// <summary>
    /// <paramref name="stats1"/>'s entries in order (changed in place), each second-list entry added to the first
    /// entry of its type or appended as a new entry.
    /// </summary>
    public static List<StatValueData> Combine(List<StatValueData> stats1, IReadOnlyList<StatValueData>? stats2)
    {
        var result = new List<StatValueData>(stats1);
        if (stats2 == null || stats2.Count == 0)
        {
            return result;
        }

        foreach (var entry in stats2)
        {
            if (entry == null)
            {
                continue;
            }

            var target = result.Find(s => s.StatType == entry.StatType);
            if (target != null)
            {
                target.StatValue += entry.StatValue;
            }
            else
            {
                result.Add(new StatValueData { StatType = entry.StatType, StatValue = entry.StatValue });
            }
        }

        return result;
    }
}
