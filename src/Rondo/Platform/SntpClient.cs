/*
 * Asks a time server for the current time and returns it, null or an exception. A query resolves
 * the host, sends a request carrying a random nonce, then reads datagrams in a loop until one
 * passes both the sender check and SntpPacket.ReadReply. Null means that the time limit passed
 * with no reply to judge, while refused replies or an unreachable port raise TimeServerException.
 * The instance holds only its read-only settings; each query makes its own socket and nonce, so
 * queries share no state.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// A real SNTP client over UDP. One query: resolve the host, send the 48-byte request, wait for the server's
/// reply. Sending and waiting each give up after the timeout (2000 ms), which counts as "no answer in time".
/// Datagrams from any other sender are ignored; a reply from the server that fails its checks (length, mode,
/// stratum, echo of this request, a transmit time) is refused, and a query that got only refused replies fails.
/// </summary>
public sealed class SntpClient : ITimeServer
{
    public const string DefaultHost = "pool.ntp.org";
    public const int DefaultPort = 123;
    public const int DefaultTimeoutMilliseconds = 2000;

    public SntpClient(string host = DefaultHost, int port = DefaultPort, int timeoutMilliseconds = DefaultTimeoutMilliseconds)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            throw new ArgumentException("A time server needs a host name.", nameof(host));
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        // CancelAfter would take 0 as "cancel at once" and -1 as "no limit", so neither may get
        // through.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(timeoutMilliseconds);
        Host = host;
        Port = port;
        TimeoutMilliseconds = timeoutMilliseconds;
    }

    public string Host { get; }

    public int Port { get; }

    public int TimeoutMilliseconds { get; }

    public async Task<DateTime?> QueryAsync(CancellationToken cancellationToken = default)
    {
        var address = await ResolveAsync(cancellationToken).ConfigureAwait(false);
        var server = new IPEndPoint(address, Port);
        // Setting the lowest bit keeps the nonce from ever being zero: a random 0 becomes 1, and 6
        // becomes 7.
        var nonce = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) | 1;
        var request = SntpPacket.CreateRequest(nonce);

        using var udp = new UdpClient(address.AddressFamily);
        // The wildcard address must be of the socket's own family or the bind fails; port 0 lets
        // the system pick a free local port.
        udp.Client.Bind(new IPEndPoint(address.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0));

        // The linked token fires for the caller or the timeout. The catch filter tells them apart:
        // a timeout gives null, the caller's cancellation leaves as an exception.
        using (var sendTimeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken))
        {
            sendTimeout.CancelAfter(TimeoutMilliseconds);
            try
            {
                await udp.SendAsync(request, server, sendTimeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                return null;
            }
        }

        string? lastRefusal = null;
        using var receiveTimeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        // Set once, outside the loop, so ignored or refused datagrams don't extend the wait: after
        // a refusal at 1500 of 2000 ms, 500 ms remain.
        receiveTimeout.CancelAfter(TimeoutMilliseconds);
        while (true)
        {
            UdpReceiveResult result;
            try
            {
                result = await udp.ReceiveAsync(receiveTimeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                if (lastRefusal != null)
                {
                    throw new TimeServerException("The time server's replies were refused: " + lastRefusal);
                }

                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // An ICMP "port unreachable" for the request: nobody serves time there.
                throw new TimeServerException($"The time server {Host}:{Port} refused the request.", e);
            }

            if (!SameEndPoint(result.RemoteEndPoint, server))
            {
                Log.Debug($"Time reply ignored: it came from {result.RemoteEndPoint}, not from {server}.");
                continue;
            }

            var time = SntpPacket.ReadReply(result.Buffer, nonce, out var refusal);
            if (time != null)
            {
                return time;
            }

            // Only the latest refusal is kept for the final error; the loop goes on, as a valid
            // reply may still arrive.
            lastRefusal = refusal;
            Log.Warning("Time reply refused: " + refusal);
        }
    }

    private async Task<IPAddress> ResolveAsync(CancellationToken cancellationToken)
    {
        if (IPAddress.TryParse(Host, out var literal))
        {
            return literal;
        }

        var addresses = await Dns.GetHostAddressesAsync(Host, cancellationToken).ConfigureAwait(false);
        // Prefers the first IPv4 address, then takes the first of any family; an empty list
        // throws.
        return addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
               ?? addresses.FirstOrDefault()
               ?? throw new TimeServerException($"The time server name {Host} did not resolve.");
    }

    private static bool SameEndPoint(IPEndPoint a, IPEndPoint b)
    {
        // An IPv4 address in IPv6-mapped form doesn't equal its plain form, so both sides are
        // unmapped before comparing.
        var x = a.Address.IsIPv4MappedToIPv6 ? a.Address.MapToIPv4() : a.Address;
        var y = b.Address.IsIPv4MappedToIPv6 ? b.Address.MapToIPv4() : b.Address;
        return a.Port == b.Port && x.Equals(y);
    }
}
