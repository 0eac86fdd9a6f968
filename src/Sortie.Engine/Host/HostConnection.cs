using System.Net.Sockets;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Host;

/// <summary>
/// The socket to the host and the thread that writes to it. The main thread only queues lines,
/// so a host that reads slowly or not at all never holds up a frame; a write that blocks past
/// its write time-out (<see cref="DefaultWriteTimeout"/>) or fails ends the connection (<see cref="Lost"/> is raised once).
/// </summary>
internal sealed class HostConnection : IDisposable
{
    /// <summary>How long one write may block on a host that does not read.</summary>
    public static readonly TimeSpan DefaultWriteTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Bytes queued for a host that has stopped reading before further lines are dropped.</summary>
    public const int MaxQueuedBytes = 4 * 1024 * 1024;

    private readonly Socket socket;
    private readonly Queue<byte[]> outbound = new();
    private readonly Thread writer;
    private readonly TimeSpan writeTimeout;
    private int queuedBytes;
    private bool writing;
    private bool closing;
    private int lost;

    /// <param name="writeTimeout">How long one write may block; <see cref="Timeout.InfiniteTimeSpan"/> never gives up (tests).</param>
    public HostConnection(Socket socket, TimeSpan writeTimeout)
    {
        this.socket = socket;
        this.writeTimeout = writeTimeout;
        socket.SendTimeout = writeTimeout == Timeout.InfiniteTimeSpan ? 0 : (int)writeTimeout.TotalMilliseconds;
        Stream = new NetworkStream(socket, ownsSocket: true);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Host writer" };
        writer.Start();
    }

    public NetworkStream Stream { get; }

    /// <summary>Raised once, on whichever thread noticed, with the reason the connection ended.</summary>
    public event Action<string>? Lost;

    public bool IsLost => Volatile.Read(ref lost) != 0;

    /// <summary>Queues one encoded line (with its line feed); false when the connection is gone or the queue is full.</summary>
    public bool Send(byte[] line)
    {
        lock (outbound)
        {
            if (IsLost || closing) return false;
            if (queuedBytes + line.Length > MaxQueuedBytes)
            {
                Log.Error($"Host is not reading: {queuedBytes} bytes wait to be sent; a line of {line.Length} bytes was dropped", "host not reading");
                return false;
            }
            outbound.Enqueue(line);
            queuedBytes += line.Length;
            Monitor.Pulse(outbound);
            return true;
        }
    }

    /// <summary>Waits until every queued line has been written (or the connection is gone); false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (outbound)
        {
            while ((outbound.Count > 0 || writing) && !IsLost)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(outbound, (int)left);
            }
            return true;
        }
    }

    /// <summary>Marks the connection lost without a write failing (the reader saw it end, or the game closed it).</summary>
    public void MarkLost(string reason)
    {
        if (Interlocked.CompareExchange(ref lost, 1, 0) != 0) return;
        lock (outbound)
        {
            outbound.Clear();
            queuedBytes = 0;
            Monitor.PulseAll(outbound);
        }
        Lost?.Invoke(reason);
    }

    public void Dispose()
    {
        lock (outbound)
        {
            closing = true;
            Monitor.PulseAll(outbound);
        }
        try { socket.Shutdown(SocketShutdown.Both); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        Stream.Dispose();
        writer.Join(TimeSpan.FromSeconds(1));
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[] line;
            lock (outbound)
            {
                writing = false;
                Monitor.PulseAll(outbound);
                while (outbound.Count == 0 && !closing && !IsLost)
                    Monitor.Wait(outbound);
                if (outbound.Count == 0 || IsLost) return;
                line = outbound.Dequeue();
                queuedBytes -= line.Length;
                writing = true;
            }
            try
            {
                Stream.Write(line);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                lock (outbound) writing = false;
                MarkLost(e.InnerException is SocketException { SocketErrorCode: SocketError.WouldBlock or SocketError.TimedOut }
                    ? $"the host did not read for {writeTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s"
                    : e.Message);
                return;
            }
        }
    }
}
