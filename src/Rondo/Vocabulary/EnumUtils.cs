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

    /// <summary>A stat value as shown, in the device's culture: health whole, rotation speed ×100 and defence ×10 with one decimal, others with two.</summary>
    public static string GetStatStringValue(StatType statType, float statValue)
    {
        var c = CultureInfo.CurrentCulture;
        return statType switch
        {
            StatType.Health => statValue.ToString("N0", c),
            StatType.RotationSpeed => (statValue * 100f).ToString("N1", c),
            StatType.Defense => (statValue * 10f).ToString("N1", c),
            _ => statValue.ToString("N2", c),
        };
    }
}
