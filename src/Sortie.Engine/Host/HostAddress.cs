using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Sortie.Engine.Host;

/// <summary>
/// Host addresses: a unix socket path, or 127.0.0.1:PORT (any loopback IP literal, [::1]:PORT for
/// IPv6). Anything of the form NAME:DIGITS without a slash is taken as TCP; a TCP address that is
/// not a loopback IP is refused, since the host is a local process embedding the game.
/// </summary>
public static class HostAddress
{
    /// <summary>The endpoint for <paramref name="address"/>; a <see cref="HostException"/> says what is wrong with it.</summary>
    public static EndPoint Parse(string address, bool allowAnyPort = false)
    {
        if (string.IsNullOrWhiteSpace(address))
            throw new HostException("Host address is empty");
        int colon = address.LastIndexOf(':');
        bool tcp = colon > 0 && colon < address.Length - 1 && !address.Contains('/')
            && address.AsSpan(colon + 1).IndexOfAnyExceptInRange('0', '9') < 0;
        if (tcp)
            return ParseTcp(address, address[..colon], address[(colon + 1)..], allowAnyPort);
        if (!Socket.OSSupportsUnixDomainSockets)
            throw new HostException($"Host address '{address}': unix sockets are not supported here; use 127.0.0.1:PORT");
        try
        {
            return new UnixDomainSocketEndPoint(address);
        }
        catch (ArgumentException e)
        {
            throw new HostException($"Host address '{address}': {e.Message}");
        }
    }

    private static IPEndPoint ParseTcp(string address, string hostPart, string portPart, bool allowAnyPort)
    {
        if (hostPart.StartsWith('[') && hostPart.EndsWith(']'))
            hostPart = hostPart[1..^1];
        if (!IPAddress.TryParse(hostPart, out var ip))
            throw new HostException($"Host address '{address}': '{hostPart}' is not a loopback IP address; use 127.0.0.1:PORT or a unix socket path");
        if (!IPAddress.IsLoopback(ip))
            throw new HostException($"Host address '{address}': refusing a non-loopback address; the host must run on this machine");
        if (!int.TryParse(portPart, NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || port > IPEndPoint.MaxPort || (port == 0 && !allowAnyPort))
            throw new HostException($"Host address '{address}': bad port '{portPart}'");
        return new IPEndPoint(ip, port);
    }

    /// <summary>The address text of an endpoint, in the form <see cref="Parse"/> reads.</summary>
    public static string Format(EndPoint endpoint) => endpoint switch
    {
        IPEndPoint ip when ip.AddressFamily == AddressFamily.InterNetworkV6 => $"[{ip.Address}]:{ip.Port}",
        IPEndPoint ip => $"{ip.Address}:{ip.Port}",
        _ => endpoint.ToString() ?? "",
    };

    internal static Socket NewSocket(EndPoint endpoint) => endpoint is UnixDomainSocketEndPoint
        ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
        : new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
}
