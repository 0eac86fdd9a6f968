using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sortie.Engine.Host;

namespace Sortie.Engine.Testing;

/// <summary>
/// The host end of the line protocol, for the reference host tool and for tests: listens on a unix
/// socket path or a loopback TCP port, serves one game connection at a time, queues every line the
/// game sends and sends lines to it. Requests for a static field or a call's result are answered
/// at once as <see cref="AutoAnswer"/> says. Thread-safe; a background thread accepts and reads.
/// </summary>
public sealed class HostPeer : IDisposable
{
    private readonly Socket listener;
    private readonly string? socketPath;
    private readonly Action<string>? notice;
    private readonly Thread acceptThread;
    private readonly BlockingCollection<string> received = new();
    private readonly ManualResetEventSlim connected = new();
    private readonly object writeGate = new();
    private NetworkStream? current;
    private int connections;
    private volatile bool disposed;

    private HostPeer(Socket listener, string address, string? socketPath, Action<string>? notice)
    {
        this.listener = listener;
        this.socketPath = socketPath;
        this.notice = notice;
        Address = address;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "Host peer" };
        acceptThread.Start();
    }

    /// <summary>
    /// Starts listening. For TCP the address must be a loopback IP; port 0 picks a free port (see
    /// <see cref="Address"/>). A unix socket path must not exist yet; the socket is made readable and
    /// writable by its owner only, and removed on <see cref="Dispose"/>. <paramref name="notice"/>
    /// hears of connections, disconnections and malformed lines (on the peer's thread).
    /// </summary>
    public static HostPeer Listen(string address, Action<string>? notice = null)
    {
        var endpoint = HostAddress.Parse(address, allowAnyPort: true);
        string? path = (endpoint as UnixDomainSocketEndPoint)?.ToString();
        if (path is not null && (File.Exists(path) || Directory.Exists(path)))
            throw new HostException($"'{path}' already exists; remove it if no host listens there");
        var socket = HostAddress.NewSocket(endpoint);
        try
        {
            socket.Bind(endpoint);
            if (path is not null && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(1);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            throw new HostException($"Cannot listen on {address}: {e.Message}", e);
        }
        string bound = path ?? HostAddress.Format((IPEndPoint)socket.LocalEndPoint!);
        return new HostPeer(socket, bound, path, notice);
    }

    /// <summary>The address games connect to (with the chosen port for TCP port 0).</summary>
    public string Address { get; }

    /// <summary>How requests are answered: "object", "none", "fail", or null to leave them to <see cref="Send"/>.</summary>
    public string? AutoAnswer { get; set; } = "none";

    /// <summary>Game connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref connections);

    public bool IsConnected => connected.IsSet;

    /// <summary>Waits until a game is connected.</summary>
    public bool WaitForConnection(TimeSpan timeout) => connected.Wait(timeout);

    /// <summary>The next line the game sent, as received (escaped form, no line feed); false on time-out.</summary>
    public bool TryReceive(TimeSpan timeout, [NotNullWhen(true)] out string? line) => received.TryTake(out line, timeout);

    /// <summary>The next line the game sent, split into fields; throws <see cref="TimeoutException"/> when none comes in time.</summary>
    public HostLine Receive(TimeSpan timeout)
    {
        if (!TryReceive(timeout, out var text))
            throw new TimeoutException("The game sent no line in time");
        if (!HostLine.TryParse(text, out var line, out var error))
            throw new FormatException($"The game sent a malformed line ({error}): {text}");
        return line;
    }

    /// <summary>Sends one line made of <paramref name="fields"/> to the connected game; false when none is connected.</summary>
    public bool Send(params string?[] fields) => SendRaw(HostLine.Encode(fields));

    /// <summary>Sends <paramref name="text"/> as it is, followed by a line feed (hand-made or deliberately broken lines).</summary>
    public bool SendRaw(string text) => SendBytes(Encoding.UTF8.GetBytes(text + "\n"));

    /// <summary>Sends raw bytes (for invalid UTF-8 and the like).</summary>
    public bool SendBytes(byte[] bytes)
    {
        var stream = current;
        if (stream is null) return false;
        try
        {
            lock (writeGate) stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Closes the current game connection, as a host that goes away; listening goes on.</summary>
    public void Disconnect()
    {
        var stream = Interlocked.Exchange(ref current, null);
        if (stream is null) return;
        // The reader may be closing the same stream because the game hung up.
        try { stream.Socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        stream.Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        listener.Dispose();
        Disconnect();
        acceptThread.Join(TimeSpan.FromSeconds(2));
        if (socketPath is not null)
        {
            try { File.Delete(socketPath); }
            catch (IOException) { }
        }
        connected.Dispose();
        received.Dispose();
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            if (client.AddressFamily != AddressFamily.Unix) client.NoDelay = true;
            var stream = new NetworkStream(client, ownsSocket: true);
            current = stream;
            Interlocked.Increment(ref connections);
            connected.Set();
            notice?.Invoke("game connected");
            Serve(stream);
            Interlocked.CompareExchange(ref current, null, stream);
            stream.Dispose();
            if (disposed) return;
            connected.Reset();
            notice?.Invoke("game disconnected");
        }
    }

    private void Serve(NetworkStream stream)
    {
        var lines = new HostLineReader(stream);
        try
        {
            while (true)
            {
                var result = lines.Next(out var text);
                if (result == HostLineReader.Result.End) return;
                if (result == HostLineReader.Result.Bad)
                {
                    notice?.Invoke($"malformed line from the game: {text}");
                    continue;
                }
                received.Add(text);
                Answer(text);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // The connection or the peer itself was closed.
        }
    }

    private void Answer(string text)
    {
        var answer = AutoAnswer;
        if (answer is null || !text.StartsWith("field\t", StringComparison.Ordinal) && !text.StartsWith("fetch\t", StringComparison.Ordinal))
            return;
        if (!HostLine.TryParse(text, out var line, out _) || line.Count < 2
            || !long.TryParse(line[1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return;
        if (answer == "fail")
            Send("fail", line[1], "not available from this host");
        else
            Send("ret", line[1], answer);
    }
}
