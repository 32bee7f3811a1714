using System.Globalization;

namespace Rondo.Vocabulary;

/// <summary>Classifications of the game's enumerations that several subsystems share.</summary>
public static class EnumUtils
{
    public static bool IsHealPowerUp(PowerUpType powerUpType) =>
        powerUpType is PowerUpType.HealTeam1 or PowerUpType.HealTeam2 or PowerUpType.HealTeam3;

    /// <summary>The ordinary campaign levels: default and boss levels.</summary>
    public static bool IsDefaultLevel(LevelType levelType) => levelType is LevelType.Default or LevelType.BossLevel;

    /// <summary>The fight sub-stage of a level type.</summary>
    public static SubStageName GetFightStage(LevelType levelType) => levelType switch
    {
        LevelType.RescueSpikes => SubStageName.RescueSpikesFight,
        LevelType.RescuePrison => SubStageName.RescuePrisonFight,
        _ => SubStageName.Fight,
    };

    public static bool IsFightSubStage(SubStageName stage) =>
        stage is SubStageName.Fight or SubStageName.RescueSpikesFight or SubStageName.RescuePrisonFight;

    /// <summary>
    /// A stat value as shown, in the device's culture: health whole and rounded up (as every health on the screens:
    /// the stat table, the hero's header, its icon, the outcome popups), rotation speed ×100 and defence ×10 with one
    /// decimal, others with two.
    /// </summary>
    public static string GetStatStringValue(StatType statType, float statValue) =>
        Shown(statType, statValue).ToString(StatFormat(statType).Format, CultureInfo.CurrentCulture);

    /// <summary>A health as shown: <see cref="WholeHealth"/> in the device's culture.</summary>
    public static string HealthText(float health) => GetStatStringValue(StatType.Health, health);

    /// <summary>
    /// A health as a whole number, rounded up; a float sum a hair above a whole number (142.00002) stays that number,
    /// so that the same stat never reads 142 in one place and 143 in another.
    /// </summary>
    public static float WholeHealth(float health)
    {
        float whole = MathF.Ceiling(health - 0.001f);

        // Ceiling of a hair below zero is negative zero, which would read "-0".
        return whole == 0f ? 0f : whole;
    }

    /// <summary>Writes a stat's value as <see cref="GetStatStringValue"/> shows it, without making a string.</summary>
    public static bool TryWriteStatValue(StatType statType, float statValue, Span<char> into, out int written)
    {
        return Shown(statType, statValue).TryFormat(into, out written, StatFormat(statType).Format, CultureInfo.CurrentCulture);
    }

    private static float Shown(StatType statType, float statValue) =>
        statType == StatType.Health ? WholeHealth(statValue) : statValue * StatFormat(statType).Scale;

    private static (float Scale, string Format) StatFormat(StatType statType) => statType switch
    {
        StatType.Health => (1f, "N0"),
        StatType.RotationSpeed => (100f, "N1"),
        StatType.Defense => (10f, "N1"),
        _ => (1f, "N2"),
    };
}
