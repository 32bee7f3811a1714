using Rondo.Engine;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>A power-up card of a running level: its line in the heroes economy and its current level row.</summary>
public abstract class PowerUp
{
    protected PowerUp(PowerUpEconomy economy, int level)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        SetLevel(level);
    }

    public PowerUpEconomy Economy { get; }

    /// <summary>The current level row; null when the line has no row of the level asked for.</summary>
    public PowerUpLevelEconomy? LevelEconomy { get; private set; }

    public PowerUpType PowerUpType => Economy.PowerUpType;

    public int Level => LevelEconomy?.Level ?? 0;

    public bool IsMaxLevel => Economy.Levels.Count > 0 && Level >= Economy.Levels.Max(l => l?.Level ?? 0);

    /// <summary>
    /// The current row becomes the line's first row of <paramref name="level"/>. A line without that level (an old
    /// save, an economy that lost levels) takes its highest row below it, with a log line; none when there is none.
    /// </summary>
    public virtual void SetLevel(int level)
    {
        PowerUpLevelEconomy? exact = null;
        PowerUpLevelEconomy? below = null;
        foreach (var row in Economy.Levels)
        {
            if (row == null)
            {
                continue;
            }

            if (row.Level == level)
            {
                exact = row;
                break;
            }

            if (row.Level < level && (below == null || row.Level > below.Level))
            {
                below = row;
            }
        }

        if (exact == null && below != null)
        {
            Log.Warning($"PowerUp {Economy.PowerUpType} {Economy.P1} has no level {level}; level {below.Level} is used.");
        }

        LevelEconomy = exact ?? below;
    }

    public virtual string? GetPowerUpDescription() => LevelEconomy?.Description;

    public void Upgrade()
    {
        if (!IsMaxLevel)
        {
            SetLevel(Level + 1);
        }
    }
}

/// <summary>A multiplier of one stat of every hero; it replaces the earlier multiplier of that stat.</summary>
public sealed class StatPowerUp : PowerUp
{
    public StatPowerUp(PowerUpEconomy economy, int level)
        : base(economy, level)
    {
        if (Enum.TryParse<StatType>(economy.P1, false, out var stat))
        {
            StatType = stat;
        }
        else
        {
            Log.Error("StatPowerUp: Cannot parse StatType from PowerUpEconomy.P1: " + economy.P1);
        }
    }

    public StatType StatType { get; }

    public float StatValue => LevelEconomy?.Value ?? 1f;
}

/// <summary>A bonus to one weapon kind: the weapon value of its current level.</summary>
public sealed class WeaponPowerUp : PowerUp
{
    public WeaponPowerUp(PowerUpEconomy economy, int level)
        : base(economy, level)
    {
        if (Enum.TryParse<WeaponType>(economy.PowerUpType.ToString(), false, out var weapon))
        {
            WeaponType = weapon;
        }
        else
        {
            Log.Error("WeaponPowerUp: Cannot parse WeaponType from economy.PowerUpType.ToString(: " + economy.PowerUpType);
        }
    }

    public WeaponType WeaponType { get; }

    public float WeaponValue { get; private set; }

    public override void SetLevel(int level)
    {
        base.SetLevel(level);
        WeaponValue = LevelEconomy?.Value ?? 0f;
    }
}

/// <summary>A new hero of the weapon named by the card's P1.</summary>
public sealed class AddCharacterPowerUp : PowerUp
{
    public AddCharacterPowerUp(PowerUpEconomy economy, int level)
        : base(economy, level)
    {
        if (Enum.TryParse<WeaponType>(economy.P1, false, out var weapon))
        {
            WeaponType = weapon;
        }
        else
        {
            Log.Error("AddCharacterPowerUp: Cannot parse WeaponType from PowerUpEconomy.P1: " + economy.P1);
        }
    }

    public WeaponType WeaponType { get; }

    public override string? GetPowerUpDescription() => PowerUpText.Format(LevelEconomy?.Description, Economy.P1);
}

/// <summary>Doubles the heroes of the weapon named by the card's P1.</summary>
public sealed class DoubleCharacterPowerUp : PowerUp
{
    public DoubleCharacterPowerUp(PowerUpEconomy economy, int level)
        : base(economy, level)
    {
        if (Enum.TryParse<WeaponType>(economy.P1, false, out var weapon))
        {
            WeaponType = weapon;
        }
        else
        {
            Log.Error("DoubleCharacterPowerUp: Cannot parse WeaponType from PowerUpEconomy.P1: " + economy.P1);
        }
    }

    public WeaponType WeaponType { get; }

    public override string? GetPowerUpDescription() => PowerUpText.Format(LevelEconomy?.Description, Economy.P1);
}

/// <summary>Restores a share of every hero's maximum health.</summary>
public sealed class HealPowerUp : PowerUp
{
    public HealPowerUp(PowerUpEconomy economy, int level)
        : base(economy, level)
    {
    }

    public float HealAmount => LevelEconomy?.Value ?? 0f;
}

/// <summary>Makes the power-up object of the right kind for an economy line.</summary>
public static class PowerUpFactory
{
    public static PowerUp CreatePowerUp(PowerUpEconomy economy, int level)
    {
        ArgumentNullException.ThrowIfNull(economy);
        if (economy.PowerUpGroup == PowerUpGroup.Weapon)
        {
            return new WeaponPowerUp(economy, level);
        }

        return economy.PowerUpType switch
        {
            PowerUpType.StatPowerUp => new StatPowerUp(economy, level),
            PowerUpType.AddCharacter => new AddCharacterPowerUp(economy, level),
            PowerUpType.DoubleCharacterAmount => new DoubleCharacterPowerUp(economy, level),
            PowerUpType.HealTeam1 or PowerUpType.HealTeam2 or PowerUpType.HealTeam3 => new HealPowerUp(economy, level),
            _ => throw new ArgumentOutOfRangeException("PowerUpType", economy.PowerUpType, "Unsupported PowerUpType: " + economy.PowerUpType),
        };
    }

    /// <summary>True for the three team heals.</summary>
    public static bool IsHealPowerUp(PowerUpType type) => (int)type is >= 3 and <= 5;
}

internal static class PowerUpText
{
    /// <summary>A card text with the weapon's name in place of {0}; the text as it stands when it is not a valid format.</summary>
    public static string? Format(string? description, string? weaponName)
    {
        if (description == null)
        {
            return null;
        }

        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, description, weaponName ?? string.Empty);
        }
        catch (FormatException)
        {
            return description;
        }
    }
}
