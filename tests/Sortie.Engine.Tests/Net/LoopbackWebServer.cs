/*
 * Answers HTTP requests from a table of paths that the test fills through Serve, Redirect and the
 * stall methods. One background thread accepts connections and hands each to a task, which reads
 * the request, records its path, looks up the answer and writes it. The table and the record are
 * concurrent collections because test and handlers use them at the same time. A path must be
 * registered before it is asked for, or it is answered with 404. Disposing sets the stop token,
 * which also releases the handlers that are stalling.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sortie.Engine.Tests.Net;

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 (a free port) for download tests: fixed answers per path,
/// redirects, bodies without a length, and paths that never answer. Records every path asked for.
/// One request per connection. Shared by the engine and game test projects.
/// </summary>
internal sealed class LoopbackWebServer : IDisposable
{
    /// <summary>
    /// Stall sends nothing at all. NoLength leaves out Content-Length, so the closing connection
    /// marks the end of the body. Announced replaces the true length in the header and keeps the
    /// connection open after the body.
    /// </summary>
    private sealed record Answer(int Status, byte[] Body, string? Location, bool Stall, bool NoLength, long? Announced = null);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Answer> answers = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Thread acceptThread;

    public LoopbackWebServer()
    {
        // Port 0 lets the system pick a free port, which can be read only once the listener has
        // started.
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "Test web server" };
        acceptThread.Start();
    }

    public int Port { get; }

    /// <summary>http://127.0.0.1:PORT with <paramref name="path"/> appended.</summary>
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Paths asked for so far, in order (query included).</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    /// <summary>
    /// Compares the whole recorded path, so "/a" does not count "/a?x=1".
    /// </summary>
    public int CountOf(string path) => requests.Count(p => p == path);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    /// <summary>
    /// Serving a path again replaces its earlier answer.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200, bool withoutLength = false) =>
        answers[path] = new Answer(status, body, null, false, withoutLength);

    public void ServeFile(string path, string file) => Serve(path, File.ReadAllBytes(file));

    public void Redirect(string path, string location, int status = 302) =>
        answers[path] = new Answer(status, [], location, false, false);

    /// <summary>Announces <paramref name="announced"/> bytes, sends <paramref name="start"/>, then sends nothing more (until the server is disposed).</summary>
    public void StallMidBody(string path, byte[] start, long announced) =>
        answers[path] = new Answer(200, start, null, false, false, announced);

    /// <summary>Takes the request, then never answers (until the server is disposed).</summary>
    public void Stall(string path) => answers[path] = new Answer(0, [], null, true, false);

    public void Dispose()
    {
        // Cancelling first wakes the stalled handlers and ends the loop condition; stopping the
        // listener then breaks the blocking accept. The join waits at most 2 seconds, and only for
        // the accept thread, not for handlers.
        stop.Cancel();
        listener.Stop();
        acceptThread.Join(TimeSpan.FromSeconds(2));
    }

    private void AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending accept throw, which is the normal way
                // out of this loop.
                return;
            }
            // Each connection gets its own task, so a stalled path does not hold up other
            // requests.
            _ = Task.Run(() => Handle(client));
        }
    }

    private void Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = ReadRequestPath(stream);
                if (path is null) return;
                // Recorded before the answer is looked up, so stalled and unknown paths appear in
                // Requests as well.
                requests.Enqueue(path);
                if (!answers.TryGetValue(path, out var answer))
                    answer = new Answer(404, Encoding.UTF8.GetBytes("not here"), null, false, false);
                if (answer.Stall)
                {
                    // Waiting here keeps the connection open, so the client sees silence and not a
                    // closed connection.
                    stop.Token.WaitHandle.WaitOne();
                    return;
                }
                var head = new StringBuilder();
                head.Append($"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n");
                if (answer.Location is not null) head.Append($"Location: {answer.Location}\r\n");
                if (!answer.NoLength) head.Append($"Content-Length: {answer.Announced ?? answer.Body.Length}\r\n");
                head.Append("Connection: close\r\n\r\n");
                stream.Write(Encoding.ASCII.GetBytes(head.ToString()));
                stream.Write(answer.Body);
                stream.Flush();
                // The body sent is shorter than announced, so the client goes on waiting for the
                // rest until the server stops.
                if (answer.Announced is not null)
                {
                    stop.Token.WaitHandle.WaitOne();
                    return;
                }
                // Ends the sending side after all data, which tells a client without a
                // Content-Length that the body is complete.
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client gave up (a time-out or a refused body): nothing to answer.
            }
        }
    }

    /// <summary>
    /// Reads up to the blank line that ends the headers, or 16384 bytes, and takes the second word
    /// of the first line: "GET /a?b=1 HTTP/1.1" gives "/a?b=1". Null means that the client closed
    /// early or the line has no second word; the connection is then dropped unrecorded.
    /// </summary>
    private static string? ReadRequestPath(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        while (bytes.Count < 16384)
        {
            if (stream.Read(buffer, 0, 1) == 0) return null;
            bytes.Add(buffer[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        var first = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        404 => "Not Found",
        _ => "Status",
    };
}
