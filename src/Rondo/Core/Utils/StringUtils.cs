using System.Globalization;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>Rich-text colour tags and numbers grouped by thousands.</summary>
public static class StringUtils
{
    private static readonly CultureInfo Russian = CultureInfo.GetCultureInfo("ru-RU");

    /// <summary>"&lt;color=#RRGGBB&gt;message&lt;/color&gt;"; every '#' of <paramref name="color"/> is dropped first, so none is doubled.</summary>
    public static string AddColorTag(object? message, string color)
    {
        ArgumentNullException.ThrowIfNull(color);
        return string.Format(CultureInfo.CurrentCulture, "<color=#{0}>{1}</color>", color.Replace("#", string.Empty, StringComparison.Ordinal), message);
    }

    public static string AddColorTag(object? message, Color color) =>
        "<color=#" + GetColorHexString(color) + ">" + Convert.ToString(message, CultureInfo.CurrentCulture) + "</color>";

    /// <summary>RRGGBB: each channel × 255, truncated, as at least two upper-case hex digits; alpha is ignored.</summary>
    public static string GetColorHexString(Color color) =>
        string.Concat(
            ((int)(color.R * 255)).ToString("X2", CultureInfo.InvariantCulture),
            ((int)(color.G * 255)).ToString("X2", CultureInfo.InvariantCulture),
            ((int)(color.B * 255)).ToString("X2", CultureInfo.InvariantCulture));

    /// <summary>The whole number grouped by threes with the "ru-RU" separator (a no-break space). The second argument is not used.</summary>
    public static string GetNumberWithSpaces(int value, int numberDecimalDigits = 0) => value.ToString("N0", Russian);

    public static string GetStandardNumberWithSpaces(long value) => ((double)value).ToString("N0", Russian);

    public static string GetNumberWithLetters(long value) => value.ToString(CultureInfo.InvariantCulture);
}
