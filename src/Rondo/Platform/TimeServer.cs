namespace Rondo.Platform;

/// <summary>A source of trusted time: asks a time server for the current UTC time.</summary>
public interface ITimeServer
{
    /// <summary>
    /// The server's current UTC time, or null when it did not answer in time. Throws
    /// <see cref="TimeServerException"/> (or a socket error) when the query failed: no network, the name did not
    /// resolve, or the server's replies were refused.
    /// </summary>
    Task<DateTime?> QueryAsync(CancellationToken cancellationToken = default);
}

/// <summary>A time query that failed (as opposed to one that timed out).</summary>
public sealed class TimeServerException : Exception
{
    public TimeServerException(string message)
        : base(message)
    {
    }

    public TimeServerException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public TimeServerException()
    {
    }
}

/// <summary>The offline switch: every query fails at once, as without a network.</summary>
public sealed class OfflineTimeServer : ITimeServer
{
    public static readonly OfflineTimeServer Instance = new();

    public Task<DateTime?> QueryAsync(CancellationToken cancellationToken = default) =>
        Task.FromException<DateTime?>(new TimeServerException("The time server is switched off (offline)."));
}

/// <summary>
/// The time server of a run on game time (seeded or headless), which must repeat: whether and when a real server
/// answers would make two runs differ from one machine to the next, so no network is asked. The device's clock
/// answers, on a frame the seed decides, a few hundred milliseconds of game time after the request.
/// </summary>
public sealed class GameTimeServer : ITimeServer
{
    public const int MinFrames = 6;
    public const int MaxFrames = 30;

    public Task<DateTime?> QueryAsync(CancellationToken cancellationToken = default)
    {
        var answer = new TaskCompletionSource<DateTime?>();
        StandInAnswers.Deliver(() => answer.TrySetResult(DateTime.UtcNow), MinFrames, MaxFrames);
        return answer.Task;
    }
}
