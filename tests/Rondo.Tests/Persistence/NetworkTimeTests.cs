/*
 * Checks when NetworkTimeHelper accepts a time and how that time moves on. The helper is static,
 * so each test first opens a NetworkTimeScope, which swaps in a fake server and device clock, and
 * then creates an engine whose frames drive the queries and retries. The using statements unwind
 * in reverse, so the engine is gone before the old server and clock return. Most tests use a
 * scripted server that answers at once; the last two send real packets over loopback.
 */
using Rondo.Persistence;
using Rondo.Platform;

namespace Rondo.Tests.Persistence;

/// <summary>
/// UtcNow, Offset and TickCountMilliseconds are set separately and stand still by themselves, so a
/// test can move one without the others, as a player changing the device date would.
/// </summary>
public sealed class FakeDeviceClock : IDeviceClock
{
    public DateTime UtcNow { get; set; } = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public TimeSpan Offset { get; set; } = TimeSpan.Zero;

    /// <summary>
    /// Adding the offset to a UTC value leaves it marked as UTC, so the kind is set by hand: 12:00
    /// UTC with an offset of 3 hours reads 15:00 local.
    /// </summary>
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + Offset, DateTimeKind.Local);

    public long TickCountMilliseconds { get; set; } = 5_000_000;
}

/// <summary>A time server whose answer the test decides: a time, none (time-out), or an error.</summary>
public sealed class ScriptedTimeServer : ITimeServer
{
    /// <summary>
    /// Left null, each query fails with an error; a function that returns null stands for a
    /// time-out. The helper treats the two differently.
    /// </summary>
    public Func<DateTime?>? Answer { get; set; }

    public int Queries { get; private set; }

    public Task<DateTime?> QueryAsync(CancellationToken cancellationToken = default)
    {
        // Counted before the outcome is known, so failed queries count too.
        Queries++;
        if (Answer == null)
        {
            return Task.FromException<DateTime?>(new TimeServerException("no network"));
        }

        return Task.FromResult(Answer());
    }
}

/// <summary>Points the trusted clock at a fake server and a fake device clock for one test, and back after.</summary>
public sealed class NetworkTimeScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// swap.
    /// </summary>
    private readonly ITimeServer _server = NetworkTimeHelper.TimeServer;
    private readonly IDeviceClock _clock = NetworkTimeHelper.DeviceClock;

    public NetworkTimeScope(ITimeServer server, IDeviceClock clock)
    {
        NetworkTimeHelper.TimeServer = server;
        NetworkTimeHelper.DeviceClock = clock;
        NetworkTimeHelper.Offline = false;
    }

    public void Dispose()
    {
        NetworkTimeHelper.TimeServer = _server;
        NetworkTimeHelper.DeviceClock = _clock;
        // Offline is the setting the whole test assembly starts with, so later tests do not reach
        // for a server.
        NetworkTimeHelper.Offline = true;
    }
}

public sealed class NetworkTimeTests
{
    /// <summary>
    /// More than a year ahead of the fake device clock, so a result shows at once which of the two
    /// it came from.
    /// </summary>
    private static readonly DateTime ServerTime = new(2031, 7, 8, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Trusted_time_advances_with_real_time_not_with_the_device_clock()
    {
        var device = new FakeDeviceClock();
        var server = new ScriptedTimeServer { Answer = () => ServerTime };
        using var scope = new NetworkTimeScope(server, device);
        using var engine = new PersistenceEngine();

        Assert.False(NetworkTimeHelper.IsHaveNotCheatedTime);
        // Until an answer arrives the device time is returned. Nothing here calls InitNetworkTime,
        // yet one step is enough to bring the server's time in.
        Assert.Equal(device.UtcNow, NetworkTimeHelper.GetTime());
        engine.Step();
        Assert.True(NetworkTimeHelper.IsHaveNotCheatedTime);
        Assert.True(NetworkTimeHelper.IsSync);

        var synced = NetworkTimeHelper.GetTime();
        device.UtcNow = device.UtcNow.AddDays(1);
        engine.Step(600); // ten seconds
        var later = NetworkTimeHelper.GetTime();
        // 600 frames of 1/60 s make 10 s. Had the device clock been followed, the gap would be a
        // whole day.
        Assert.InRange((later - synced).TotalSeconds, 9.9, 10.1);
        Assert.InRange((synced - ServerTime).TotalSeconds, 0, 0.1);

        engine.Step(600);
        Assert.Equal(1, server.Queries); // one query per run
    }

    [Fact]
    public void Without_network_each_attempt_fails_and_one_retry_follows_every_one_and_a_half_seconds()
    {
        var server = new ScriptedTimeServer();
        using var scope = new NetworkTimeScope(server, new FakeDeviceClock());
        using var engine = new PersistenceEngine();
        var results = new List<bool>();
        NetworkTimeHelper.OnNetworkTimeGet += results.Add;

        for (int frame = 0; frame < 600; frame++)
        {
            // Callers keep asking all the while; that must not start extra chains of retries.
            NetworkTimeHelper.GetTime();
            NetworkTimeHelper.InitNetworkTime();
            engine.Step();
        }

        Assert.InRange(engine.Host.Routines.Count, 0, 1); // one retry pending, not one per call
        // In 10 s one first attempt and a retry each 1.5 s make about 7 queries; the range allows
        // one either way for frame rounding. Extra chains would give many more.
        Assert.InRange(server.Queries, 6, 8);
        Assert.Equal(server.Queries, results.Count);
        Assert.All(results, r => Assert.False(r));
        Assert.False(NetworkTimeHelper.IsHaveNotCheatedTime);

        server.Answer = () => ServerTime;
        // 120 frames are 2 s, longer than the 1.5 s wait, so the pending retry must fall inside
        // them.
        engine.Step(120);
        Assert.True(NetworkTimeHelper.IsHaveNotCheatedTime);
        Assert.True(results[^1]);
        int queries = server.Queries;
        // Five seconds would hold three more retries if success did not end the chain.
        engine.Step(300);
        Assert.Equal(queries, server.Queries);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_makes_the_device_clock_trusted()
    {
        var device = new FakeDeviceClock();
        // A null answer is a time-out, not an error, and here the device time is accepted in its
        // place.
        using var scope = new NetworkTimeScope(new ScriptedTimeServer { Answer = () => null }, device);
        using var engine = new PersistenceEngine();
        NetworkTimeHelper.InitNetworkTime(force: true);
        engine.Step();
        Assert.True(NetworkTimeHelper.IsHaveNotCheatedTime);
        Assert.InRange((NetworkTimeHelper.GetTime() - device.UtcNow).TotalSeconds, 0, 0.1);
    }

    [Fact]
    public void Local_time_is_the_trusted_time_plus_the_device_offset()
    {
        var device = new FakeDeviceClock { Offset = TimeSpan.FromHours(3) };
        using var scope = new NetworkTimeScope(new ScriptedTimeServer { Answer = () => ServerTime }, device);
        using var engine = new PersistenceEngine();
        NetworkTimeHelper.InitNetworkTime(force: true);
        engine.Step();
        var local = NetworkTimeHelper.GetLocalTime();
        // 9:00 from the server plus 3 hours gives 12:00 local; the small margin covers the frame
        // that has passed.
        Assert.InRange((local - ServerTime.AddHours(3)).TotalSeconds, 0, 0.1);
        Assert.Equal(3, NetworkTimeHelper.GetTimeZoneOffset());
    }

    /// <summary>
    /// The two clocks may differ by 4 s but not by 5: 104 against 100 passes, 105 fails.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]      // tick counter and device clock both moved on by 100 s
    [InlineData(100, 3700, false)]    // the device clock was moved an hour forward
    [InlineData(100, 104, true)]
    [InlineData(100, 105, false)]
    public void A_stored_snapshot_is_trusted_only_when_the_device_clock_moved_like_the_tick_counter(int tickSeconds, int deviceSeconds, bool accepted)
    {
        var device = new FakeDeviceClock();
        // This server has no answer and only raises errors, so acceptance can come from the
        // snapshot alone.
        using var scope = new NetworkTimeScope(new ScriptedTimeServer(), device);
        using var engine = new PersistenceEngine();
        int ticksThen = (int)(device.TickCountMilliseconds / 1000);
        int unixThen = (int)new DateTimeOffset(device.UtcNow).ToUnixTimeSeconds();
        int networkThen = (int)new DateTimeOffset(ServerTime).ToUnixTimeSeconds();
        device.TickCountMilliseconds += tickSeconds * 1000L;
        device.UtcNow = device.UtcNow.AddSeconds(deviceSeconds);

        Assert.Equal(accepted, NetworkTimeHelper.CheckIsSystemHaveValidTime(unixThen, ticksThen, networkThen));
        Assert.Equal(accepted, NetworkTimeHelper.IsHaveNotCheatedTime);
        if (accepted)
        {
            // The time is the stored network time plus the tick difference. With 104 device
            // seconds it still moves by 100, so the device clock serves as a check and not as the
            // source.
            Assert.Equal(ServerTime.AddSeconds(tickSeconds), NetworkTimeHelper.GetTime());
            Assert.False(NetworkTimeHelper.IsSync);
        }
    }

    [Fact]
    public void Against_the_loopback_server_the_time_becomes_trusted()
    {
        using var server = new FakeSntpServer(ServerTime);
        using var scope = new NetworkTimeScope(server.Client(), new FakeDeviceClock());
        using var engine = new PersistenceEngine();
        NetworkTimeHelper.InitNetworkTime(force: true);

        // The reply comes over a real socket, so the loop also sleeps 1 ms per frame to give it
        // real time to arrive.
        Assert.True(engine.StepUntil(() => NetworkTimeHelper.IsSync, maxFrames: 3000));
        Assert.True(NetworkTimeHelper.IsHaveNotCheatedTime);
        // Engine time runs ahead of real time while waiting: 3000 frames are 50 s, which the limit
        // of 60 covers.
        Assert.InRange((NetworkTimeHelper.GetTime() - ServerTime).TotalSeconds, 0, 60);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void Against_a_loopback_server_with_forged_replies_the_time_stays_untrusted()
    {
        // Each reply carries the right time but echoes a wrong originate value, so only that check
        // can turn it down.
        using var server = new FakeSntpServer(ServerTime) { Reply = SntpReply.WrongOriginate };
        using var scope = new NetworkTimeScope(server.Client(timeoutMilliseconds: 200), new FakeDeviceClock());
        using var engine = new PersistenceEngine();
        var results = new List<bool>();
        NetworkTimeHelper.OnNetworkTimeGet += results.Add;
        NetworkTimeHelper.InitNetworkTime(force: true);

        Assert.True(engine.StepUntil(() => results.Count > 0, maxFrames: 3000));
        Assert.False(results[0]);
        // Ignoring bad replies must end as a failure. Were it taken as a plain time-out, the
        // device clock would be accepted, as in the scripted null answer.
        Assert.False(NetworkTimeHelper.IsHaveNotCheatedTime);
    }
}
