namespace Rondo.Core;

/// <summary>
/// Calendar times and 32-bit Unix seconds. A time outside the 32-bit range (the smallest date, which stands for
/// "never", or a date past January 2038) saturates at the nearest end of the range instead of wrapping; a stored
/// number of seconds outside the calendar's range gives its nearest end instead of an error.
/// </summary>
public static class DateTimeUtils
{
    /// <summary>1970-01-01 00:00:00, without a time-zone kind.</summary>
    public static readonly DateTime UnixStartDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly long MinSeconds = (long)(DateTime.MinValue - UnixStartDate).TotalSeconds;
    private static readonly long MaxSeconds = (long)(DateTime.MaxValue - UnixStartDate).TotalSeconds;

    /// <summary>The device clock's current UTC time in whole Unix seconds.</summary>
    public static int GetCurrentTime() => DateTimeToUnixTime(DateTime.UtcNow);

    /// <summary>The time <paramref name="unixTime"/> seconds after <see cref="UnixStartDate"/> (a UTC time).</summary>
    public static DateTime UnixTimeToDateTime(long unixTime)
    {
        if (unixTime <= MinSeconds)
        {
            return DateTime.MinValue;
        }

        if (unixTime >= MaxSeconds)
        {
            return DateTime.MaxValue;
        }

        return UnixStartDate.AddSeconds(unixTime);
    }

    /// <summary>Whole seconds from <see cref="UnixStartDate"/> to <paramref name="dateTime"/>, truncated toward zero; the kind is not looked at.</summary>
    public static int DateTimeToUnixTime(DateTime dateTime)
    {
        long seconds = (dateTime.Ticks - UnixStartDate.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }
}
