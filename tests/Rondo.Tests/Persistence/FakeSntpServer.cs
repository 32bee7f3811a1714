/*
 * Answers real UDP requests on the loopback address so that a time client can be tested against
 * good, damaged and missing replies. The constructor starts a background loop that takes one
 * request at a time, builds a correct reply from ServerTime, then spoils it as Reply says. Both
 * properties are read anew for each request, so a test may change them between queries. Dispose
 * ends the loop before it releases the cancellation source.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Rondo.Platform;

namespace Rondo.Tests.Persistence;

/// <summary>How the fake time server answers one request.</summary>
public enum SntpReply
{
    Good,
    Silent,
    Short,
    ClientMode,
    KissOfDeath,
    WrongOriginate,
    ZeroTransmit,
    ForeignSenderThenGood,
}

/// <summary>An SNTP server on 127.0.0.1 that answers every request the way it is told.</summary>
public sealed class FakeSntpServer : IDisposable
{
    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// A second socket has its own port, so what it sends reaches the client from an endpoint the
    /// client did not ask.
    /// </summary>
    private readonly UdpClient _stranger = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public FakeSntpServer(DateTime serverTime)
    {
        ServerTime = serverTime;
        // The loop reads ServerTime, so it starts only after that is set; the sockets exist
        // already, as field initialisers run before the constructor body.
        _loop = Task.Run(ServeAsync);
    }

    public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;

    public DateTime ServerTime { get; set; }

    public SntpReply Reply { get; set; } = SntpReply.Good;

    public int Requests => Volatile.Read(ref _requests);

    public SntpClient Client(int timeoutMilliseconds = 2000) => new("127.0.0.1", Port, timeoutMilliseconds);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try
            {
                request = await _socket.ReceiveAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            Interlocked.Increment(ref _requests);
            var reply = new byte[SntpPacket.Length];
            reply[0] = 0x24; // version 4, mode 4 (server)
            reply[1] = 2;
            // The originate field (bytes 24 to 31) echoes the client's transmit time, which ties
            // the reply to its request.
            BinaryPrimitives.WriteUInt64BigEndian(reply.AsSpan(24, 8), SntpPacket.ReadTransmit(request.Buffer));
            BinaryPrimitives.WriteUInt64BigEndian(reply.AsSpan(40, 8), SntpPacket.FromDateTime(ServerTime));
            switch (Reply)
            {
                case SntpReply.Silent:
                    // The request is already counted, so a test can tell a silent server from one
                    // that was never asked.
                    continue;
                case SntpReply.Short:
                    // 44 bytes cut the transmit time, bytes 40 to 47, in half.
                    reply = reply.AsSpan(0, 44).ToArray();
                    break;
                case SntpReply.ClientMode:
                    // 0x23 keeps version 4 but sets mode 3, which is a client's request and not a
                    // server's answer.
                    reply[0] = 0x23;
                    break;
                case SntpReply.KissOfDeath:
                    reply[1] = 0;
                    break;
                case SntpReply.WrongOriginate:
                    // Flipping the last originate byte is enough to break the echo while the
                    // packet stays well formed.
                    reply[31] ^= 0xFF;
                    break;
                case SntpReply.ZeroTransmit:
                    reply.AsSpan(40, 8).Clear();
                    break;
                case SntpReply.ForeignSenderThenGood:
                    var forged = (byte[])reply.Clone();
                    BinaryPrimitives.WriteUInt64BigEndian(forged.AsSpan(40, 8), SntpPacket.FromDateTime(ServerTime.AddYears(-5)));
                    await _stranger.SendAsync(forged, request.RemoteEndPoint);
                    // The pause lets the forged packet, five years behind, arrive before the good
                    // one, so a client that took the first packet would show the wrong year.
                    await Task.Delay(50);
                    break;
            }

            await _socket.SendAsync(reply, request.RemoteEndPoint);
        }
    }

    public void Dispose()
    {
        // Cancelling and closing the sockets wakes a pending receive, which ends the loop; the
        // token source goes last because the loop still reads it.
        _stop.Cancel();
        _socket.Dispose();
        _stranger.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }
}
