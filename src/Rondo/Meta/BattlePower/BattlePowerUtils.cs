using Rondo.Battle;
using Rondo.Persistence.Economy;

namespace Rondo.Meta;

/// <summary>The one number that sums a stat list up: health counts a hundredth, every other stat fully, times 100.</summary>
public static class BattlePowerUtils
{
    public const int BattlePowerMultiplier = 100;

    /// <summary>The power of a stat list, rounded half to even; 0 for none.</summary>
    public static int GetPowerFromStats(IReadOnlyList<StatValueData>? stats)
    {
        if (stats == null)
        {
            return 0;
        }

        float sum = 0f;
        for (int i = 0; i < stats.Count; i++)
        {
            var stat = stats[i];
            if (stat == null)
            {
                continue;
            }

            sum += stat.StatType == StatType.Health ? stat.StatValue / 100f : stat.StatValue;
        }

        float scaled = sum * BattlePowerMultiplier;
        return (int)Math.Round((double)scaled, MidpointRounding.ToEven);
    }

    /// <summary>The power of a stat list with every entry first taken at <paramref name="level"/>.</summary>
    public static int GetPowerFromStats(IReadOnlyList<StatValueData>? stats, int level)
    {
        if (stats == null)
        {
            return 0;
        }

        var atLevel = new List<StatValueData>(stats.Count);
        foreach (var stat in stats)
        {
            if (stat != null)
            {
                atLevel.Add(new StatValueData { StatType = stat.StatType, StatValue = stat.StatValue + stat.StatPerLevel * (level - 1), StatPerLevel = stat.StatPerLevel });
            }
        }

        return GetPowerFromStats(atLevel);
    }

    /// <summary>The per-type sum of two stat lists; the entries of <paramref name="stats1"/> are changed in place.</summary>
    public static List<StatValueData> GetCombinedStats(List<StatValueData> stats1, IReadOnlyList<StatValueData>? stats2) =>
        StatLists.Combine(stats1, stats2);
}
