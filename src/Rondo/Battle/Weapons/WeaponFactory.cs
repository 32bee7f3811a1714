/*
 * Turns a ball's numbers into the rules object that drives its weapon. CreateWeapon picks the
 * BaseWeapon subclass by WeaponType, and FromEnemy first reshapes a campaign enemy into the
 * WeaponEconomy it takes. A new weapon has only its base numbers; ApplyStartValues must run before
 * its WeaponOrigin holds damage, spin or the kind's value.
 */
using Rondo.Engine;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>Makes the weapon rules of a ball from its numbers.</summary>
public static class WeaponFactory
{
    /// <summary>The weapon of the economy's kind; null (logged) for a kind outside Sword to Trident.</summary>
    public static BaseWeapon? CreateWeapon(WeaponEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        // Each kind must pair with the class whose WeaponType override returns it, since
        // WeaponOrigin takes its type from the economy instead.
        switch (economy.WeaponType)
        {
            case WeaponType.Sword: return new SwordWeapon(economy);
            case WeaponType.Dagger: return new DaggerWeapon(economy);
            case WeaponType.Staff: return new StaffWeapon(economy);
            case WeaponType.Spear: return new SpearWeapon(economy);
            case WeaponType.Bow: return new BowWeapon(economy);
            case WeaponType.Shield: return new ShieldWeapon(economy);
            case WeaponType.Shuriken: return new ShurikenWeapon(economy);
            case WeaponType.Scythe: return new ScytheWeapon(economy);
            case WeaponType.Hammer: return new HammerWeapon(economy);
            case WeaponType.Katana: return new KatanaWeapon(economy);
            case WeaponType.BubbleWand: return new BubbleWandWeapon(economy);
            case WeaponType.M16: return new M16Weapon(economy);
            case WeaponType.Lightsaber: return new LightsaberWeapon(economy);
            case WeaponType.Trident: return new TridentWeapon(economy);
            default:
                // A null economy throws, but an unknown kind only logs, so callers must handle a
                // null weapon.
                Log.Error("Unknown weapon type: " + economy.WeaponType);
                return null;
        }
    }

    /// <summary>A campaign enemy's numbers: its weapon value at 0 hits, no growth, a copy of its stats.</summary>
    public static WeaponEconomy FromEnemy(EnemyEconomy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        // With both growth rates 0, hits change nothing: a spear of value 2 stays 2 × (0 + 0 × h +
        // 1) = 2 long.
        var economy = new WeaponEconomy
        {
            WeaponType = enemy.WeaponType,
            BaseWeaponValue = enemy.WeaponValue,
            WeaponValuePerHit = 0f,
            DMGPerHit = 0f,
        };
        // Order and duplicates are kept because BattleStats.Find takes the first entry of a type.
        foreach (var stat in enemy.Stats)
        {
            if (stat != null)
            {
                // A new entry keeps later changes to the weapon's stats out of the enemy's own
                // list.
                economy.Stats.Add(new StatValueData { StatType = stat.StatType, StatValue = stat.StatValue, StatPerLevel = stat.StatPerLevel });
            }
        }

        return economy;
    }
}
