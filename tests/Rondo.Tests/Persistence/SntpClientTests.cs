/*
 * Runs the SNTP client against a fake server whose Reply setting picks a good, malformed or
 * missing answer, then checks the packet helpers on their own. QueryAsync has three outcomes here:
 * a UTC time, null when nothing arrives before the time-out, and TimeServerException for a reply
 * it refuses. Null and the exception must stay apart, as they mean different things to a caller.
 */
using Rondo.Platform;

namespace Rondo.Tests.Persistence;

public sealed class SntpClientTests
{
    private static readonly DateTime ServerTime = new(2031, 7, 8, 9, 10, 11, 250, DateTimeKind.Utc);

    [Theory]
    [InlineData(SntpReply.Good)]
    [InlineData(SntpReply.ForeignSenderThenGood)]
    public async Task A_genuine_reply_gives_the_server_time(SntpReply reply)
    {
        using var server = new FakeSntpServer(ServerTime) { Reply = reply };
        var time = await server.Client().QueryAsync();

        Assert.NotNull(time);
        Assert.Equal(DateTimeKind.Utc, time!.Value.Kind);
        Assert.InRange((time.Value - ServerTime).Duration(), TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
        // One request covers the foreign-sender case too: the client goes on listening after the
        // stray datagram and doesn't send again.
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData(SntpReply.Short)]
    [InlineData(SntpReply.ClientMode)]
    [InlineData(SntpReply.KissOfDeath)]
    [InlineData(SntpReply.WrongOriginate)]
    [InlineData(SntpReply.ZeroTransmit)]
    public async Task A_malformed_reply_is_refused_and_the_query_fails(SntpReply reply)
    {
        using var server = new FakeSntpServer(ServerTime) { Reply = reply };
        await Assert.ThrowsAsync<TimeServerException>(() => server.Client(timeoutMilliseconds: 300).QueryAsync());
    }

    [Fact]
    public async Task A_silent_server_is_a_time_out_not_an_error()
    {
        using var server = new FakeSntpServer(ServerTime) { Reply = SntpReply.Silent };
        Assert.Null(await server.Client(timeoutMilliseconds: 200).QueryAsync());
    }

    [Fact]
    public void The_request_is_a_48_byte_client_datagram()
    {
        var request = SntpPacket.CreateRequest(42);
        Assert.Equal(48, request.Length);
        // 0x23 is 00 100 011 in bits: no leap warning, version 4, mode 3 for a client.
        Assert.Equal(0x23, request[0]);
        Assert.Equal(42ul, SntpPacket.ReadTransmit(request));
    }

    [Theory]
    [InlineData(2024, 3, 1, 12, 0, 0)]
    [InlineData(2036, 2, 7, 6, 28, 15)]   // the last second of era 0
    [InlineData(2036, 2, 7, 6, 28, 16)]   // the seconds field wraps to 0: era 1
    [InlineData(2090, 1, 1, 0, 0, 0)]
    public void Timestamps_round_trip_across_the_era_rollover(int year, int month, int day, int hour, int minute, int second)
    {
        var time = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        Assert.Equal(time, SntpPacket.ToDateTime(SntpPacket.FromDateTime(time)));
    }

    [Fact]
    public void The_top_bit_of_the_seconds_tells_the_era()
    {
        // A clear top bit means era 1, so 0 is 2^32 seconds after 1900, in 2036. A set top bit
        // means era 0, so 0x80000000 is 2^31 seconds after 1900, in 1968.
        Assert.Equal(new DateTime(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc), SntpPacket.ToDateTime(0));
        Assert.Equal(new DateTime(1968, 1, 20, 3, 14, 8, DateTimeKind.Utc), SntpPacket.ToDateTime(0x8000_0000ul << 32));
    }
}
