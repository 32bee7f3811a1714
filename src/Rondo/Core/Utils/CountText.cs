using System.Globalization;

namespace Rondo.Core;

/// <summary>
/// Texts that count things, so that one of a thing reads singular. Besides the usual format items, an item whose
/// format is two words split by a bar picks the first when its argument is exactly one and the second otherwise:
/// "Play {0} campaign {0:level|levels}" reads "Play 1 campaign level" and "Play 3 campaign levels". Every other item
/// is formatted as <see cref="string.Format(IFormatProvider, string, object[])"/> does in the invariant culture.
/// </summary>
public static class CountText
{
    private static readonly ChoiceFormatter Formatter = new();

    /// <summary>The text with its items filled in; the text as it stands when it is not a valid format (never throws on data).</summary>
    public static string Format(string? format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format))
        {
            return string.Empty;
        }

        try
        {
            return string.Format(Formatter, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>True when the argument is a number equal to one.</summary>
    public static bool IsOne(object? arg) => arg switch
    {
        int i => i == 1,
        long l => l == 1,
        float f => f == 1f,
        double d => d == 1d,
        decimal m => m == 1m,
        short s => s == 1,
        _ => false,
    };

    private sealed class ChoiceFormatter : IFormatProvider, ICustomFormatter
    {
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : CultureInfo.InvariantCulture.GetFormat(formatType);

        public string Format(string? format, object? arg, IFormatProvider? formatProvider)
        {
            int bar = format?.IndexOf('|', StringComparison.Ordinal) ?? -1;
            if (format != null && bar >= 0)
            {
                return IsOne(arg) ? format[..bar] : format[(bar + 1)..];
            }

            return arg switch
            {
                IFormattable formattable => formattable.ToString(format, CultureInfo.InvariantCulture),
                null => string.Empty,
                _ => arg.ToString() ?? string.Empty,
            };
        }
    }
}
