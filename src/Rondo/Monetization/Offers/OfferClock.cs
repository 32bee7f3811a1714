using Rondo.Persistence;

namespace Rondo.Monetization;

/// <summary>Offer times: the device's UTC clock in whole Unix seconds, 64-bit so that nothing wraps in 2038.</summary>
public static class OfferClock
{
    /// <summary>Now, in Unix seconds.</summary>
    public static long Now => ToUnix(NetworkTimeHelper.DeviceClock.UtcNow);

    /// <summary>Now, as a UTC date.</summary>
    public static DateTime UtcNow => NetworkTimeHelper.DeviceClock.UtcNow;

    public static long ToUnix(DateTime utc) => (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    public static DateTime FromUnix(long seconds) => DateTime.UnixEpoch.AddSeconds(Math.Clamp(seconds, -62135596800L, 253402300799L));
}
