using System.Globalization;
using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Host;
using Sortie.Engine.Testing;

namespace Sortie.Fuzz;

/// <summary>
/// Host lines through a real connection: a test host on a unix socket sends each input, then a
/// marker line; the game's frames deliver both. The input is done when the marker arrives, so a
/// line that stalls the reader or the dispatch shows as a slow input.
/// </summary>
internal sealed class HostTarget : IFuzzTarget, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HostPeer peer;
    private readonly HostInterop interop;
    private readonly Runtime runtime;
    private readonly FuzzReceiver receiver;
    private long marks;

    /// <summary>What the host reaches: a marked method, one that throws, one marked but of the wrong shape, and an unmarked override.</summary>
    public class FuzzReceiverBase : Component
    {
        [HostCallable]
        public virtual void Hidden(string text) { }
    }

    public sealed class FuzzReceiver : FuzzReceiverBase
    {
        public long LastMark;
        public int Grants;

        [HostCallable]
        public void Grant(string text) => Grants++;

        [HostCallable]
        public void Boom(string text) => throw new InvalidOperationException("boom " + text);

        [HostCallable]
        public void Pair(string a, string b) { }

        public bool OverrideReached;

        public override void Hidden(string text) => OverrideReached = true;

        [HostCallable]
        public void Mark(string n) => LastMark = long.Parse(n, CultureInfo.InvariantCulture);
    }

    public HostTarget()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sortie-fuzz-{Guid.NewGuid():N}"[..24] + ".sock");
        peer = HostPeer.Listen(path);
        interop = HostInterop.Connect(peer.Address);
        if (!peer.WaitForConnection(Patience)) throw new InvalidOperationException("the game did not connect");
        runtime = new Runtime { Host = interop };
        var obj = new SceneObject("Receiver");
        receiver = obj.AddComponent<FuzzReceiver>();
        runtime.Add(obj);
        Seeds =
        [
            "send\tReceiver\tGrant\tRewardCoins\n"u8.ToArray(),
            "send\tReceiver\tGrant\tline\\none\\ttab\\\\\nsend\tNobody\tGrant\tx\n"u8.ToArray(),
            "ret\t1\tobject\nfail\t2\tno such class\nret\t3\tnone\n"u8.ToArray(),
            "send\tReceiver\tBoom\tx\nsend\tReceiver\tPair\tx\nsend\tReceiver\tHidden\tx\nsend\tReceiver\tMissing\tx\n"u8.ToArray(),
            "fail\t777\tfake\\nLoaded scene Evil\n"u8.ToArray(),
        ];
    }

    public string Name => "host";

    public IReadOnlyList<byte[]> Seeds { get; }

    public IEnumerable<string> Tokens =>
    [
        "\t", "\n", "\r", "\r\n", "\\", "\\t", "\\n", "\\r", "\\\\", "\\q", "send\t", "ret\t", "fail\t", "hello\t1\n", "Receiver\t",
        "Grant\t", "Boom\t", "Hidden\t", "Pair\t", "ToString\t", "GetType\t", "Destroy\t", "0\t", "-1\t", "9223372036854775808\t",
        "object", "none", "\u001b[2J", "\u0000", "\u00FF", "\uD800", "漢字", new string('x', 70_000),
    ];

    public string? Run(byte[] input)
    {
        long mark = ++marks;
        var bytes = new byte[input.Length + 64];
        input.CopyTo(bytes, 0);
        // A line feed of its own: the marker must not join a last line the input left open.
        int n = input.Length + Encoding.ASCII.GetBytes($"\nsend\tReceiver\tMark\t{mark}\n", bytes.AsSpan(input.Length));
        if (!peer.SendBytes(bytes[..n]))
            return "the host could not send";
        long deadline = Environment.TickCount64 + (long)Patience.TotalMilliseconds;
        long resend = Environment.TickCount64 + 500;
        while (receiver.LastMark != mark)
        {
            if (Environment.TickCount64 > deadline)
                return "the marker never arrived";
            // A flood may have filled the game's inbox and cost the marker: say it again.
            if (Environment.TickCount64 > resend)
            {
                peer.SendBytes(Encoding.ASCII.GetBytes($"\nsend\tReceiver\tMark\t{mark}\n"));
                resend = Environment.TickCount64 + 500;
            }
            interop.WaitForPending(1, TimeSpan.FromMilliseconds(20));
            runtime.Frame(1 / 60f);
        }
        if (receiver.OverrideReached)
            return "an unmarked override was reached";
        return interop.IsConnected ? null : "the connection was lost";
    }

    public void Dispose()
    {
        interop.Dispose();
        peer.Dispose();
    }
}
