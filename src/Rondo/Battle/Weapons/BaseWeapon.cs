using System.Globalization;
using Rondo.Core;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// The rules of one ball's weapon: damage per hit, spin and the kind's special value, computed from the ball's
/// numbers, the hits landed so far, the stat multipliers of stat power-ups and the weapon power-up in force, and
/// published in <see cref="WeaponOrigin"/>. Every counted hit makes the weapon grow.
/// </summary>
public abstract class BaseWeapon
{
    protected BaseWeapon(WeaponEconomy economy)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        WeaponOrigin = new WeaponViewOrigin(economy.WeaponType);
        BaseWeaponValue = economy.BaseWeaponValue;
        WeaponValuePerHit = economy.WeaponValuePerHit;
    }

    public WeaponEconomy Economy { get; }

    public WeaponViewOrigin WeaponOrigin { get; }

    /// <summary>The weapon power-up in force, or null.</summary>
    public WeaponPowerUp? WeaponPowerUp { get; private set; }

    public float BaseWeaponValue { get; }

    public float WeaponValuePerHit { get; }

    /// <summary>Stat multipliers; a stat without an entry has multiplier 1.</summary>
    public Dictionary<StatType, float> StatPowerUps { get; } = new();

    public abstract WeaponType WeaponType { get; }

    /// <summary>The stat whose power-up makes this kind recompute its value at once; null for kinds that only store it.</summary>
    protected virtual StatType? RecomputedByStat => null;

    /// <summary>h: the counted hits.</summary>
    protected int Hits => WeaponOrigin.WeaponHitsCount.Value;

    /// <summary>u: the weapon value of the power-up in force, 0 without one.</summary>
    protected float PowerUpValue => WeaponPowerUp?.WeaponValue ?? 0f;

    protected string? Label => Economy.StatDescription;

    /// <summary>The economy's value of a stat (0 when it lacks one) times the weapon's multiplier for it.</summary>
    public float GetStat(StatType statType) => EconomyStat(statType) * Multiplier(statType);

    /// <summary>Spin and interval from the stats, then damage and the kind's value.</summary>
    public virtual void ApplyStartValues()
    {
        WeaponOrigin.RotationSpeed.Value = GetStat(StatType.RotationSpeed);
        WeaponOrigin.SpawnInterval.Value = GetStat(StatType.SpawnInterval);
        UpdateDamage();
        UpdateWeaponValue();
    }

    /// <summary>Stores the multiplier of the power-up's stat (replacing an earlier one); some kinds recompute at once.</summary>
    public virtual void ApplyStatPowerUp(StatPowerUp powerUp)
    {
        ArgumentNullException.ThrowIfNull(powerUp);
        StatPowerUps[powerUp.StatType] = powerUp.StatValue;
        if (RecomputedByStat == powerUp.StatType)
        {
            RecomputeForStatPowerUp();
        }
    }

    /// <summary>Puts the weapon power-up in force (replacing an earlier one) and recomputes.</summary>
    public virtual void ApplyWeaponPowerUp(WeaponPowerUp powerUp)
    {
        WeaponPowerUp = powerUp ?? throw new ArgumentNullException(nameof(powerUp));
        UpdateDamage();
        UpdateWeaponValue();
    }

    /// <summary>One counted hit: the weapon grows.</summary>
    public virtual void OnHitEnemy()
    {
        WeaponOrigin.WeaponHitsCount.Value++;
        UpdateDamage();
        UpdateWeaponValue();
    }

    /// <summary>Restores a hit count and recomputes, as if that many hits had been counted.</summary>
    public void SetWeaponHitsCount(int hits)
    {
        WeaponOrigin.WeaponHitsCount.Value = hits;
        UpdateDamage();
        UpdateWeaponValue();
    }

    protected abstract void UpdateWeaponValue();

    /// <summary>M(Damage) × S(Damage) × (DMGPerHit × h + 1).</summary>
    protected virtual void UpdateDamage() =>
        WeaponOrigin.Damage.Value = Multiplier(StatType.Damage) * EconomyStat(StatType.Damage) * (Economy.DMGPerHit * Hits + 1f);

    /// <summary>What a recomputing kind does right after storing a stat multiplier.</summary>
    protected virtual void RecomputeForStatPowerUp() => UpdateWeaponValue();

    protected float EconomyStat(StatType statType) => BattleStats.Find(Economy.Stats, statType);

    protected float Multiplier(StatType statType) => StatPowerUps.TryGetValue(statType, out float m) ? m : 1f;

    /// <summary>Half to even, to a whole number.</summary>
    protected static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    protected void SetStatistics(string format, object value) =>
        WeaponOrigin.StatisticsDescription.Value = string.Format(CultureInfo.CurrentCulture, format, Label, value);

    protected void SetStatStatistics(StatType statType, float value) =>
        WeaponOrigin.StatisticsDescription.Value = Label + ":" + EnumUtils.GetStatStringValue(statType, value);
}
