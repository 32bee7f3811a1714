using Rondo.Core;

namespace Rondo.Battle;

/// <summary>
/// The health labels' texts in the short number format. The numbers of up to four digits that balls show all fight
/// long are made once and kept, so a hit does not make a new text.
/// </summary>
public static class HealthLabels
{
    private const int Cached = 10000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(long health)
    {
        if (health >= 0 && health < Cached)
        {
            return Texts[health] ??= BigNumbersUtils.GetNumberWithLiteralAppendix(health);
        }

        return BigNumbersUtils.GetNumberWithLiteralAppendix(health);
    }
}
