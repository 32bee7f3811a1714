using Rondo.Engine;

namespace Rondo.Core;

/// <summary>Small list functions: the empty test, add-if-absent, a uniform random pick and an unbiased shuffle.</summary>
public static class CollectionExtensions
{
    /// <summary>True when the collection is missing or has no element.</summary>
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? collection) =>
        collection == null || (collection.TryGetNonEnumeratedCount(out int count) ? count == 0 : !collection.Any());

    /// <summary>Appends <paramref name="item"/> unless an equal element is already there.</summary>
    public static void AddIfUnique<T>(this IList<T> list, T item)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>A uniformly random element (of those meeting <paramref name="condition"/>, when given); the type's default when none is left.</summary>
    public static T? GetRandom<T>(this IList<T> list, Func<T, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        IList<T> candidates = condition == null ? list : list.Where(condition).ToList();
        if (candidates.Count == 0)
        {
            return default;
        }

        return candidates[Rng.Range(0, candidates.Count)];
    }

    /// <summary>Shuffles in place, every order equally likely (each position swaps with a random one at or after it).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
