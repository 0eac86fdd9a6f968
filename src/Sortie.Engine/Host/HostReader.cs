using System.Globalization;
using System.Net.Sockets;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Host;

/// <summary>
/// The thread that reads the host's lines: answers go to the waiting requests, messages and
/// reports of bad lines to the inbox for the main thread. Every piece of host text it reports is
/// escaped and cut to a preview, so a host can neither forge log lines nor grow the log by its length.
/// </summary>
internal sealed class HostReader
{
    private readonly HostConnection connection;
    private readonly HostReplies replies;
    private readonly HostInbox inbox;
    private readonly Thread thread;
    private volatile bool stopping;

    public HostReader(HostConnection connection, HostReplies replies, HostInbox inbox)
    {
        this.connection = connection;
        this.replies = replies;
        this.inbox = inbox;
        thread = new Thread(ReadLoop) { IsBackground = true, Name = "Host reader" };
    }

    public void Start() => thread.Start();

    /// <summary>From now on the end of the stream is the game's doing, not a loss to report.</summary>
    public void Stopping() => stopping = true;

    public void Join() => thread.Join(TimeSpan.FromSeconds(1));

    private void ReadLoop()
    {
        var lines = new HostLineReader(connection.Stream);
        try
        {
            while (true)
            {
                var result = lines.Next(out var text);
                if (result == HostLineReader.Result.End)
                {
                    End("the host closed the connection");
                    return;
                }
                if (result == HostLineReader.Result.Bad)
                    inbox.Error($"Host sent a malformed line ({text})", HostInbox.MalformedKind);
                else
                    Handle(text);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            End(e.Message);
        }
    }

    private void End(string reason)
    {
        if (stopping) return;
        connection.MarkLost(reason);
    }

    private void Handle(string text)
    {
        if (!HostLine.TryParse(text, out var line, out var error))
        {
            inbox.Error($"Host sent a malformed line ({error}): {LogText.Preview(text)}", HostInbox.MalformedKind);
            return;
        }
        switch (line.Verb)
        {
            case "send" when line.Count == 4 && line[1].Length > 0 && line[2].Length > 0:
                inbox.Message(line[1], line[2], line[3]);
                return;
            case "ret" when line.Count == 3 && TryParseId(line[1], out long id) && line[2] is "object" or "none":
                if (!replies.Complete(id, line[2] == "object", null))
                    inbox.Error($"Host answered for {id}, which was not asked for: {LogText.Preview(text)}", HostInbox.MalformedKind);
                return;
            case "fail" when line.Count == 3 && TryParseId(line[1], out long id):
                if (!replies.Complete(id, false, LogText.Preview(line[2])))
                    inbox.Error($"Host reports a failure for object {id}: {LogText.Preview(line[2])}", "host failure report");
                return;
            case "send" or "ret" or "fail":
                inbox.Error($"Host sent a malformed line (bad fields for {line.Verb}): {LogText.Preview(text)}", HostInbox.MalformedKind);
                return;
            default:
                inbox.Error($"Host sent a malformed line (unknown verb '{LogText.Preview(line.Verb, 40)}'): {LogText.Preview(text)}", HostInbox.MalformedKind);
                return;
        }
    }

    private static bool TryParseId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;
}
