using System.Collections;
using Rondo.Engine;
using Rondo.Platform;

namespace Rondo.Persistence;

/// <summary>
/// The trusted clock. Once per run it asks the time server for the time and from then on answers with that time
/// plus the real time passed since; until then it answers with the device's clock and says so through
/// <see cref="IsHaveNotCheatedTime"/>. Queries run in the background behind a one-slot lock; their continuations
/// resume on the main thread, so the flags change and <see cref="OnNetworkTimeGet"/> fires there. While no query
/// has finished, one retry is kept scheduled 1.5 s of game time ahead.
/// </summary>
public static class NetworkTimeHelper
{
    /// <summary>The least time between two attempts that are not forced, and between retries.</summary>
    public const float RetryInterval = 1.5f;

    private static readonly object Gate = new();
    private static ITimeServer _timeServer = new SntpClient();
    private static IDeviceClock _deviceClock = SystemDeviceClock.Instance;
    private static State? _state;

    /// <summary>The time is trusted: a query finished, or a stored snapshot was accepted.</summary>
    public static bool IsHaveNotCheatedTime => S.IsHaveNotCheatedTime;

    /// <summary>A query has finished; no further query is made in this run.</summary>
    public static bool IsSync => S.IsSync;

    /// <summary>An attempt was started and has not ended.</summary>
    public static bool IsRequestInProcess => S.IsRequestInProcess;

    /// <summary>The server asked; a setting (host, port) of the game. <see cref="Offline"/> switches it off.</summary>
    public static ITimeServer TimeServer
    {
        get
        {
            lock (Gate)
            {
                return _timeServer;
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                _timeServer = value;
            }
        }
    }

    /// <summary>When set, no query reaches the network: every attempt fails as without a connection.</summary>
    public static bool Offline { get; set; }

    /// <summary>The device's clocks (a fake in tests).</summary>
    public static IDeviceClock DeviceClock
    {
        get => _deviceClock;
        set => _deviceClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Raised on the main thread with <see cref="IsHaveNotCheatedTime"/> when an attempt ends.</summary>
    public static event Action<bool>? OnNetworkTimeGet
    {
        add => S.OnNetworkTimeGet += value;
        remove => S.OnNetworkTimeGet -= value;
    }

    private static State S
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            lock (Gate)
            {
                if (_state == null || !ReferenceEquals(_state.Host, host))
                {
                    _state = new State(host);
                }

                return _state;
            }
        }
    }

    /// <summary>The trusted UTC time when known; otherwise the device's UTC clock, starting an attempt when none is running.</summary>
    public static DateTime GetTime(bool force = false)
    {
        var deviceNow = DeviceClock.UtcNow;
        try
        {
            var s = S;
            if (s.IsHaveNotCheatedTime)
            {
                return s.Time.AddSeconds(RealNow(s) - s.SyncMoment);
            }

            if (!s.IsRequestInProcess)
            {
                InitNetworkTime(force);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        return deviceNow;
    }

    /// <summary><see cref="GetTime"/> shifted by the device's offset from UTC (taken when an attempt starts).</summary>
    public static DateTime GetLocalTime(bool force = false)
    {
        var time = GetTime(force);
        return time.AddHours(S.LocalTimeShift);
    }

    /// <summary>Starts an attempt. Called when the menus show, by <see cref="GetTime"/> and by the retry.</summary>
    public static void InitNetworkTime(bool force = false)
    {
        var s = S;
        try
        {
            s.IsRequestInProcess = true;
            s.LocalTimeShift = (DeviceClock.LocalNow - DeviceClock.UtcNow).TotalHours;
            _ = AttemptAsync(s, force);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Raise(s);
        }
        finally
        {
            if (!s.IsSync)
            {
                ScheduleRetry(s);
            }
        }
    }

    /// <summary>
    /// Accepts a stored snapshot (device Unix time, tick counter in seconds and trusted Unix time of one earlier
    /// moment) as trusted when the device clock has moved as far as the tick counter since, within 5 seconds.
    /// </summary>
    public static bool CheckIsSystemHaveValidTime(int unixTime, int progressDataEnvironmentTicks, int generalStatisticCurrentNetworkTime)
    {
        var s = S;
        long ticksNow = DeviceClock.TickCountMilliseconds / 1000;
        long d = Math.Abs(ticksNow - progressDataEnvironmentTicks);
        long deviceUnix = new DateTimeOffset(DeviceClock.UtcNow).ToUnixTimeSeconds();
        long m = Math.Abs(Math.Abs(deviceUnix - unixTime) - d);
        if (m >= 5)
        {
            return false;
        }

        s.Time = DateTime.UnixEpoch.AddSeconds(generalStatisticCurrentNetworkTime + d);
        s.SyncMoment = RealNow(s);
        s.IsHaveNotCheatedTime = true;
        return true;
    }

    /// <summary>Trusts the device clock from now on.</summary>
    public static void DisableNetworkTime()
    {
        var s = S;
        s.Time = DeviceClock.UtcNow;
        s.SyncMoment = RealNow(s);
        s.IsHaveNotCheatedTime = true;
        Log.Info("Network time disabled");
    }

    /// <summary>The device's UTC offset in whole hours, rounded half to even.</summary>
    public static int GetTimeZoneOffset() =>
        (int)Math.Round((DeviceClock.LocalNow - DeviceClock.UtcNow).TotalHours, MidpointRounding.ToEven);

    /// <summary>The system tick counter in whole seconds.</summary>
    public static int GetNativeTimeSecond() => (int)(DeviceClock.TickCountMilliseconds / 1000);

    private static async Task AttemptAsync(State s, bool force)
    {
        var now = Time.ScaledTime;
        if (!force && now - s.LastCallTime < RetryInterval)
        {
            // Throttled ("Can't call more then once per 1.5 sec"): the attempt ends here without a trace, and
            // the request stays marked as in progress until a later attempt ends.
            return;
        }

        s.LastCallTime = now;
        await s.Lock.WaitAsync();
        try
        {
            if (!s.IsSync)
            {
                var server = Offline ? OfflineTimeServer.Instance : TimeServer;
                var answer = await server.QueryAsync();
                if (s.IsCurrent)
                {
                    s.Time = answer ?? DeviceClock.UtcNow;
                    s.SyncMoment = RealNow(s);
                    s.IsHaveNotCheatedTime = true;
                    s.IsSync = true;
                    if (answer == null)
                    {
                        Log.Info("The time server did not answer in time; the device clock is used.");
                    }
                }
            }
        }
        catch (Exception e)
        {
            s.FailedAttempts++;
            if (s.FailedAttempts == 1)
            {
                Log.Info("Network time not available: " + e.Message);
            }
        }
        finally
        {
            s.Lock.Release();
            if (s.IsCurrent)
            {
                Raise(s);
                s.IsRequestInProcess = false;
            }
        }
    }

    private static void ScheduleRetry(State s)
    {
        // One retry is kept pending, however many attempts were started meanwhile.
        if (s.RetryPending)
        {
            return;
        }

        s.RetryPending = true;
        s.Host.Routines.Run(RetryAfterDelay(s));
    }

    private static IEnumerator RetryAfterDelay(State s)
    {
        yield return new WaitForSeconds(RetryInterval);
        s.RetryPending = false;
        if (s.IsCurrent && !s.IsSync)
        {
            InitNetworkTime(false);
        }
    }

    private static void Raise(State s)
    {
        try
        {
            s.RaiseOnNetworkTimeGet();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static double RealNow(State s) => s.Host.Clock.Now - s.ClockStart;

    private sealed class State
    {
        public State(EngineHost host)
        {
            Host = host;
            ClockStart = host.Clock.Now - host.Time.RealtimeSinceStartup;
        }

        public EngineHost Host { get; }

        public double ClockStart { get; }

        public bool IsCurrent => ReferenceEquals(EngineHost.Current, Host);

        public bool IsHaveNotCheatedTime;
        public bool IsSync;
        public bool IsRequestInProcess;
        public bool RetryPending;
        public int FailedAttempts;
        public DateTime Time;
        public double SyncMoment;
        public float LastCallTime = -RetryInterval;
        public double LocalTimeShift;
        public readonly SemaphoreSlim Lock = new(1, 1);

        public event Action<bool>? OnNetworkTimeGet;

        public void RaiseOnNetworkTimeGet() => OnNetworkTimeGet?.Invoke(IsHaveNotCheatedTime);
    }
}
