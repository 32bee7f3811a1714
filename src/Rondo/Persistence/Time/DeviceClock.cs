namespace Rondo.Persistence;

/// <summary>The device's own clocks: the wall clock (which a player can move) and the tick counter (which they cannot).</summary>
public interface IDeviceClock
{
    DateTime UtcNow { get; }

    DateTime LocalNow { get; }

    /// <summary>Milliseconds since the system started.</summary>
    long TickCountMilliseconds { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;

    public long TickCountMilliseconds => Environment.TickCount64;
}
