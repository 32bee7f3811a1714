
namespace Rondo.Persistence.Economy;

/// <summary>The campaign levels and their order, the enemies, and the two rescue lines.</summary>
public sealed class LevelsEconomy : EconomyConfig
{
    public List<LevelEconomy> Levels = new();
    public List<EnemyEconomy> Enemies = new();
    public List<RescueSpikesLevelEconomy> RescueSpikesLevels = new();
    public List<RescuePrisonLevelEconomy> RescuePrisonLevels = new();
    public List<LevelSetupEconomy> LevelSetups = new();

    /// <summary>
    /// The row of a level by its type and its id within that type: the prison and spikes lines have their own
    /// tables, every other type (campaign, boss, sandbox) is in <see cref="Levels"/>. Null when no row matches.
    /// </summary>
    public LevelEconomy? GetLevelEconomy(LevelType levelType, int levelId)
    {
        return levelType switch
        {
            LevelType.RescuePrison => FirstWithId(RescuePrisonLevels, levelId),
            LevelType.RescueSpikes => FirstWithId(RescueSpikesLevels, levelId),
            _ => FirstWithId(Levels, levelId),
        };
    }

    /// <summary>The first enemy row with this id, or null.</summary>
    public EnemyEconomy? GetEnemy(string? enemyId)
    {
        foreach (var enemy in Enemies)
        {
            if (enemy != null && string.Equals(enemy.EnemyId, enemyId, StringComparison.Ordinal))
            {
                return enemy;
            }
        }

        return null;
    }

    private static LevelEconomy? FirstWithId<T>(List<T> rows, int levelId) where T : LevelEconomy
    {
        foreach (var row in rows)
        {
            if (row != null && row.LevelId == levelId)
            {
                return row;
            }
        }

        return null;
    }
}

/// <summary>A level: its template under "Prefabs/Levels/", its waves, its experience milestones and its reward.</summary>
public class LevelEconomy
{
    public int LevelId;
    public LevelType LevelType;
    public string? LevelPrefab;
    public string? LevelName;
    public List<LevelWaveEconomy> Waves = new();
    public List<LevelMilestoneEconomy> Milestones = new();
    public RewardArray? RewardArray;
}

/// <summary>One wave of a level.</summary>
public sealed class LevelWaveEconomy
{
    public int WaveId;
    public WaveEnemyType WaveType;
    public List<WaveEnemySetup> EnemySetup = new();
}

/// <summary>Enemies of one kind in a wave.</summary>
public sealed class WaveEnemySetup
{
    public string? EnemyId;
    public int EnemyCount;
    public float ScaleFactor = 1.0f;
}

/// <summary>An experience milestone of a level: reaching it offers a power-up choice.</summary>
public sealed class LevelMilestoneEconomy
{
    public int MilestoneId;
    public float RequiredExp;
    public bool GiveCharacter;
    public bool LuckyChance;
}

/// <summary>An enemy ball: its weapon, the experience it is worth, its body and its stats.</summary>
public sealed class EnemyEconomy
{
    public string? EnemyId;
    public WeaponType WeaponType;
    public float WeaponValue;
    public float EXP;
    public float Mass;
    public float Gravity;
    public float LinDrag;
    public List<StatValueData> Stats = new();
}

/// <summary>The part every rescue level adds to a level row.</summary>
public class RescueLevelEconomyBase : LevelEconomy
{
    /// <summary>The row is a campaign level of rescue type, not a stage of its line.</summary>
    public bool IsCampaignLevel;
    public int RecommendedPower;
    public RewardArray? FirstRewardArray;
}

/// <summary>A spikes rescue level: break the wall before the moving spikes reach the ball to rescue.</summary>
public sealed class RescueSpikesLevelEconomy : RescueLevelEconomyBase
{
    public WeaponType RescueeType;
    public DestructibleBlockEconomy? BlockEconomy;
    public float SpikeDamage;
    public float SpikeCollisionImpulse;
    public float Duration;
    public float StartPosition;
    public float Gravity;
}

/// <summary>A prison rescue level: heroes and enemies race to break their blocks.</summary>
public sealed class RescuePrisonLevelEconomy : RescueLevelEconomyBase
{
    public List<DestructibleBlockEconomy> HeroBlocks = new();
    public List<DestructibleBlockEconomy> EnemyBlocks = new();
}

/// <summary>A breakable block of a rescue level.</summary>
public sealed class DestructibleBlockEconomy
{
    public CharacterType BlockType;
    public float Health;
    public float Exp;
}

/// <summary>Which level (by type and id within its type) is campaign level <see cref="LevelId"/>.</summary>
public sealed class LevelSetupEconomy
{
    public int LevelId;
    public LevelType LevelType;
    public int LevelTypeId;
}
