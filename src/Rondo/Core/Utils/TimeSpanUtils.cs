using System.Globalization;

namespace Rondo.Core;

/// <summary>
/// Countdown texts. A negative duration (a countdown already past its end) reads as zero, so a timer never shows
/// a minus sign.
/// </summary>
public static class TimeSpanUtils
{
    /// <summary>"1d 03h", "5h 07m", "04m 09s" or "09s", by the largest whole unit.</summary>
    public static string TimeSpanToHhMm(TimeSpan duration)
    {
        var d = NotNegative(duration);
        var c = CultureInfo.CurrentCulture;
        if (d.Days > 0)
        {
            return string.Format(c, "{0:0}d {1:00}h", d.Days, d.Hours);
        }

        if ((long)d.TotalHours > 0)
        {
            return string.Format(c, "{0:0}h {1:00}m", d.Hours, d.Minutes);
        }

        if ((long)d.TotalMinutes > 0)
        {
            return string.Format(c, "{0:00}m {1:00}s", d.Minutes, d.Seconds);
        }

        return string.Format(c, "{0:00}s", d.Seconds);
    }

    /// <summary>As <see cref="TimeSpanToHhMm"/>, days with at least one digit and every other number with two ("05h 07m").</summary>
    public static string TimeSpanToHhMmLocalized(TimeSpan duration)
    {
        var d = NotNegative(duration);
        var c = CultureInfo.CurrentCulture;
        if (d.Days > 0)
        {
            return string.Format(c, "{0}d {1}h", d.Days.ToString("D1", c), d.Hours.ToString("D2", c));
        }

        if ((long)d.TotalHours > 0)
        {
            return string.Format(c, "{0}h {1}m", d.Hours.ToString("D2", c), d.Minutes.ToString("D2", c));
        }

        if ((long)d.TotalMinutes > 0)
        {
            return string.Format(c, "{0}m {1}s", d.Minutes.ToString("D2", c), d.Seconds.ToString("D2", c));
        }

        return string.Format(c, "{0}s", d.Seconds.ToString("D2", c));
    }

    /// <summary>Whole hours then minutes, with no blank ("26h5m"); seconds are dropped. An empty text becomes "&lt; 1m" when <paramref name="showZeroMinutes"/>.</summary>
    public static string TimeSpanToShortFormatLocalized(TimeSpan duration, bool showZeroMinutes)
    {
        var d = NotNegative(duration);
        var c = CultureInfo.CurrentCulture;
        long hours = (long)d.Days * 24 + d.Hours;
        string text = string.Empty;
        if (hours > 0)
        {
            text += string.Format(c, "{0}h", hours);
        }

        if (d.Minutes > 0)
        {
            text += string.Format(c, "{0}m", d.Minutes);
        }

        if (showZeroMinutes && text.Length == 0)
        {
            text = "< " + "1m";
        }

        return text;
    }

    private static TimeSpan NotNegative(TimeSpan duration) => duration < TimeSpan.Zero ? TimeSpan.Zero : duration;
}
