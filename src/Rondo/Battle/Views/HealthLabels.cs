using Rondo.Core;

namespace Rondo.Battle;

/// <summary>
/// The health labels' texts in the short number format. The numbers of up to four digits that balls show all fight
/// long are made once and kept, so a hit does not make a new text.
/// </summary>
public static class HealthLabels
{
    private const int Cached = 10000;
    private const int MaxLarge = 4096;
    private static readonly string?[] Texts = new string?[Cached];
    private static readonly Dictionary<string, string> Large = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> LargeLookup = Large.GetAlternateLookup<ReadOnlySpan<char>>();

    public static string Of(long health)
    {
        if (health >= 0 && health < Cached)
        {
            return Texts[health] ??= BigNumbersUtils.GetNumberWithLiteralAppendix(health);
        }

        // Larger amounts are shortened ("999K"), so many share a label: it is written on the stack and looked up.
        Span<char> text = stackalloc char[64];
        if (!BigNumbersUtils.TryWriteNumberWithLiteralAppendix(health, text, out int written))
        {
            return BigNumbersUtils.GetNumberWithLiteralAppendix(health);
        }

        var label = text[..written];
        if (LargeLookup.TryGetValue(label, out var known))
        {
            return known;
        }

        if (Large.Count >= MaxLarge)
        {
            Large.Clear();
        }

        known = label.ToString();
        Large[known] = known;
        return known;
    }
}
