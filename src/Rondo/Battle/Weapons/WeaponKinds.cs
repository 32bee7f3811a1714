using Rondo.Persistence.Economy;

namespace Rondo.Battle;

// The fourteen weapon kinds. Symbols in the comments: h the counted hits, B the base weapon value, P its growth per
// hit, u the weapon value of the power-up in force.

/// <summary>The sword's special value is its damage: M × S × (u + DMGPerHit × h + 1).</summary>
public sealed class SwordWeapon : BaseWeapon
{
    public SwordWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Sword;

    protected override StatType? RecomputedByStat => StatType.Damage;

    protected override void UpdateDamage() =>
        WeaponOrigin.Damage.Value = Multiplier(StatType.Damage) * EconomyStat(StatType.Damage) * (PowerUpValue + Economy.DMGPerHit * Hits + 1f);

    protected override void UpdateWeaponValue() => SetStatStatistics(StatType.Damage, WeaponOrigin.Damage.Value);

    protected override void RecomputeForStatPowerUp()
    {
        UpdateDamage();
        UpdateWeaponValue();
    }
}

/// <summary>The dagger spins faster with every hit: S(RotationSpeed) × (P × h + 1 + u) × M(RotationSpeed).</summary>
public class DaggerWeapon : BaseWeapon
{
    public DaggerWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Dagger;

    protected override StatType? RecomputedByStat => StatType.RotationSpeed;

    protected override void UpdateWeaponValue()
    {
        float speed = EconomyStat(StatType.RotationSpeed) * (WeaponValuePerHit * Hits + 1f + PowerUpValue) * Multiplier(StatType.RotationSpeed);
        WeaponOrigin.RotationSpeed.Value = speed;
        SetStatStatistics(StatType.RotationSpeed, speed);
    }
}

/// <summary>The hammer grows its spin as the dagger does, and recomputes on a damage power-up.</summary>
public sealed class HammerWeapon : DaggerWeapon
{
    public HammerWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Hammer;

    protected override StatType? RecomputedByStat => StatType.Damage;
}

/// <summary>The staff's fireballs blast over u + B + P × h.</summary>
public sealed class StaffWeapon : BaseWeapon
{
    public StaffWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Staff;

    protected override StatType? RecomputedByStat => StatType.Damage;

    protected override void UpdateWeaponValue()
    {
        float radius = PowerUpValue + BaseWeaponValue + WeaponValuePerHit * Hits;
        WeaponOrigin.AoeRadiusDamage.Value = radius;
        SetStatistics(radius, "N1");
    }
}

/// <summary>The spear grows longer: B × (u + P × h + 1).</summary>
public sealed class SpearWeapon : BaseWeapon
{
    public SpearWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Spear;

    protected override void UpdateWeaponValue()
    {
        float length = BaseWeaponValue * (PowerUpValue + WeaponValuePerHit * Hits + 1f);
        WeaponOrigin.ScaleY.Value = length;
        SetStatistics(length, "N1");
    }
}

/// <summary>The shield widens: B × (u + P × h + 1).</summary>
public sealed class ShieldWeapon : BaseWeapon
{
    public ShieldWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Shield;

    protected override void UpdateWeaponValue()
    {
        float width = BaseWeaponValue * (PowerUpValue + WeaponValuePerHit * Hits + 1f);
        WeaponOrigin.ScaleX.Value = width;
        SetStatistics(width, "N1");
    }
}

/// <summary>The trident widens: B × (u + P × h + 1), and recomputes on a damage power-up.</summary>
public sealed class TridentWeapon : BaseWeapon
{
    public TridentWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Trident;

    protected override StatType? RecomputedByStat => StatType.Damage;

    protected override void UpdateWeaponValue()
    {
        float width = BaseWeaponValue * (PowerUpValue + WeaponValuePerHit * Hits + 1f);
        WeaponOrigin.ScaleX.Value = width;
        SetStatistics(width, "N1");
    }
}

/// <summary>The shuriken's stars bounce rhe(u + B + P × h) times.</summary>
public sealed class ShurikenWeapon : BaseWeapon
{
    public ShurikenWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Shuriken;

    protected override void UpdateWeaponValue()
    {
        int bounces = RoundHalfEven(PowerUpValue + BaseWeaponValue + WeaponValuePerHit * Hits);
        WeaponOrigin.NumOfBounces.Value = bounces;
        SetStatistics(bounces);
    }
}

/// <summary>The scythe's poison ticks every B − u seconds, whatever the hits.</summary>
public sealed class ScytheWeapon : BaseWeapon
{
    public ScytheWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Scythe;

    protected override void UpdateWeaponValue()
    {
        float delay = BaseWeaponValue - PowerUpValue;
        WeaponOrigin.PoisonTickDelay.Value = delay;
        SetStatistics(delay, "N1", "s");
    }
}

/// <summary>The katana's strike slices u + P × h + B times (not rounded).</summary>
public sealed class KatanaWeapon : BaseWeapon
{
    public KatanaWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Katana;

    protected override StatType? RecomputedByStat => StatType.Damage;

    protected override void UpdateWeaponValue()
    {
        float slices = PowerUpValue + WeaponValuePerHit * Hits + BaseWeaponValue;
        WeaponOrigin.NumOfSlices.Value = slices;
        SetStatistics(slices);
    }
}

/// <summary>Ranged kinds whose burst holds rhe(u + P × h + B) projectiles.</summary>
public abstract class BurstWeapon : BaseWeapon
{
    protected BurstWeapon(WeaponEconomy economy) : base(economy) { }

    protected override void UpdateWeaponValue()
    {
        int count = RoundHalfEven(PowerUpValue + WeaponValuePerHit * Hits + BaseWeaponValue);
        WeaponOrigin.NumOfProjectiles.Value = count;
        SetStatistics(count);
    }
}

public sealed class BowWeapon : BurstWeapon
{
    public BowWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Bow;
}

public sealed class BubbleWandWeapon : BurstWeapon
{
    public BubbleWandWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.BubbleWand;

    protected override StatType? RecomputedByStat => StatType.Damage;
}

/// <summary>The rifle's bullets bounce once off the walls.</summary>
public sealed class M16Weapon : BurstWeapon
{
    public M16Weapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.M16;

    public override void ApplyStartValues()
    {
        WeaponOrigin.NumOfBounces.Value = 1;
        base.ApplyStartValues();
    }
}

/// <summary>The lightsaber slips through enemy weapons with chance u + P × h + B.</summary>
public sealed class LightsaberWeapon : BaseWeapon
{
    public LightsaberWeapon(WeaponEconomy economy) : base(economy) { }

    public override WeaponType WeaponType => WeaponType.Lightsaber;

    protected override StatType? RecomputedByStat => StatType.Damage;

    protected override void UpdateWeaponValue()
    {
        float chance = PowerUpValue + WeaponValuePerHit * Hits + BaseWeaponValue;
        WeaponOrigin.PenetrationChance.Value = chance;
        SetStatistics(chance * 100f, "N1", "%");
    }
}
