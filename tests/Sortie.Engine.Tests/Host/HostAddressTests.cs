/*
 * Checks which host addresses are accepted and how refusals are worded. HostAddress.Parse yields
 * an IP endpoint for loopback addresses with a port and a Unix socket endpoint for paths, and
 * throws HostException for the rest. HostInterop.Connect applies the same rule and throws the same
 * type when nobody listens.
 */
using System.Net;
using System.Net.Sockets;
using Sortie.Engine.Host;

namespace Sortie.Engine.Tests.Host;

public class HostAddressTests
{
    [Theory]
    [InlineData("127.0.0.1:5000", "127.0.0.1:5000")]
    [InlineData("127.1.2.3:1", "127.1.2.3:1")]
    [InlineData("[::1]:5000", "[::1]:5000")]
    public void LoopbackTcp(string address, string formatted)
    {
        var endpoint = Assert.IsType<IPEndPoint>(HostAddress.Parse(address));
        Assert.Equal(formatted, HostAddress.Format(endpoint));
    }

    /// <summary>
    /// The last case ends in a colon and a number, yet is still read as a path.
    /// </summary>
    [Theory]
    [InlineData("/tmp/sortie.sock")]
    [InlineData("relative.sock")]
    [InlineData("./odd:123")]
    public void UnixPaths(string address) =>
        Assert.Equal(address, Assert.IsType<UnixDomainSocketEndPoint>(HostAddress.Parse(address)).ToString());

    /// <summary>
    /// Host names are refused, even localhost. Port 0 and ports above 65535 are bad.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5:5000", "refusing a non-loopback address")]
    [InlineData("0.0.0.0:5000", "refusing a non-loopback address")]
    [InlineData("192.168.1.2:80", "refusing a non-loopback address")]
    [InlineData("example.com:80", "is not a loopback IP address")]
    [InlineData("localhost:80", "is not a loopback IP address")]
    [InlineData("127.0.0.1:0", "bad port")]
    [InlineData("127.0.0.1:70000", "bad port")]
    [InlineData("", "empty")]
    public void Refused(string address, string reason)
    {
        var e = Assert.Throws<HostException>(() => HostAddress.Parse(address));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ConnectRefusesRemoteAndReportsNobodyListening()
    {
        Assert.Contains("non-loopback", Assert.Throws<HostException>(() => HostInterop.Connect("8.8.8.8:53")).Message);
        // Nothing has bound this path, so connecting must fail.
        var path = LoopbackHost.TempSocketPath();
        Assert.Equal($"no host listening at {path}", Assert.Throws<HostException>(() => HostInterop.Connect(path)).Message);
        Assert.Equal("no host listening at 127.0.0.1:1", Assert.Throws<HostException>(() => HostInterop.Connect("127.0.0.1:1")).Message);
    }
}
