/*
 * Checks the line protocol between the game and a host process, in both directions and through its
 * failures. Most tests open a LoopbackHost, whose Peer plays the host: it reads what the game
 * sends, and sends lines or answers back. Inbound messages and the loss of the connection wait in
 * a queue until Frame handles them, so tests first wait for the queue and then run a frame.
 * Requests finish without a frame. Errors are compared through LogCapture, and declared with
 * TestErrors.Expect.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;

namespace Sortie.Engine.Tests.Host;

public class HostInteropTests
{
    /// <summary>
    /// An upper limit for things that happen on another thread; a passing test goes on as soon as
    /// they have happened.
    /// </summary>
    private static readonly TimeSpan Wait = LoopbackHost.Wait;

    public sealed class Receiver : Component
    {
        /// <summary>
        /// FramesBefore is the value of Frames at the call. As OnFrame raises Frames, it tells
        /// whether a message came before or after that frame's OnFrame.
        /// </summary>
        public readonly List<(string Argument, int Thread, int FramesBefore)> Got = new();
        public int Frames;

        [HostCallable]
        public void Grant(string text) => Got.Add((text, Environment.CurrentManagedThreadId, Frames));

        /// <summary>
        /// Has the right signature but no mark, so a message that got here would show up in Got.
        /// </summary>
        public void Unmarked(string text) => Got.Add(("unmarked " + text, 0, 0));

        [HostCallable]
        public void TwoStrings(string a, string b) => Got.Add(("two", 0, 0));

        [HostCallable]
        public void Boom(string text) => throw new InvalidOperationException("boom " + text);

        protected internal override void OnFrame() => Frames++;
    }

    public class MarkedBase : Component
    {
        public readonly List<string> Got = new();

        [HostCallable]
        public virtual void Grant(string text) => Got.Add("base " + text);
    }

    /// <summary>Overrides the marked method without the mark: the host must not reach it.</summary>
    public sealed class UnmarkedOverride : MarkedBase
    {
        public override void Grant(string text) => Got.Add("override " + text);
    }

    /// <summary>
    /// Has a Grant of its own, so one message to an object that holds both components should reach
    /// both.
    /// </summary>
    public sealed class SecondReceiver : Component
    {
        public readonly List<string> Got = new();

        [HostCallable]
        public void Grant(string text) => Got.Add(text);
    }

    [Fact]
    public void NoHostCreatesNothing()
    {
        using var frames = new FrameHost();
        var rt = frames.Runtime;
        Assert.False(rt.Host.IsConnected);
        // Creating an object throws when there is no host, while a request comes back already done
        // with the same text in Error.
        Assert.Equal("No host connected", Assert.Throws<HostException>(() => rt.Host.CreateObject("Some.Class")).Message);
        var request = rt.Host.RequestStatic("Some.Class", "field");
        Assert.True(request.IsDone);
        Assert.Equal("No host connected", request.Error);
        frames.Frame(1 / 60f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CreateCallAndReleaseEachSendOneLine(bool tcp)
    {
        using var h = new LoopbackHost(tcp);
        var obj = h.Interop.CreateObject("com.example.Bridge", "arg one");
        obj.Call("invoke", "Open\tmission\nline two");
        obj.Call("noArgs");
        obj.Release();

        Assert.Equal(["new", "1", "com.example.Bridge", "arg one"], h.Peer.Receive(Wait).Fields);
        Assert.True(h.Peer.TryReceive(Wait, out var raw));
        // Compares the raw line: the tab and the line break inside the argument are escaped, so
        // they cannot be taken for a field separator or the end of the line.
        Assert.Equal("call\t1\tinvoke\tOpen\\tmission\\nline two", raw);
        Assert.Equal(["call", "1", "noArgs"], h.Peer.Receive(Wait).Fields);
        Assert.Equal(["free", "1"], h.Peer.Receive(Wait).Fields);
    }

    /// <summary>
    /// Runs no frame while it waits, so a request that needed one to complete would fail here with
    /// its description.
    /// </summary>
    private static HostRequest Answered(HostRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Wait), $"no answer for {request.Description}");
        return request;
    }

    [Fact]
    public void RequestsAreAnsweredLaterAndOnlyWhatTheHostSaid()
    {
        using var h = new LoopbackHost();
        h.Peer.AutoAnswer = "object";
        var activity = Answered(h.Interop.RequestStatic("com.example.Player", "currentActivity")).Result;
        Assert.NotNull(activity);
        // The 1 is the number of the request, and the object in the answer is addressed by it from
        // then on.
        Assert.Equal(["field", "1", "com.example.Player", "currentActivity"], h.Peer.Receive(Wait).Fields);

        h.Peer.AutoAnswer = "none";
        var none = Answered(activity.RequestObject("lookup", "pkg"));
        // An answer of none is a success without an object: Error is empty and Result is null.
        Assert.Equal(("", null), (none.Error, none.Result));
        // Request 2, sent to object 1.
        Assert.Equal(["fetch", "2", "1", "lookup", "pkg"], h.Peer.Receive(Wait).Fields);

        h.Peer.AutoAnswer = "fail";
        var refused = Answered(activity.RequestObject("lookup", "pkg"));
        Assert.Contains("not available from this host", refused.Error);
        Assert.Null(refused.Result);

        activity.Release();
        // Using a released object does not throw; the error comes back in the request.
        Assert.Contains("used after release", Answered(activity.RequestObject("lookup")).Error);
    }

    [Fact]
    public void ARequestToASilentHostIsPendingUntilItsTimeOut()
    {
        using var h = new LoopbackHost();
        h.Peer.AutoAnswer = null;
        // With no time limit the first request can end only by an answer, however slowly the test
        // runs.
        h.Interop.ReplyTimeout = Timeout.InfiniteTimeSpan;
        var waiting = h.Interop.RequestStatic("C", "f");
        Assert.Equal("field", h.Peer.Receive(Wait).Verb);
        // Asked, not waited for: the host has the question and the game goes on.
        for (int i = 0; i < 3; i++) h.Frame();
        Assert.False(waiting.IsDone);
        Assert.Equal("", waiting.Error);

        // The limit applies to requests made from now on; the one already waiting keeps its own.
        h.Interop.ReplyTimeout = TimeSpan.Zero;
        var given = h.Interop.RequestStatic("C", "g");
        Assert.True(given.IsDone);
        Assert.Equal("Host did not answer for C.g within 0 s", given.Error);
        // The given-up request is forgotten; the one still waiting is not.
        Assert.Equal(1, h.Interop.PendingRequests);

        // Answers request 1 by its number, after request 2 has already been given up.
        h.Peer.Send("ret", "1", "object");
        Assert.NotNull(Answered(waiting).Result);
        Assert.Equal(0, h.Interop.PendingRequests);
    }

    [Fact]
    public void ALostConnectionEndsEveryRequest()
    {
        TestErrors.Expect("Host connection lost");
        using var h = new LoopbackHost();
        h.Peer.AutoAnswer = null;
        var waiting = h.Interop.RequestStatic("C", "f");
        Assert.Equal("field", h.Peer.Receive(Wait).Verb);
        h.Peer.Disconnect();
        // The loss ends the open request before any frame has handled it.
        Assert.Contains("connection lost", Answered(waiting).Error);
        Assert.StartsWith("Host connection lost", h.Interop.RequestStatic("C", "g").Error);
        // The loss itself is queued as one item, and the frame after it logs the error declared
        // above.
        Assert.True(h.Interop.WaitForPending(1, Wait));
        h.Frame();
    }

    [Fact]
    public void InboundReachesHostCallableMethodsOnTheMainThreadAtFrameStart()
    {
        using var h = new LoopbackHost();
        var obj = new SceneObject("Receiver");
        var receiver = obj.AddComponent<Receiver>();
        var second = obj.AddComponent<SecondReceiver>();
        h.Runtime.Add(obj);
        h.Frame();

        // On the wire the first argument holds a backslash and an n, which arrive as a line break.
        // The second line ends in a tab, so it carries an empty argument, not a missing one.
        h.HostSends("send\tReceiver\tGrant\tRewardCoins\\n2", "send\tReceiver\tGrant\t");
        Assert.Empty(receiver.Got);

        h.Frame();
        int main = Environment.CurrentManagedThreadId;
        // Frames is still 1 from the earlier frame, so both messages ran before OnFrame of this
        // one.
        Assert.Equal([("RewardCoins\n2", main, 1), ("", main, 1)], receiver.Got);
        Assert.Equal(["RewardCoins\n2", ""], second.Got);
    }

    [Fact]
    public void BadInboundLinesAreReportedAndTheNextMessageStillArrives()
    {
        TestErrors.Expect("Host message Grant for unknown scene object 'Nobody'");
        TestErrors.Expect("Receiver.Unmarked is not host-callable");
        TestErrors.Expect("Receiver.TwoStrings must take one string");
        TestErrors.Expect("no component has a method Missing");
        TestErrors.Expect("Host message Receiver.Boom: System.InvalidOperationException: boom x");
        // This one pattern covers four of the lines below: missing argument, bad escape, unknown
        // verb and excessive length.
        TestErrors.Expect("Host sent a malformed line (");
        TestErrors.Expect("Host answered for 99, which was not asked for");
        TestErrors.Expect("Host reports a failure for object 7: no such class");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        var obj = new SceneObject("Receiver");
        var receiver = obj.AddComponent<Receiver>();
        h.Runtime.Add(obj);

        // Eleven bad lines and one good one at the end. Errors are expected in the order of
        // sending, so errors[i] belongs to the line at index i.
        h.HostSends(
            "send\tNobody\tGrant\tx",
            "send\tReceiver\tUnmarked\tx",
            "send\tReceiver\tTwoStrings\tx",
            "send\tReceiver\tMissing\tx",
            "send\tReceiver\tBoom\tx",
            "send\tReceiver\tGrant",
            "send\tReceiver\tGrant\tx\\q",
            "dance\tReceiver",
            "ret\t99\tobject",
            "fail\t7\tno such class",
            new string('z', HostLine.MaxBytes + 1),
            "send\tReceiver\tGrant\tok");
        h.Frame();

        // The two faulty Grant lines did not reach the component, not even with part of their
        // text.
        Assert.Equal(["ok"], receiver.Got.Select(g => g.Argument));
        var errors = log.Errors.ToList();
        Assert.Equal(11, errors.Count);
        Assert.Equal("Host message Grant for unknown scene object 'Nobody'", errors[0]);
        Assert.Equal("Host message for 'Receiver': Receiver.Unmarked is not host-callable", errors[1]);
        Assert.Equal("Host message for 'Receiver': Receiver.TwoStrings must take one string to be host-callable", errors[2]);
        Assert.Equal("Host message for 'Receiver': no component has a method Missing", errors[3]);
        Assert.StartsWith("Host message Receiver.Boom: System.InvalidOperationException: boom x", errors[4]);
        // Host text is shown escaped: a tab as \t, a backslash doubled.
        Assert.Equal(@"Host sent a malformed line (bad fields for send): send\tReceiver\tGrant", errors[5]);
        Assert.Equal(@"Host sent a malformed line (field 4: unknown escape \q): send\tReceiver\tGrant\tx\\q", errors[6]);
        Assert.Equal(@"Host sent a malformed line (unknown verb 'dance'): dance\tReceiver", errors[7]);
        Assert.Equal(@"Host answered for 99, which was not asked for: ret\t99\tobject", errors[8]);
        Assert.Equal("Host reports a failure for object 7: no such class", errors[9]);
        Assert.Equal($"Host sent a malformed line (line longer than {HostLine.MaxBytes} bytes)", errors[10]);
    }

    [Fact]
    public void InvalidUtf8IsReported()
    {
        TestErrors.Expect("Host sent a malformed line (not valid UTF-8)");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        // Taken first so that the wait below is for this one line, whatever is already queued.
        int before = h.Interop.PendingCount;
        // Sent as bytes, because 0xFF does not occur in valid UTF-8 and encoding a string would
        // not produce it.
        Assert.True(h.Peer.SendBytes([(byte)'s', 0xFF, (byte)'\n']));
        Assert.True(h.Interop.WaitForPending(before + 1, Wait));
        h.Frame();
        Assert.Equal(["Host sent a malformed line (not valid UTF-8)"], log.Errors);
    }

    [Fact]
    public void ConnectionLossIsLoggedOnceAndTheGamePlaysOnWithoutAHost()
    {
        TestErrors.Expect("Host connection lost");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        var obj = h.Interop.CreateObject("com.example.Bridge");
        Assert.Equal("new", h.Peer.Receive(Wait).Verb);

        h.Peer.Disconnect();
        Assert.True(h.Interop.WaitForPending(1, Wait));
        h.Frame();
        // A call on an object from before the loss is dropped without a word: the log below still
        // holds a single error.
        obj.Call("invoke", "after the loss");
        h.Frame();

        Assert.False(h.Interop.IsConnected);
        Assert.Throws<HostException>(() => h.Interop.CreateObject("com.example.Bridge"));
        Assert.Equal(["Host connection lost (the host closed the connection); playing on without a host"], log.Errors);
    }

    [Fact]
    public void OutboundLineOverTheLimitIsNotSent()
    {
        TestErrors.Expect("is over the limit of 65536; not sent");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        var obj = h.Interop.CreateObject("C");
        // The argument alone fills the limit, so the verb, object number and method name push the
        // line over it.
        obj.Call("invoke", new string('a', HostLine.MaxBytes));
        obj.Call("invoke", "short");
        Assert.Equal("new", h.Peer.Receive(Wait).Verb);
        // The next line arrives right after new, so the refused one left nothing on the wire and
        // the connection still works.
        Assert.Equal(["call", "1", "invoke", "short"], h.Peer.Receive(Wait).Fields);
        Assert.StartsWith("Host line of ", Assert.Single(log.Errors));
    }

    [Fact]
    public void OneInteropServesOneRuntime()
    {
        using var h = new LoopbackHost();
        // The interop already serves the runtime of the LoopbackHost, so giving it to a second one
        // must throw.
        Assert.Throws<InvalidOperationException>(() => new Runtime { Host = h.Interop });
    }

    [Fact]
    public void OnlyMethodsThatCarryTheMarkThemselvesAreReachable()
    {
        TestErrors.Expect("UnmarkedOverride.Grant is not host-callable");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        var obj = new SceneObject("Receiver");
        var receiver = obj.AddComponent<UnmarkedOverride>();
        h.Runtime.Add(obj);

        h.HostSends("send\tReceiver\tGrant\tcoins");
        h.Frame();

        // Neither the override nor the base method ran, though the base one carries the mark: the
        // mark is not inherited.
        Assert.Empty(receiver.Got);
        Assert.Equal(["Host message for 'Receiver': UnmarkedOverride.Grant is not host-callable"], log.Errors);
    }

    [Fact]
    public void NamesThatResolveToNothingAreNotRemembered()
    {
        TestErrors.Expect("no component has a method No");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        var obj = new SceneObject("Receiver");
        obj.AddComponent<Receiver>();
        h.Runtime.Add(obj);
        // Resolves a real name first, so that its cache entry is already part of the count taken
        // below.
        h.HostSends("send\tReceiver\tGrant\twarm-up");
        h.Frame();
        int before = HostDispatch.CachedLookups;

        for (int batch = 0; batch < 4; batch++)
        {
            // 250 different names of more than 3000 characters in each of 4 batches, 1000 in all;
            // remembering them would let a host grow the cache without end.
            h.HostSends(Enumerable.Range(0, 250).Select(i => $"send\tReceiver\tNo{batch}_{i}_{new string('m', 3000)}\tx").ToArray());
            h.Frame();
        }

        // Other tests may cache real names meanwhile, never these thousand.
        Assert.InRange(HostDispatch.CachedLookups - before, 0, 50);
        Assert.Equal(1000, log.Errors.Count(e => e.Contains("no component has a method No", StringComparison.Ordinal)));
    }

    [Fact]
    public void HostTextCannotForgeALogLineAndIsCutToAPreview()
    {
        TestErrors.Expect("Host reports a failure for object 777");
        TestErrors.Expect("Host message Grant for unknown scene object");
        TestErrors.Expect("Host sent a malformed line (unknown verb 'dance')");
        using var h = new LoopbackHost();
        using var log = LogCapture.Start();
        var obj = new SceneObject("Receiver");
        obj.AddComponent<Receiver>();
        h.Runtime.Add(obj);

        // Tries a line break through the escape, a raw escape character in an object name, and a
        // very long line.
        h.HostSends(
            "fail\t777\tfake\\nLoaded scene Evil",
            "send\tNo\\nbody\u001b[2J\tGrant\tx",
            "dance\t" + new string('z', 60_000));
        h.Frame();

        var errors = log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.False(e.Any(char.IsControl), e));
        Assert.Equal(@"Host reports a failure for object 777: fake\nLoaded scene Evil", errors[0]);
        Assert.Contains(@"\u001B[2J", errors[1]);
        // The log keeps a short preview of the long line, and its end states the full length.
        Assert.InRange(errors[2].Length, 200, 400);
        // 5 characters for dance, one tab and 60,000 for the rest.
        Assert.EndsWith("(60006 characters)", errors[2]);
    }

    /// <summary>A peer that accepts and never reads: the socket buffers fill, then writes block.</summary>
    private sealed class DeafHost : IDisposable
    {
        private readonly string path = LoopbackHost.TempSocketPath();
        private readonly System.Net.Sockets.Socket listener = new(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        private readonly System.Net.Sockets.Socket accepted;

        public DeafHost(TimeSpan writeTimeout)
        {
            listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            // The backlog lets Connect finish before Accept is called, which matters as both run
            // on this thread.
            listener.Listen(1);
            Interop = HostInterop.Connect(path, writeTimeout);
            // Held open but not read from: closing it would look like a lost connection instead of
            // a host that is slow to read.
            accepted = listener.Accept();
        }

        public HostInterop Interop { get; }

        public void Dispose()
        {
            Interop.Dispose();
            accepted.Dispose();
            listener.Dispose();
            File.Delete(path);
        }
    }

    [Fact]
    public void SendingNeverWaitsForAHostThatDoesNotRead()
    {
        TestErrors.Expect("Host is not reading:");
        using var log = LogCapture.Start();
        // The writer never gives up here, so how fast this thread runs cannot matter.
        using var host = new DeafHost(Timeout.InfiniteTimeSpan);
        var obj = host.Interop.CreateObject("C");
        var payload = new string('p', 60_000);
        for (int i = 0; i < 200; i++)
            obj.Call("invoke", payload);

        // 12 MB against a 4 MB queue while the writer is stuck: every call came back, the surplus was refused.
        Assert.Contains(log.Errors, e => e.StartsWith("Host is not reading", StringComparison.Ordinal));
        // A full queue costs the lines that do not fit, not the connection.
        Assert.True(host.Interop.IsConnected);
    }

    [Fact]
    public void AHostThatStopsReadingIsGivenUpAfterTheWriteTimeOut()
    {
        TestErrors.Expect("Host is not reading:");
        TestErrors.Expect("Host connection lost (the host did not read for 0.2 s)");
        using var log = LogCapture.Start();
        using var host = new DeafHost(TimeSpan.FromMilliseconds(200));
        using var frames = new FrameHost();
        // Ties the interop to this runtime, so that the frame below handles the loss and logs it.
        frames.Session.UseHost(host.Interop);
        var obj = host.Interop.CreateObject("C");
        var payload = new string('p', 60_000);
        // Far more data than is needed to block the writer; the loop ends early if the 200 ms run
        // out while it is still sending.
        for (int i = 0; i < 200 && host.Interop.IsConnected; i++)
            obj.Call("invoke", payload);

        // The writer gives up on its own thread, so the test waits for the loss to be queued
        // before it runs the frame.
        Assert.True(host.Interop.WaitForPending(1, Wait));
        frames.Frame(1 / 60f);
        Assert.False(host.Interop.IsConnected);
        Assert.Contains("Host connection lost (the host did not read for 0.2 s); playing on without a host", log.Errors);
    }
}
