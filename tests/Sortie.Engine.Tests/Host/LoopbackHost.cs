using Sortie.Engine.Core;
using Sortie.Engine.Host;

namespace Sortie.Engine.Tests.Host;

/// <summary>A host peer on a temporary unix socket (or loopback TCP) with a runtime connected to it.</summary>
internal sealed class LoopbackHost : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    public LoopbackHost(bool tcp = false)
    {
        Peer = HostPeer.Listen(tcp ? "127.0.0.1:0" : TempSocketPath());
        Interop = HostInterop.Connect(Peer.Address);
        Assert.True(Peer.WaitForConnection(Wait));
        var hello = Peer.Receive(Wait);
        Assert.Equal(["hello", "1"], hello.Fields);
        frames.Session.UseHost(Interop);
    }

    private readonly FrameHost frames = new();

    public HostPeer Peer { get; }
    public HostInterop Interop { get; }
    public Runtime Runtime => frames.Runtime;

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => frames.Frame(1 / 60f);

    public static string TempSocketPath() =>
        Path.Combine(Path.GetTempPath(), $"sortie-{Guid.NewGuid():N}"[..20] + ".sock");

    /// <summary>Sends lines from the host and waits until the game has queued that many inbound items.</summary>
    public void HostSends(params string[] rawLines)
    {
        int before = Interop.PendingCount;
        foreach (var line in rawLines) Assert.True(Peer.SendRaw(line));
        Assert.True(Interop.WaitForPending(before + rawLines.Length, Wait), "the game did not queue the host's lines in time");
    }

    public void Dispose()
    {
        frames.Dispose();
        Peer.Dispose();
    }
}
