using Rondo.Engine;

namespace Rondo.Core;

/// <summary>Weighted random rolls over the engine's global random source.</summary>
public static class RandomUtil
{
    /// <summary>
    /// The index of a bucket chosen with probability proportional to its weight. With running sums c0…cn and a
    /// draw r in [0, cn] (both ends included): 0 when r ≤ c0, else the first i with c(i−1) ≤ r &lt; c(i); a draw equal
    /// to the total goes to the last bucket of positive weight. All weights 0 gives 0; no weights gives −1.
    /// </summary>
    public static int RollChances(IEnumerable<float> chances)
    {
        ArgumentNullException.ThrowIfNull(chances);
        var weights = chances as IReadOnlyList<float> ?? chances.ToArray();
        if (weights.Count == 0)
        {
            return -1;
        }

        var sums = new float[weights.Count];
        float running = 0f;
        int lastPositive = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            sums[i] = running;
            if (weights[i] > 0f)
            {
                lastPositive = i;
            }
        }

        float r = Rng.Range(0f, running);
        if (r <= sums[0])
        {
            return 0;
        }

        for (int i = 1; i < sums.Length; i++)
        {
            if (sums[i - 1] <= r && r < sums[i])
            {
                return i;
            }
        }

        return lastPositive;
    }

    /// <summary>As <see cref="RollChances(IEnumerable{float})"/>, with the weight of every index that fails <paramref name="condition"/> taken as 0.</summary>
    public static int RollChances(IEnumerable<float> chances, Func<int, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(chances);
        ArgumentNullException.ThrowIfNull(condition);
        return RollChances(chances.Select((w, i) => condition(i) ? w : 0f).ToArray());
    }
}
