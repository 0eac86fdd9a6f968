using System.Globalization;
using Sortie.Engine.Core;

namespace Sortie.Engine.Host;

/// <summary>
/// A question to the host (a static field, the object a call returns) whose answer comes later.
/// Asking only queues a line; a routine yields the request and, once <see cref="IsDone"/>, reads
/// <see cref="Result"/> or <see cref="Error"/>. No frame ever waits for the host. Silence past
/// <see cref="HostInterop.ReplyTimeout"/> is a failure; that limit is real time, as the host's
/// pace has nothing to do with game time. Main thread only.
/// </summary>
public sealed class HostRequest : IAsyncOperation
{
    private readonly HostInterop? owner;
    private readonly HostReplies? replies;
    private readonly HostReplies.Reply? reply;
    private readonly long id;
    private readonly TimeSpan timeout;
    private HostObject? result;
    private string error = "";
    private bool done;

    /// <summary>A request that failed before it was asked (no host, a released object, a line not sent).</summary>
    internal HostRequest(string description, string error)
    {
        Description = description;
        this.error = error;
        done = true;
    }

    internal HostRequest(HostInterop owner, HostReplies replies, HostReplies.Reply reply, long id, string description, TimeSpan timeout)
    {
        this.owner = owner;
        this.replies = replies;
        this.reply = reply;
        this.id = id;
        this.timeout = timeout;
        Description = description;
    }

    /// <summary>What was asked, for log lines.</summary>
    public string Description { get; }

    public bool IsDone
    {
        get
        {
            if (!done) Poll();
            return done;
        }
    }

    float IAsyncOperation.Progress => IsDone ? 1f : 0f;

    /// <summary>Empty while waiting and on an answer; otherwise why there is none.</summary>
    public string Error => IsDone ? error : "";

    /// <summary>The object the host answered; null while waiting, when it answered none, or on failure.</summary>
    public HostObject? Result => IsDone ? result : null;

    private void Poll()
    {
        if (!reply!.Completed)
        {
            if (Environment.TickCount64 < reply.Deadline) return;
            replies!.Forget(id);
            // The answer may have come in between.
            if (!reply.Completed)
            {
                done = true;
                error = $"Host did not answer for {Description} within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s";
                return;
            }
        }
        done = true;
        if (reply.Error is { } refused) error = $"Host could not give {Description}: {refused}";
        else if (reply.IsObject) result = new HostObject(owner!, id, Description);
    }
}
