using System.Globalization;

namespace Rondo.Core;

/// <summary>Amounts shortened with letter suffixes: 12.3K, 1.23M. Digits are read in "en-US"; the result is written in the device's culture.</summary>
public static class BigNumbersUtils
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The abbreviation row for each length of the digit text (a minus sign counts).</summary>
    public static readonly IReadOnlyDictionary<int, ConversionData> ConversionDatas = new Dictionary<int, ConversionData>
    {
        [5] = new(1000, "N1", "K"),
        [6] = new(1000, "N0", "K"),
        [7] = new(100000, "N2", "M"),
        [8] = new(10000, "N1", "M"),
        [9] = new(1000, "N0", "M"),
        [10] = new(100000, "N2", "B"),
        [11] = new(10000, "N1", "B"),
        [12] = new(1000, "N0", "B"),
        [13] = new(100000, "N2", "Q"),
        [14] = new(10000, "N1", "Q"),
        [15] = new(1000, "N0", "Q"),
        [16] = new(100000, "N2", "A"),
        [17] = new(10000, "N1", "A"),
        [18] = new(1000, "N0", "A"),
        [19] = new(100000, "N2", "aa"),
        [20] = new(10000, "N1", "aa"),
    };

    public static string GetNumberWithLiteralAppendix(int value) => GetConvertedNumberString(value.ToString(English));

    public static string GetNumberWithLiteralAppendix(long value) => GetConvertedNumberString(value.ToString(English));

    /// <summary>A fractional amount is shortened as its nearest whole number (halves to even).</summary>
    public static string GetNumberWithLiteralAppendix(float value)
    {
        if (!float.IsFinite(value))
        {
            return value.ToString(CultureInfo.CurrentCulture);
        }

        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        long whole = rounded >= long.MaxValue ? long.MaxValue : rounded <= long.MinValue ? long.MinValue : (long)rounded;
        return GetNumberWithLiteralAppendix(whole);
    }

    /// <summary>
    /// Texts under five characters come back unchanged; longer ones keep their first six characters, divided by
    /// the row's denominator and written with its format and suffix. A text that is not a number comes back unchanged.
    /// </summary>
    public static string GetConvertedNumberString(string numberString)
    {
        ArgumentNullException.ThrowIfNull(numberString);
        int length = numberString.Length;
        if (length < 5 || !ConversionDatas.TryGetValue(length, out var row))
        {
            return numberString;
        }

        string head = length > 6 ? numberString[..6] : numberString;
        if (!int.TryParse(head, NumberStyles.AllowLeadingSign, English, out int digits))
        {
            return numberString;
        }

        float quotient = digits / row.Denominator;
        return quotient.ToString(row.Format, CultureInfo.CurrentCulture) + row.Appendix;
    }

    /// <summary>
    /// Writes what <see cref="GetNumberWithLiteralAppendix(long)"/> returns into <paramref name="destination"/>
    /// without making a string; false when it does not fit.
    /// </summary>
    public static bool TryWriteNumberWithLiteralAppendix(long value, Span<char> destination, out int written)
    {
        written = 0;
        Span<char> digits = stackalloc char[24];
        if (!value.TryFormat(digits, out int length, default, English))
        {
            return false;
        }

        if (length < 5 || !ConversionDatas.TryGetValue(length, out var row)
            || !int.TryParse(length > 6 ? digits[..6] : digits[..length], NumberStyles.AllowLeadingSign, English, out int head))
        {
            if (!digits[..length].TryCopyTo(destination))
            {
                return false;
            }

            written = length;
            return true;
        }

        float quotient = head / row.Denominator;
        if (!quotient.TryFormat(destination, out int n, row.Format, CultureInfo.CurrentCulture)
            || !row.Appendix.AsSpan().TryCopyTo(destination[n..]))
        {
            return false;
        }

        written = n + row.Appendix.Length;
        return true;
    }

    /// <summary>One row of the abbreviation table.</summary>
    public sealed record ConversionData(float Denominator, string Format, string Appendix);
}
