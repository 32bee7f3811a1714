using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>Stat look-ups of the fight, run on every hit: the first entry of a type, 0 when there is none.</summary>
internal static class BattleStats
{
    public static float Find(List<StatValueData>? stats, StatType type)
    {
        if (stats == null)
        {
            return 0f;
        }

        for (int i = 0; i < stats.Count; i++)
        {
            var stat = stats[i];
            if (stat != null && stat.StatType == type)
            {
                return stat.StatValue;
            }
        }

        return 0f;
    }
}
