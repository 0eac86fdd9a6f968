namespace Sortie.Engine.Host;

/// <summary>
/// Requests waiting for the host's answer, by id. Nobody blocks on a reply: the reader thread
/// completes it and the main thread polls it (<see cref="HostRequest"/>). A reply nobody asked for
/// is refused, and requests nobody polls are swept once past their deadline, so a host can make the
/// table grow neither by answering nor by staying silent.
/// </summary>
internal sealed class HostReplies
{
    internal sealed class Reply(long deadline)
    {
        /// <summary>When the request is given up (<see cref="Environment.TickCount64"/>).</summary>
        public readonly long Deadline = deadline;
        private volatile bool completed;
        public bool IsObject;
        public string? Error;

        /// <summary>True once answered (or failed); the fields are written before it turns true.</summary>
        public bool Completed
        {
            get => completed;
            set => completed = value;
        }
    }

    private readonly Dictionary<long, Reply> pending = new();

    public Reply Expect(long id, long deadline)
    {
        var reply = new Reply(deadline);
        lock (pending)
        {
            SweepExpired();
            pending[id] = reply;
        }
        return reply;
    }

    /// <summary>Stops waiting for <paramref name="id"/>.</summary>
    public void Forget(long id)
    {
        lock (pending) pending.Remove(id);
    }

    /// <summary>Hands the answer to the waiting request; false when no request has that id.</summary>
    public bool Complete(long id, bool isObject, string? error)
    {
        lock (pending)
        {
            if (!pending.Remove(id, out var reply)) return false;
            reply.IsObject = isObject;
            reply.Error = error;
            reply.Completed = true;
            return true;
        }
    }

    /// <summary>Ends every wait with <paramref name="error"/>.</summary>
    public void FailAll(string error)
    {
        lock (pending)
        {
            foreach (var reply in pending.Values)
            {
                reply.Error = error;
                reply.Completed = true;
            }
            pending.Clear();
        }
    }

    public int Count
    {
        get { lock (pending) return pending.Count; }
    }

    // Under the lock. The few entries a game keeps make a scan cheaper than an ordered index.
    private void SweepExpired()
    {
        long now = Environment.TickCount64;
        List<long>? expired = null;
        foreach (var (id, reply) in pending)
            if (now >= reply.Deadline) (expired ??= new()).Add(id);
        if (expired is null) return;
        foreach (var id in expired) pending.Remove(id);
    }
}
