using BenchmarkDotNet.Attributes;
using Sortie.Engine.Host;
using Sortie.Engine.Testing;

namespace Sortie.Bench.Host;

/// <summary>
/// What the host link costs the frame on a unix socket: a call only queues its line (target: a few
/// microseconds, whatever the host does), and a request's answer from a host that answers at once
/// (target: well under a millisecond; the game polls it once a frame, this spins on it).
/// </summary>
[MemoryDiagnoser]
public class HostRoundTripBenchmark
{
    private HostPeer peer = null!;
    private HostInterop interop = null!;
    private HostObject bridge = null!;
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), $"sortie-bench-{Guid.NewGuid():N}"[..24] + ".sock");
        peer = HostPeer.Listen(path);
        interop = HostInterop.Connect(peer.Address);
        peer.WaitForConnection(TimeSpan.FromSeconds(10));
        peer.AutoAnswer = "none";
        bridge = interop.CreateObject("com.example.Bridge");
        // Lines the peer queues are never read here; drain them so its queue stays small.
        new Thread(() =>
        {
            try { while (peer.TryReceive(Timeout.InfiniteTimeSpan, out _)) { } }
            catch (ObjectDisposedException) { }
        }) { IsBackground = true }.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        interop.Dispose();
        peer.Dispose();
    }

    [Benchmark(Description = "call: queue one line")]
    public void Call() => bridge.Call("report", "Mission one");

    [Benchmark(Description = "fetch: round trip of a request")]
    public HostObject? Fetch()
    {
        var request = bridge.RequestObject("lookup", "pkg");
        var spin = new SpinWait();
        while (!request.IsDone) spin.SpinOnce();
        return request.Result;
    }
}
