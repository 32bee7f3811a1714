using System.Numerics;
using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// What the fight reads and writes of the running level's shared state: the balls in play, the fallen heroes, the
/// level's tuning values, its scale tier and its per-level battle managers. The game flow's level state derives from
/// this class; the newest instance made in a run is <see cref="Current"/> (a plain one is made on first use when the
/// flow has made none, as in the battle harness and in tests). A newer instance takes over the state the earlier one
/// holds, so nothing written before the flow made its own is lost.
/// </summary>
public class BattleLevelVars
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public BattleLevelVars()
    {
        var earlier = Scoped.Value.Vars;
        if (earlier != null)
        {
            HeroesOnLevel = earlier.HeroesOnLevel;
            EnemiesOnLevel = earlier.EnemiesOnLevel;
            HeroesHistory = earlier.HeroesHistory;
            Field = earlier.Field;
            LevelType = earlier.LevelType;
            CurrentScaleTier = earlier.CurrentScaleTier;
            NewScaleTier = earlier.NewScaleTier;
            StartBallMomentum = earlier.StartBallMomentum;
            FreezeWhenHitBallSeconds = earlier.FreezeWhenHitBallSeconds;
            FreezeWhenHitWeaponSeconds = earlier.FreezeWhenHitWeaponSeconds;
            FreezeWhenHitProjectileSeconds = earlier.FreezeWhenHitProjectileSeconds;
            IgnoreCollisionsSeconds = earlier.IgnoreCollisionsSeconds;
            MinEnemyDamagePercent = earlier.MinEnemyDamagePercent;
            LuckyChanceLimit = earlier.LuckyChanceLimit;
            UltaMinDamage = earlier.UltaMinDamage;
            ProjectileSpeed = earlier.ProjectileSpeed;
            DamageOverTimeManager = earlier.DamageOverTimeManager;
            SlowMotionManager = earlier.SlowMotionManager;
            PowerUpShowDelay = earlier.PowerUpShowDelay;
            TotalWaveHP = earlier.TotalWaveHP;
        }

        CurrentSubStage = earlier?.CurrentSubStage ?? new EventVariable<SubStageName>(SubStageName.LevelLoad);
        MagnetOrigin = earlier?.MagnetOrigin ?? new EventVariable<MagnetViewOrigin?>(null);

        Scoped.Value.Vars = this;
    }

    /// <summary>The running level's state.</summary>
    public static BattleLevelVars Current => Scoped.Value.Vars ??= new BattleLevelVars();

    /// <summary>Heroes on the field in spawn order; their maker adds them and removes them when they are destroyed.</summary>
    public List<HeroCharacter> HeroesOnLevel { get; } = new();

    /// <summary>Enemies on the field in spawn order; their maker adds them and removes them when they are destroyed.</summary>
    public List<EnemyCharacter> EnemiesOnLevel { get; } = new();

    /// <summary>The heroes that fell in this level, by weapon kind (a later fall replaces the entry).</summary>
    public Dictionary<WeaponType, LevelHeroModel> HeroesHistory { get; } = new();

    /// <summary>The level's field (spawn areas, damage receivers), or null between levels.</summary>
    public IBattleField? Field { get; set; }

    public EventVariable<LevelType> LevelType { get; } = new(default);

    /// <summary>The scale of balls and effects.</summary>
    public float CurrentScaleTier { get; set; } = 1f;

    public float NewScaleTier { get; set; } = 1f;

    public float StartBallMomentum { get; set; }

    public float FreezeWhenHitBallSeconds { get; set; }

    public float FreezeWhenHitWeaponSeconds { get; set; }

    public float FreezeWhenHitProjectileSeconds { get; set; }

    public float IgnoreCollisionsSeconds { get; set; }

    /// <summary>The share of an enemy's hit a hero takes at least, whatever its defence.</summary>
    public float MinEnemyDamagePercent { get; set; }

    public int LuckyChanceLimit { get; set; } = 3;

    public float UltaMinDamage { get; set; }

    /// <summary>Projectile speed per ranged weapon kind; a kind without an entry keeps its template's speed.</summary>
    public Dictionary<WeaponType, float> ProjectileSpeed { get; private set; } = new();

    /// <summary>The level's current sub-stage (the game flow writes it; the skills read it).</summary>
    public EventVariable<SubStageName> CurrentSubStage { get; }

    /// <summary>The magnet's observable record for the level HUD, published by the skills manager.</summary>
    public EventVariable<MagnetViewOrigin?> MagnetOrigin { get; }

    /// <summary>Seconds of game time a power-up choice still waits (a strong ultimate just fired); it counts down every update.</summary>
    public float PowerUpShowDelay { get; set; }

    /// <summary>The summed health of the current wave's enemies, the base of the ultimates' damage.</summary>
    public float TotalWaveHP { get; set; }

    public DamageOverTimeManager? DamageOverTimeManager { get; set; }

    public SlowMotionManager? SlowMotionManager { get; set; }

    /// <summary>Stops time for the party named <paramref name="id"/>; the game flow's level state keeps a list of such parties.</summary>
    public virtual void StopMovement(string id)
    {
        SlowMotionManager?.KillSlowMotionTween();
        Engine.Time.TimeScale = 0f;
    }

    /// <summary>Lets time run again for <paramref name="id"/>.</summary>
    public virtual void ResumeMovement(string id) => Engine.Time.TimeScale = 1f;

    /// <summary>Loads the level's tuning values from the game economy's constants.</summary>
    public void InitEconomyValues(GameEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        StartBallMomentum = economy.GetConstantFloatValue("StartBallMomentum");
        FreezeWhenHitBallSeconds = economy.GetConstantFloatValue("FreezeWhenHitBallSeconds");
        FreezeWhenHitWeaponSeconds = economy.GetConstantFloatValue("FreezeWhenHitWeaponSeconds");
        FreezeWhenHitProjectileSeconds = economy.GetConstantFloatValue("FreezeWhenHitProjectileSeconds");
        IgnoreCollisionsSeconds = economy.GetConstantFloatValue("IgnoreCollisionsSeconds");
        MinEnemyDamagePercent = economy.GetConstantFloatValue("MinEnemyDamage");
        LuckyChanceLimit = economy.GetConstantIntValue("LuckyChanceLimit");
        UltaMinDamage = economy.GetConstantFloatValue("UltaMinDamage");
        ProjectileSpeed = new Dictionary<WeaponType, float>
        {
            [WeaponType.Bow] = economy.GetConstantFloatValue("ProjectileSpeed_Bow"),
            [WeaponType.M16] = economy.GetConstantFloatValue("ProjectileSpeed_M16"),
            [WeaponType.Staff] = economy.GetConstantFloatValue("ProjectileSpeed_Staff"),
            [WeaponType.Shuriken] = economy.GetConstantFloatValue("ProjectileSpeed_Shuriken"),
            [WeaponType.BubbleWand] = economy.GetConstantFloatValue("ProjectileSpeed_BubbleWand"),
        };
    }

    /// <summary>Destroys every ball (last first, heroes then enemies) and forgets the fallen heroes.</summary>
    public void ClearBalls()
    {
        for (int i = HeroesOnLevel.Count - 1; i >= 0; i--)
        {
            if (i < HeroesOnLevel.Count)
            {
                HeroesOnLevel[i].Destroy();
            }
        }

        HeroesOnLevel.Clear();
        for (int i = EnemiesOnLevel.Count - 1; i >= 0; i--)
        {
            if (i < EnemiesOnLevel.Count)
            {
                EnemiesOnLevel[i].Destroy();
            }
        }

        EnemiesOnLevel.Clear();
        HeroesHistory.Clear();
    }

    private sealed class Holder
    {
        public BattleLevelVars? Vars;
    }
}

/// <summary>What the fight needs of the level's field object: its spawn areas and its extra damage receivers.</summary>
public interface IBattleField
{
    /// <summary>A uniform random point of the hero or enemy spawn area, z 0.</summary>
    Vector3 GetRandomPositionFor(bool isHeroSpawn);

    /// <summary>Receivers other than balls that damage over time must tick (the rescue levels' blocks); empty elsewhere.</summary>
    IReadOnlyList<IDamageReceiver> GetDamageReceivers();

    /// <summary>The playing field's rectangle in world units, or false when the field has none.</summary>
    bool TryGetFieldBounds(out Vector2 min, out Vector2 max)
    {
        min = default;
        max = default;
        return false;
    }
}
