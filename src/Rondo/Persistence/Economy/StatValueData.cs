
namespace Rondo.Persistence.Economy;

/// <summary>One stat of a ball, a gear piece or a hero level, with its growth per level above 1.</summary>
public sealed class StatValueData
{
    public StatType StatType;
    public float StatValue;
    public float StatPerLevel;

    /// <summary>The value of the first entry of <paramref name="type"/>; 0 when the list has none.</summary>
    public static float Find(IReadOnlyList<StatValueData>? stats, StatType type)
    {
        if (stats == null)
        {
            return 0f;
        }

        foreach (var stat in stats)
        {
            if (stat != null && stat.StatType == type)
            {
                return stat.StatValue;
            }
        }

        return 0f;
    }
}

/// <summary>
/// The numbers one ball fights with. No document holds it whole: the meta hero, the enemy spawn and the sandbox
/// build it from their rows.
/// </summary>
public sealed class WeaponEconomy
{
    public WeaponType WeaponType;
    public float BaseWeaponValue;
    public float WeaponValuePerHit;
    public float DMGPerHit;
    public string? StatDescription;
    public List<StatValueData> Stats = new();
}
