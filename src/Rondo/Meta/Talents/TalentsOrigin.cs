using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Meta;

/// <summary>What the talents of each effect kind act on.</summary>
public static class TalentEffects
{
    /// <summary>True for the four kinds that add to every hero's stats.</summary>
    public static bool IsStatEffect(TalentEffectType type) => (int)type is >= 0 and <= 3;

    /// <summary>The stat a stat talent raises; every kind other than attack, defence and rotation reads as health.</summary>
    public static StatType GetAsStatType(TalentEffectType type) => type switch
    {
        TalentEffectType.HeroesATK => StatType.Damage,
        TalentEffectType.HeroesDEF => StatType.Defense,
        TalentEffectType.HeroesRotationSpeed => StatType.RotationSpeed,
        _ => StatType.Health,
    };
}

/// <summary>The observable view of one talent: its row, its saved record, its level and the effect at that level.</summary>
public sealed class TalentViewOrigin
{
    public TalentViewOrigin(TalentEconomy economy, TalentItemModel model)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        Model = model ?? throw new ArgumentNullException(nameof(model));
        Id = economy.Id;
        Name = economy.Name ?? string.Empty;
        TalentEffectType = economy.TalentEffectType;
        Rarity = economy.Rarity;
        Description = economy.Description ?? string.Empty;
        Icon = FindIcon(economy.Id);
        BgColor = FindColor(economy.Rarity);
        SetLevel(model.Level);
    }

    public int Id { get; }

    public string Name { get; }

    public TalentEffectType TalentEffectType { get; }

    public RarityType Rarity { get; }

    /// <summary>The sprite id of the talent's icon.</summary>
    public string? Icon { get; }

    public RarityColorData? BgColor { get; }

    public EventVariable<int> Level { get; } = new(0);

    public EventVariable<float> EffectValue { get; } = new(0f);

    public TalentEconomy Economy { get; }

    public TalentItemModel Model { get; }

    /// <summary>The row's description format.</summary>
    public string Description { get; }

    public int MaxLevel => Economy.EffectValues.Count;

    public bool IsMaxLevel => Level.Value >= MaxLevel;

    /// <summary>
    /// Sets the level and the effect value that goes with it. A level above the row's last (an economy that lost
    /// levels since the save) keeps the saved level and takes the last value the row has.
    /// </summary>
    public void SetLevel(int level)
    {
        level = Math.Max(0, level);
        Level.Value = level;
        EffectValue.Value = ValueAt(level);
    }

    /// <summary>The description with the effect written in the talent's unit.</summary>
    public string GetDescription() => GetDescriptionAt(EffectValue.Value);

    /// <summary>The description of the talent's effect at <paramref name="level"/> (the top level past it).</summary>
    public string GetDescriptionAtLevel(int level) => GetDescriptionAt(ValueAt(level));

    private string GetDescriptionAt(float value)
    {
        float factor = TalentEffectType switch
        {
            TalentEffectType.HeroesRotationSpeed => 100f,
            TalentEffectType.HeroesDEF => 10f,
            _ => 1f,
        };

        // Rounded to hundredths, so that a float product such as 0.07 × 100 reads 7, not 7.0000005.
        return CountText.Format(Description, MathF.Round(value * factor, 2));
    }

    private float ValueAt(int level)
    {
        var values = Economy.EffectValues;
        if (level <= 0 || values.Count == 0)
        {
            return 0f;
        }

        return values[Math.Min(level, values.Count) - 1];
    }

    private static string? FindIcon(int id)
    {
        var pairs = SettingsScriptableObject<IconsSettings>.Asset?.TalentIcons;
        if (pairs == null || pairs.Count == 0)
        {
            return null;
        }

        foreach (var pair in pairs)
        {
            if (pair != null && int.TryParse(pair.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pairId) && pairId == id && !string.IsNullOrEmpty(pair.Icon))
            {
                return pair.Icon;
            }
        }

        return pairs[0]?.Icon;
    }

    private static RarityColorData? FindColor(RarityType rarity)
    {
        var rows = SettingsScriptableObject<ColorSettings>.Asset?.RarityColor;
        if (rows == null || rows.Count == 0)
        {
            return null;
        }

        return rows.Find(r => r != null && r.RarityType == rarity) ?? rows[0];
    }
}

/// <summary>The talents' view model: every talent in economy order and the price of the next draw.</summary>
public sealed class TalentsOrigin
{
    public List<TalentViewOrigin> TalentViewOrigins { get; } = new();

    public EventVariable<int> CurrentUpgradePrice { get; } = new(0);

    public bool IsAllTalentMax
    {
        get
        {
            foreach (var talent in TalentViewOrigins)
            {
                if (!talent.IsMaxLevel)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The first talent of the effect kind, or null.</summary>
    public TalentViewOrigin? Find(TalentEffectType type) => TalentViewOrigins.Find(t => t.TalentEffectType == type);

    /// <summary>The stat bonus of the levelled stat talents, one entry per stat in order of first appearance.</summary>
    public List<StatValueData> GetTalentStats()
    {
        var stats = new List<StatValueData>();
        foreach (var talent in TalentViewOrigins)
        {
            if (talent.Level.Value <= 0 || !TalentEffects.IsStatEffect(talent.TalentEffectType))
            {
                continue;
            }

            var stat = TalentEffects.GetAsStatType(talent.TalentEffectType);
            var entry = stats.Find(s => s.StatType == stat);
            if (entry == null)
            {
                entry = new StatValueData { StatType = stat };
                stats.Add(entry);
            }

            entry.StatValue += talent.EffectValue.Value;
        }

        return stats;
    }
}
