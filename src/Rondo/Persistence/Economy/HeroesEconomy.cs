
namespace Rondo.Persistence.Economy;

/// <summary>The heroes, the battle-deck level costs, the power-ups and the sandbox's weapon templates.</summary>
public sealed class HeroesEconomy : EconomyConfig
{
    public List<HeroEconomy> Heroes = new();
    public List<HeroLevelUpgradeEconomy> HeroLevelUpgrades = new();
    public List<PowerUpEconomy> PowerUps = new();
    public List<SimulationHeroEconomy> SimulationHeroes = new();
}

/// <summary>A hero, one per weapon kind: its body, its weapon growth and its stats at level 1.</summary>
public sealed class HeroEconomy
{
    public string? Name;
    public string? StatisticsDescription;
    public string? Description;
    public WeaponType WeaponType;
    public RarityType RarityType;

    /// <summary>0: unlocked from the start; otherwise the campaign level whose completion unlocks it.</summary>
    public int UnlockLevel;
    public float Mass;
    public float Gravity;
    public float LinDrag;
    public float BaseWeaponValue;
    public float WeaponValuePerHit;
    public float DMGPerHit;
    public float WeaponValuePerHitPerLevel;
    public List<StatValueData> Stats = new();
}

/// <summary>The hero experience that takes a battle-deck slot from this level to the next.</summary>
public sealed class HeroLevelUpgradeEconomy
{
    public int Level;
    public int UpgradeCost;
}

/// <summary>A power-up line and its levels.</summary>
public sealed class PowerUpEconomy
{
    public PowerUpGroup PowerUpGroup;
    public PowerUpType PowerUpType;
    public string? P1;
    public List<PowerUpLevelEconomy> Levels = new();
}

/// <summary>One level of a power-up line.</summary>
public sealed class PowerUpLevelEconomy
{
    public PowerUpGroup PowerUpGroup;
    public PowerUpType PowerUpType;
    public string? P1;
    public int Level;
    public float Value;
    public RarityType RarityType;
    public float Chance;
    public string? Description;
    public List<LevelType> LevelTypes = new();
}

/// <summary>A weapon template of the sandbox with its editable ranges.</summary>
public sealed class SimulationHeroEconomy
{
    public string? Name;
    public string? StatisticsDescription;
    public string? Description;
    public WeaponType WeaponType;
    public MinMaxValueData? ScaleMinMaxData;
    public MinMaxValueData? HealthMinMaxData;
    public MinMaxValueData? RotationMinMaxData;
    public float Damage;
    public float DMGPerHit;
    public float SpawnInterval;
    public float Mass;
    public float Gravity;
    public float LinDrag;
    public float BaseWeaponValue;
    public float WeaponValuePerHit;
}

/// <summary>A slider range of the sandbox editor.</summary>
public sealed class MinMaxValueData
{
    public float DefaultValue;
    public float MinValue;
    public float MaxValue;
}
