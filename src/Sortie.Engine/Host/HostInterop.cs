using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Host;

/// <summary>
/// The game's link to the application embedding it; one per runtime (<see cref="Runtime.Host"/>).
/// Without a host (a new instance) creating a host object fails, as when the game runs outside its
/// host. <see cref="Connect"/> links to a local host process speaking the line protocol of PROTOCOL.md.
/// <para>Threading: outbound calls belong to the main thread and only queue their line; a writer
/// thread sends it (<see cref="HostConnection"/>). Reading a static field or a call's result is a
/// <see cref="HostRequest"/> that a routine waits on; nothing waits for the host. A reader thread (<see cref="HostReader"/>) parses
/// inbound lines; the runtime delivers them on its main thread at the start of each frame
/// (<see cref="HostDispatch"/>). Bad input gets an error line; a lost connection is logged once and
/// the game goes on as without a host.</para>
/// </summary>
public sealed class HostInterop : IDisposable
{
    public const int ProtocolVersion = 1;

    /// <summary>How long closing the connection waits for queued lines to go out.</summary>
    private static readonly TimeSpan CloseFlush = TimeSpan.FromSeconds(1);

    private readonly HostInbox inbox = new();
    private readonly HostReplies replies = new();
    private readonly HostDispatch dispatch = new();
    // Reused by every delivery so a frame with messages allocates no list.
    private readonly List<HostInbox.Item> delivering = new();
    private readonly Action deliverOnPoll;
    private readonly HostConnection? connection;
    private readonly HostReader? reader;
    private readonly EventHandler? flushOnExit;
    private Runtime? runtime;
    private long nextId;
    private int lossReported;
    private int disposed;
    private string lossReason = "";

    /// <summary>An interop with no host: host objects cannot be created, nothing arrives.</summary>
    public HostInterop()
    {
        deliverOnPoll = DeliverPending;
    }

    private HostInterop(Socket socket, string address, TimeSpan writeTimeout) : this()
    {
        Address = address;
        connection = new HostConnection(socket, writeTimeout);
        connection.Lost += OnLost;
        reader = new HostReader(connection, replies, inbox);
        reader.Start();
        // Lines queued just before the process ends (the quit message) still reach the host.
        flushOnExit = (_, _) => connection.Flush(CloseFlush);
        AppDomain.CurrentDomain.ProcessExit += flushOnExit;
        Send(["hello", ProtocolVersion.ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>
    /// Connects to a host listening on a unix socket path or 127.0.0.1:PORT and logs "Host connected".
    /// Throws <see cref="HostException"/> with one printable reason when the address is bad
    /// (non-loopback TCP is refused) or nobody listens there.
    /// </summary>
    public static HostInterop Connect(string address) => Connect(address, HostConnection.DefaultWriteTimeout);

    /// <summary><see cref="Connect(string)"/> with the time after which a host that does not read is given up.</summary>
    internal static HostInterop Connect(string address, TimeSpan writeTimeout)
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
            throw new HostException(e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable
                    or SocketError.HostNotFound or SocketError.NetworkUnreachable
                ? $"no host listening at {address}"
                : $"cannot connect to the host at {address}: {e.Message}", e);
        }
        var host = new HostInterop(socket, address, writeTimeout);
        Log.Info($"Host connected: {address}");
        return host;
    }

    /// <summary>The address connected to; null without a host.</summary>
    public string? Address { get; }

    /// <summary>True while a host is connected.</summary>
    public bool IsConnected => connection is not null && !connection.IsLost;

    /// <summary>How long a <see cref="HostRequest"/> waits for the host's answer before it fails; <see cref="Timeout.InfiniteTimeSpan"/> never gives up.</summary>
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
        if (!Send(fields))
            throw new HostException($"Host object of class {className} could not be created: the line was not sent");
        return new HostObject(this, id, className);
    }

    /// <summary>
    /// Asks for the static field <paramref name="fieldName"/> of a host class; the request's result is
    /// the object, or null when the host answers none. Without a host the request has failed already.
    /// </summary>
    public HostRequest RequestStatic(string className, string fieldName)
    {
        long id = NewId();
        return Request(id, ["field", Id(id), className, fieldName], $"{className}.{fieldName}");
    }

    /// <summary>Inbound items (messages, error reports, the loss) waiting for the next frame.</summary>
    public int PendingCount => inbox.Count;

    /// <summary>Blocks until at least <paramref name="count"/> inbound items wait for delivery; false on time-out. For tools and tests.</summary>
    public bool WaitForPending(int count, TimeSpan timeout) => inbox.WaitFor(count, timeout);

    /// <summary>Waits until every line sent so far has gone out; false on time-out. For tools and tests.</summary>
    public bool Flush(TimeSpan timeout) => connection?.Flush(timeout) ?? true;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Interlocked.Exchange(ref lossReported, 1);
        if (connection is not null)
        {
            AppDomain.CurrentDomain.ProcessExit -= flushOnExit;
            connection.Flush(CloseFlush);
            reader!.Stopping();
            connection.MarkLost("closed by the game");
            connection.Dispose();
            reader.Join();
        }
        if (runtime is not null) Detach(runtime);
    }

    // ---- Runtime hook-up ----

    internal void Attach(Runtime rt)
    {
        if (runtime is not null && !ReferenceEquals(runtime, rt))
            throw new InvalidOperationException("A host interop serves one runtime");
        if (runtime is not null) return;
        runtime = rt;
        if (connection is not null) rt.InputPoll += deliverOnPoll;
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
        if (inbox.Count == 0 || runtime is null) return;
        long dropped = inbox.DrainInto(delivering);
        try
        {
            for (int i = 0; i < delivering.Count; i++)
            {
                var item = delivering[i];
                switch (item.Kind)
                {
                    case HostInbox.Kind.Message: dispatch.Deliver(runtime, item.Text, item.Method, item.Argument); break;
                    case HostInbox.Kind.Error: Log.Error(item.Text, item.ErrorKind); break;
                    case HostInbox.Kind.Lost: ReportLoss(); break;
                }
            }
            if (dropped > 0)
                Log.Error($"Host sent lines faster than the game reads them: {dropped} dropped", "host flood");
        }
        finally
        {
            delivering.Clear();
        }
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
        Send(fields);
    }

    internal void SendFree(long objectId)
    {
        if (IsConnected) Send(["free", Id(objectId)]);
    }

    internal HostRequest Fetch(long objectId, string method, string?[] args, string description)
    {
        long id = NewId();
        var fields = new string?[4 + args.Length];
        fields[0] = "fetch";
        fields[1] = Id(id);
        fields[2] = Id(objectId);
        fields[3] = method;
        args.CopyTo(fields, 4);
        return Request(id, fields, description);
    }

    private HostRequest Request(long id, string?[] fields, string description)
    {
        if (connection is null) return new HostRequest(description, "No host connected");
        if (connection.IsLost) return new HostRequest(description, $"Host connection lost ({lossReason})");
        var timeout = ReplyTimeout;
        // An infinite (or absurdly long) limit never gives up.
        long deadline = timeout < TimeSpan.Zero || timeout.TotalDays > 365 ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        var reply = replies.Expect(id, deadline);
        if (Send(fields)) return new HostRequest(this, replies, reply, id, description, timeout);
        replies.Forget(id);
        return new HostRequest(description, $"Host could not be asked for {description}");
    }

    /// <summary>Requests that wait for the host's answer. For tests.</summary>
    internal int PendingRequests => replies.Count;

    private void EnsureConnected()
    {
        if (connection is null) throw new HostException("No host connected");
        if (connection.IsLost) throw new HostException($"Host connection lost ({lossReason})");
    }

    private long NewId() => Interlocked.Increment(ref nextId);

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Queues one line; false when it cannot go out (lost connection, over the length limit, a full queue).</summary>
    private bool Send(string?[] fields)
    {
        if (connection is null || connection.IsLost) return false;
        var text = HostLine.Encode(fields);
        int count = Encoding.UTF8.GetByteCount(text);
        if (count > HostLine.MaxBytes)
        {
            Log.Error($"Host line of {count} bytes is over the limit of {HostLine.MaxBytes}; not sent: {LogText.Preview(text)}");
            return false;
        }
        var bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        bytes[count] = (byte)'\n';
        return connection.Send(bytes);
    }

    // ---- Loss ----

    private void OnLost(string reason)
    {
        lossReason = reason;
        replies.FailAll("connection lost");
        if (Volatile.Read(ref disposed) == 0)
            inbox.Lost(reason);
    }

    private void ReportLoss()
    {
        if (Interlocked.Exchange(ref lossReported, 1) == 0)
            Log.Error($"Host connection lost ({lossReason}); playing on without a host");
    }
}
