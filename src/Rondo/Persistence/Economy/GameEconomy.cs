using System.Globalization;

namespace Rondo.Persistence.Economy;

/// <summary>
/// The game's constants and account-wide tables: field-scale tiers, daily rewards, talents, daily quests and
/// the ultimate skills.
/// </summary>
public sealed class GameEconomy : EconomyConfig
{
    public List<GameConstantEconomy> Constants = new();
    public List<FieldScaleData> FieldScale = new();
    public List<DailyRewardEconomy> DailyRewards = new();
    public List<TalentEconomy> Talents = new();
    public List<TalentRarityEconomy> TalentsRarity = new();
    public List<int> TalentsCost = new();
    public List<QuestTaskEconomy> DailyQuestTasks = new();
    public List<QuestRewardEconomy> DailyQuestRewards = new();
    public List<UltimateSkillEconomy> UltimateSkills = new();

    // Constants are written with "." as the decimal point whatever the device's culture; the number format of
    // the invariant culture is the "en-US" one for everything read here.
    private static readonly NumberFormatInfo Numbers = NumberFormatInfo.InvariantInfo;

    /// <summary>The text of the first constant with exactly this id, or null.</summary>
    public string? GetConstantValue(string key)
    {
        foreach (var row in Constants)
        {
            if (row != null && string.Equals(row.id, key, StringComparison.Ordinal))
            {
                return row.value;
            }
        }

        return null;
    }

    /// <summary>The constant as a decimal integer; 0 when it is missing or not an integer.</summary>
    public int GetConstantIntValue(string key) =>
        int.TryParse(GetConstantValue(key), NumberStyles.Integer, Numbers, out int value) ? value : 0;

    /// <summary>The constant as a number with "." as the decimal point. A missing or malformed constant throws.</summary>
    public float GetConstantFloatValue(string key)
    {
        var text = RequireConstant(key);
        if (!float.TryParse(text, NumberStyles.Float, Numbers, out float value))
        {
            throw new FormatException($"Game constant \"{key}\" is not a number: \"{text}\".");
        }

        return value;
    }

    /// <summary>The constant split at commas, each part a number (0 for a part that is not). A missing constant throws.</summary>
    public List<float> GetConstantFloatList(string key)
    {
        var parts = RequireConstant(key).Split(',');
        var list = new List<float>(parts.Length);
        foreach (var part in parts)
        {
            list.Add(float.TryParse(part, NumberStyles.Float, Numbers, out float value) ? value : 0f);
        }

        return list;
    }

    /// <summary>The constant split at commas, each part an integer (0 for a part that is not). A missing constant throws.</summary>
    public List<int> GetConstantIntList(string key)
    {
        var parts = RequireConstant(key).Split(',');
        var list = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            list.Add(int.TryParse(part, NumberStyles.Integer, Numbers, out int value) ? value : 0);
        }

        return list;
    }

    private string RequireConstant(string key) =>
        GetConstantValue(key) ?? throw new KeyNotFoundException($"Game constant \"{key}\" is missing.");
}

/// <summary>A named constant; its value is text, read by the getter its reader uses.</summary>
public sealed class GameConstantEconomy
{
    public string? id;
    public string? value;
}

/// <summary>A field-zoom tier: below this share of the field taken by balls, balls have this size factor.</summary>
public sealed class FieldScaleData
{
    public float AreaTaken;
    public float ScaleTier;
}

/// <summary>The login gift of one calendar day.</summary>
public sealed class DailyRewardEconomy
{
    public int DayIndex;
    public RewardArray Reward = new();
}

/// <summary>A talent: its effect per level (entry k − 1 is level k).</summary>
public sealed class TalentEconomy
{
    public int Id;
    public string? Name;
    public RarityType Rarity;
    public string? Description;
    public TalentEffectType TalentEffectType;
    public List<float> EffectValues = new();
}

/// <summary>The roll weight of one talent rarity.</summary>
public sealed class TalentRarityEconomy
{
    public RarityType Rarity;
    public float Chance;
}

/// <summary>A daily quest task and its levels.</summary>
public sealed class QuestTaskEconomy
{
    public int TaskID;
    public QuestTaskType TaskType;
    public string? Description;
    public List<QuestTaskLevelData> LevelsData = new();
}

/// <summary>A task's goal and token reward at one task level.</summary>
public sealed class QuestTaskLevelData
{
    public int Level;
    public int Goal;
    public int EventTokens;
}

/// <summary>A daily or weekly quest chest.</summary>
public sealed class QuestRewardEconomy
{
    public int RewardId;
    public QuestRewardCategory RewardCategory;
    public int TargetProgress;
    public RewardArray Rewards = new();
}

/// <summary>One of the three ultimate skills.</summary>
public sealed class UltimateSkillEconomy
{
    public string? Name;
    public UltimateSkillType SkillType;
    public int CountPerDay;
    public float Cooldown;
    public float DamageMultiplier;
    public float SkillEffect;
    public string? Description;
}
