using System.Buffers.Binary;

namespace Rondo.Platform;

/// <summary>
/// The 48-byte SNTP (RFC 4330) request and the checks of a reply. The request carries a random 64-bit value in
/// its transmit field; a genuine reply echoes it in its originate field, so a stale or forged datagram is refused.
/// </summary>
public static class SntpPacket
{
    public const int Length = 48;

    /// <summary>Leap indicator 0, version 4, mode 3 (client).</summary>
    public const byte ClientHeader = 0x23;

    private const int OriginateOffset = 24;
    private const int TransmitOffset = 40;

    // NTP seconds wrap every 2^32 s. A value with the top bit clear belongs to era 1, which starts here.
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Era1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    /// <summary>A client request whose transmit field holds <paramref name="nonce"/>.</summary>
    public static byte[] CreateRequest(ulong nonce)
    {
        var request = new byte[Length];
        request[0] = ClientHeader;
        BinaryPrimitives.WriteUInt64BigEndian(request.AsSpan(TransmitOffset, 8), nonce);
        return request;
    }

    /// <summary>The nonce a request carries (what a server copies to its reply's originate field).</summary>
    public static ulong ReadTransmit(ReadOnlySpan<byte> packet) => BinaryPrimitives.ReadUInt64BigEndian(packet.Slice(TransmitOffset, 8));

    /// <summary>Checks a reply and reads its transmit time; null with a reason when the reply is refused.</summary>
    public static DateTime? ReadReply(ReadOnlySpan<byte> reply, ulong expectedOriginate, out string? refusal)
    {
        refusal = null;
        if (reply.Length < Length)
        {
            refusal = $"reply of {reply.Length} bytes, shorter than {Length}";
            return null;
        }

        int mode = reply[0] & 0x7;
        if (mode != 4)
        {
            refusal = $"reply in mode {mode}, not a server reply";
            return null;
        }

        int stratum = reply[1];
        if (stratum is 0 or > 15)
        {
            refusal = stratum == 0 ? "kiss-of-death reply (stratum 0)" : $"unsynchronised server (stratum {stratum})";
            return null;
        }

        if (BinaryPrimitives.ReadUInt64BigEndian(reply.Slice(OriginateOffset, 8)) != expectedOriginate)
        {
            refusal = "reply does not answer this request (originate differs)";
            return null;
        }

        ulong transmit = ReadTransmit(reply);
        if (transmit == 0)
        {
            refusal = "reply without a transmit time";
            return null;
        }

        return ToDateTime(transmit);
    }

    /// <summary>An NTP timestamp (seconds and 2^-32 fractions) as UTC, with the era worked out from the top bit.</summary>
    public static DateTime ToDateTime(ulong timestamp)
    {
        uint seconds = (uint)(timestamp >> 32);
        uint fraction = (uint)timestamp;
        var era = (seconds & 0x8000_0000u) != 0 ? Era0 : Era1;
        long ticks = (long)seconds * TimeSpan.TicksPerSecond + (long)(fraction * (double)TimeSpan.TicksPerSecond / 4294967296.0);
        return era.AddTicks(ticks);
    }

    /// <summary>A UTC time as an NTP timestamp (for servers and tests).</summary>
    public static ulong FromDateTime(DateTime utc)
    {
        var span = utc.ToUniversalTime() - Era0;
        if (utc >= Era1)
        {
            span = utc.ToUniversalTime() - Era1;
        }

        ulong seconds = (ulong)(span.Ticks / TimeSpan.TicksPerSecond);
        ulong fraction = (ulong)((span.Ticks % TimeSpan.TicksPerSecond) * 4294967296.0 / TimeSpan.TicksPerSecond);
        return (seconds << 32) | (fraction & 0xFFFF_FFFF);
    }
}
