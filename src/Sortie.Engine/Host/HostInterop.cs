using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Host;

/// <summary>
/// The game's link to the application embedding it; one per runtime (<see cref="Runtime.Host"/>).
/// Without a host (a new instance) creating a host object fails, as when the game runs outside its
/// host. <see cref="Connect"/> links to a local host process speaking the line protocol of PROTOCOL.md.
/// <para>Threading: outbound calls belong to the main thread and write synchronously. A reader
/// thread parses inbound lines and queues them; the runtime delivers the queue on its main thread
/// at the start of each frame, only to public <see cref="HostCallableAttribute"/> methods taking
/// one string. Bad input gets an error line; a lost connection is logged once and the game goes on
/// as without a host.</para>
/// </summary>
public sealed class HostInterop : IDisposable
{
    public const int ProtocolVersion = 1;

    /// <summary>How long an outbound line may block on a host that does not read.</summary>
    private const int WriteTimeoutMs = 2000;

    private enum InboundKind { Message, Error, Lost }

    private readonly record struct Inbound(InboundKind Kind, string Text, string Method = "", string Argument = "");

    private sealed class Reply
    {
        public readonly ManualResetEventSlim Done = new();
        public bool IsObject;
        public string? Error;
    }

    private sealed record Target(MethodInfo? Method, string? Problem);

    private static readonly ConcurrentDictionary<(Type, string), Target?> targets = new();

    private readonly object gate = new();
    private readonly object writeGate = new();
    private readonly Queue<Inbound> queue = new();
    // Reused by every delivery so a frame with messages allocates no list.
    private readonly List<Inbound> delivering = new();
    // A message's handlers may add or remove components; delivery walks this copy.
    private readonly List<Component> receivers = new();
    private readonly Dictionary<long, Reply> replies = new();
    private readonly Action deliverOnPoll;
    private readonly Socket? socket;
    private readonly NetworkStream? stream;
    private readonly Thread? reader;
    private Runtime? runtime;
    private int queued;
    private long nextId;
    private int lost;
    private int lossReported;
    private int disposed;
    private string lossReason = "";

    /// <summary>An interop with no host: host objects cannot be created, nothing arrives.</summary>
    public HostInterop()
    {
        deliverOnPoll = DeliverPending;
    }

    private HostInterop(Socket socket, string address) : this()
    {
        this.socket = socket;
        Address = address;
        stream = new NetworkStream(socket, ownsSocket: true);
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "Host reader" };
        reader.Start();
        Write(["hello", ProtocolVersion.ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>
    /// Connects to a host listening on a unix socket path or 127.0.0.1:PORT. Throws
    /// <see cref="HostException"/> with a printable reason when the address is bad (non-loopback
    /// TCP is refused) or nobody listens there.
    /// </summary>
    public static HostInterop Connect(string address)
    {
        var endpoint = HostAddress.Parse(address);
        var socket = HostAddress.NewSocket(endpoint);
        try
        {
            socket.Connect(endpoint);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new HostException($"Cannot connect to the host at {address}: {e.Message}", e);
        }
        socket.SendTimeout = WriteTimeoutMs;
        var host = new HostInterop(socket, address);
        Log.Info($"Host connected: {address}");
        return host;
    }

    /// <summary>The address connected to; null without a host.</summary>
    public string? Address { get; }

    /// <summary>True while a host is connected.</summary>
    public bool IsConnected => stream is not null && Volatile.Read(ref lost) == 0;

    /// <summary>How long reading a static field or a call's result waits for the host's answer.</summary>
    public TimeSpan ReplyTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Creates an object of the host class <paramref name="className"/>; one line, no answer awaited.
    /// Throws <see cref="HostException"/> when there is no host or it has been lost.
    /// </summary>
    public HostObject CreateObject(string className, params string?[] args)
    {
        EnsureConnected();
        long id = NewId();
        var fields = new string?[3 + args.Length];
        fields[0] = "new";
        fields[1] = Id(id);
        fields[2] = className;
        args.CopyTo(fields, 3);
        if (!Write(fields))
            throw new HostException($"Host object of class {className} could not be created: the line was not sent");
        return new HostObject(this, id, className);
    }

    /// <summary>
    /// Reads the static field <paramref name="fieldName"/> of a host class, waiting up to
    /// <see cref="ReplyTimeout"/>; null when the host answers none. Throws <see cref="HostException"/>
    /// without a host, on no answer, or when the host refuses.
    /// </summary>
    public HostObject? GetStatic(string className, string fieldName)
    {
        EnsureConnected();
        long id = NewId();
        return Request(id, ["field", Id(id), className, fieldName], $"{className}.{fieldName}");
    }

    /// <summary>Inbound items (messages, error reports, the loss) waiting for the next frame.</summary>
    public int PendingCount => Volatile.Read(ref queued);

    /// <summary>Blocks until at least <paramref name="count"/> inbound items wait for delivery; false on time-out. For tools and tests.</summary>
    public bool WaitForPending(int count, TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (queue.Count < count)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Interlocked.Exchange(ref lossReported, 1);
        MarkLost("closed by the game");
        try { socket?.Shutdown(SocketShutdown.Both); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        stream?.Dispose();
        reader?.Join(TimeSpan.FromSeconds(1));
        if (runtime is not null) Detach(runtime);
    }

    // ---- Runtime hook-up ----

    internal void Attach(Runtime rt)
    {
        if (runtime is not null && !ReferenceEquals(runtime, rt))
            throw new InvalidOperationException("A host interop serves one runtime");
        if (runtime is not null) return;
        runtime = rt;
        if (stream is not null) rt.InputPoll += deliverOnPoll;
    }

    internal void Detach(Runtime rt)
    {
        if (!ReferenceEquals(runtime, rt)) return;
        rt.InputPoll -= deliverOnPoll;
        runtime = null;
    }

    /// <summary>Delivers what the reader queued; on the main thread, at frame start.</summary>
    internal void DeliverPending()
    {
        if (Volatile.Read(ref queued) == 0 || runtime is null) return;
        lock (gate)
        {
            delivering.AddRange(queue);
            queue.Clear();
            queued = 0;
        }
        try
        {
            for (int i = 0; i < delivering.Count; i++)
            {
                var item = delivering[i];
                switch (item.Kind)
                {
                    case InboundKind.Message: Deliver(runtime, item.Text, item.Method, item.Argument); break;
                    case InboundKind.Error: Log.Error(item.Text); break;
                    case InboundKind.Lost: ReportLoss(); break;
                }
            }
        }
        finally
        {
            delivering.Clear();
        }
    }

    private void Deliver(Runtime rt, string objectName, string method, string argument)
    {
        var obj = rt.Find(objectName);
        if (obj is null)
        {
            Log.Error($"Host message {method} for unknown scene object '{objectName}'");
            return;
        }
        string? problem = null;
        bool delivered = false;
        receivers.Clear();
        receivers.AddRange(obj.Components);
        foreach (var c in receivers)
        {
            if (c.IsDestroyed) continue;
            var target = targets.GetOrAdd((c.GetType(), method), static key => Resolve(key.Item1, key.Item2));
            if (target is null) continue;
            if (target.Method is null)
            {
                problem ??= target.Problem;
                continue;
            }
            delivered = true;
            try
            {
                target.Method.Invoke(c, [argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Host message {objectName}.{method}: {e.InnerException}");
            }
        }
        receivers.Clear();
        if (!delivered)
            Log.Error(problem is null
                ? $"Host message for '{objectName}': no component has a method {method}"
                : $"Host message for '{objectName}': {problem}");
    }

    private static Target? Resolve(Type type, string name)
    {
        Target? found = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            bool marked = m.GetCustomAttribute<HostCallableAttribute>(inherit: true) is not null;
            var ps = m.GetParameters();
            bool oneString = ps.Length == 1 && ps[0].ParameterType == typeof(string) && !m.IsGenericMethodDefinition;
            if (marked && oneString) return new Target(m, null);
            found ??= new Target(null, marked
                ? $"{type.Name}.{name} must take one string to be host-callable"
                : $"{type.Name}.{name} is not host-callable");
        }
        return found;
    }

    // ---- Outbound ----

    internal void SendCall(long objectId, string method, string?[] args)
    {
        if (!IsConnected) return;
        var fields = new string?[3 + args.Length];
        fields[0] = "call";
        fields[1] = Id(objectId);
        fields[2] = method;
        args.CopyTo(fields, 3);
        Write(fields);
    }

    internal void SendFree(long objectId)
    {
        if (IsConnected) Write(["free", Id(objectId)]);
    }

    internal HostObject? Fetch(long objectId, string method, string?[] args, string description)
    {
        EnsureConnected();
        long id = NewId();
        var fields = new string?[4 + args.Length];
        fields[0] = "fetch";
        fields[1] = Id(id);
        fields[2] = Id(objectId);
        fields[3] = method;
        args.CopyTo(fields, 4);
        return Request(id, fields, description);
    }

    private HostObject? Request(long id, string?[] fields, string description)
    {
        var reply = new Reply();
        lock (gate) replies[id] = reply;
        try
        {
            if (!Write(fields))
                throw new HostException($"Host could not be asked for {description}");
            if (!reply.Done.Wait(ReplyTimeout))
                throw new HostException($"Host did not answer for {description} within {ReplyTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        finally
        {
            lock (gate) replies.Remove(id);
            reply.Done.Dispose();
        }
        if (reply.Error is not null)
            throw new HostException($"Host could not give {description}: {reply.Error}");
        return reply.IsObject ? new HostObject(this, id, description) : null;
    }

    private void EnsureConnected()
    {
        if (stream is null) throw new HostException("No host connected");
        if (Volatile.Read(ref lost) != 0) throw new HostException($"Host connection lost ({lossReason})");
    }

    private long NewId() => Interlocked.Increment(ref nextId);

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends one line; false when it could not go out (lost connection, over the length limit).</summary>
    private bool Write(string?[] fields)
    {
        if (stream is null || Volatile.Read(ref lost) != 0) return false;
        var text = HostLine.Encode(fields);
        int count = Encoding.UTF8.GetByteCount(text);
        if (count > HostLine.MaxBytes)
        {
            Log.Error($"Host line of {count} bytes is over the limit of {HostLine.MaxBytes}; not sent: {Preview(text)}");
            return false;
        }
        var bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        bytes[count] = (byte)'\n';
        try
        {
            lock (writeGate) stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            MarkLost(e.Message);
            ReportLoss();
            return false;
        }
    }

    // ---- Inbound (reader thread) ----

    private void ReadLoop()
    {
        var lines = new HostLineReader(stream!);
        try
        {
            while (true)
            {
                var result = lines.Next(out var text);
                if (result == HostLineReader.Result.End)
                {
                    Lose("the host closed the connection");
                    return;
                }
                if (result == HostLineReader.Result.Bad)
                    EnqueueError($"Host sent a malformed line ({text})");
                else
                    Handle(text);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            Lose(e.Message);
        }
    }

    private void Handle(string text)
    {
        if (!HostLine.TryParse(text, out var line, out var error))
        {
            EnqueueError($"Host sent a malformed line ({error}): {Preview(text)}");
            return;
        }
        switch (line.Verb)
        {
            case "send" when line.Count == 4 && line[1].Length > 0 && line[2].Length > 0:
                Enqueue(new Inbound(InboundKind.Message, line[1], line[2], line[3]));
                return;
            case "ret" when line.Count == 3 && TryParseId(line[1], out long id) && line[2] is "object" or "none":
                if (!Complete(id, line[2] == "object", null))
                    EnqueueError($"Host answered for {id}, which was not asked for: {Preview(text)}");
                return;
            case "fail" when line.Count == 3 && TryParseId(line[1], out long id):
                if (!Complete(id, false, line[2]))
                    EnqueueError($"Host reports a failure for object {id}: {line[2]}");
                return;
            case "send" or "ret" or "fail":
                EnqueueError($"Host sent a malformed line (bad fields for {line.Verb}): {Preview(text)}");
                return;
            default:
                EnqueueError($"Host sent a malformed line (unknown verb '{line.Verb}'): {Preview(text)}");
                return;
        }
    }

    private static bool TryParseId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    private bool Complete(long id, bool isObject, string? error)
    {
        lock (gate)
        {
            if (!replies.Remove(id, out var reply)) return false;
            reply.IsObject = isObject;
            reply.Error = error;
            // Set under the lock: the waiting side disposes the event once it has removed it.
            reply.Done.Set();
            return true;
        }
    }

    private void EnqueueError(string text) => Enqueue(new Inbound(InboundKind.Error, text));

    private void Enqueue(in Inbound item)
    {
        lock (gate)
        {
            queue.Enqueue(item);
            queued = queue.Count;
            Monitor.PulseAll(gate);
        }
    }

    private void Lose(string reason)
    {
        if (Volatile.Read(ref disposed) != 0) return;
        MarkLost(reason);
        Enqueue(new Inbound(InboundKind.Lost, reason));
    }

    private void MarkLost(string reason)
    {
        if (Interlocked.CompareExchange(ref lost, 1, 0) != 0) return;
        lossReason = reason;
        lock (gate)
        {
            foreach (var reply in replies.Values)
            {
                reply.Error = "connection lost";
                reply.Done.Set();
            }
            replies.Clear();
        }
    }

    private void ReportLoss()
    {
        if (Interlocked.Exchange(ref lossReported, 1) == 0)
            Log.Error($"Host connection lost ({lossReason}); playing on without a host");
    }

    private static string Preview(string text) => text.Length <= 120 ? text : string.Concat(text.AsSpan(0, 120), "...");
}
