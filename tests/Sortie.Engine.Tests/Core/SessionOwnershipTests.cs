/*
 * Checks which services a Session holds and when it closes them. For hosts it uses real loopback
 * connections to two listening peers: the session connects to one, is handed a connection to the
 * other, and is then disposed. A peer learns that its far end closed through a notice that sets
 * its Left event, so the test waits on events with a time limit.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Host;

namespace Sortie.Engine.Tests.Core;

/// <summary>The session builds the services of a run and ends every one it holds, including those it replaced.</summary>
public sealed class SessionOwnershipTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private static readonly string NoContent = Path.Combine(Path.GetTempPath(), "sortie-none");

    private sealed class WatchedPeer : IDisposable
    {
        public readonly ManualResetEventSlim Left = new();
        public readonly HostPeer Peer;

        /// <summary>
        /// Port 0 lets the system pick a free port, which Peer.Address then gives. Left already
        /// exists here, as field initializers run before the constructor body.
        /// </summary>
        public WatchedPeer() => Peer = HostPeer.Listen("127.0.0.1:0", n => { if (n == "game disconnected") Left.Set(); });

        public void Dispose()
        {
            Peer.Dispose();
            Left.Dispose();
        }
    }

    [Fact]
    public void A_host_the_session_replaces_is_closed_then_and_the_one_it_holds_when_it_ends()
    {
        using var first = new WatchedPeer();
        using var second = new WatchedPeer();
        // Not a using variable: the last check has to come after the session ends but before the
        // peers are disposed.
        var session = new Session(new SessionOptions { ContentRoot = NoContent, HostAddress = first.Peer.Address });
        try
        {
            Assert.True(first.Peer.WaitForConnection(Wait));

            session.UseHost(HostInterop.Connect(second.Peer.Address));

            Assert.True(first.Left.Wait(Wait), "the replaced host's connection is still open");
            Assert.True(second.Peer.WaitForConnection(Wait));
            Assert.False(second.Left.IsSet);
        }
        finally
        {
            session.Dispose();
        }
        Assert.True(second.Left.Wait(Wait));
    }

    [Fact]
    public void The_runtime_gets_the_sessions_settings_and_scene_loader_when_it_is_made()
    {
        var store = new Sortie.Engine.Storage.SettingsStore();
        using var session = new Session(new SessionOptions { ContentRoot = NoContent, Settings = store });

        Assert.Same(store, session.Runtime.Settings);
        Assert.Same(session.Loader, session.Scenes.Loader);
    }
}
