namespace Sortie.Engine.Host;

/// <summary>
/// Requests waiting for the host's answer, by id. The asking thread waits on its reply; the reader
/// thread completes it. A reply nobody asked for is refused, so a host cannot make the table grow.
/// </summary>
internal sealed class HostReplies
{
    internal sealed class Reply
    {
        public readonly ManualResetEventSlim Done = new();
        public bool IsObject;
        public string? Error;
    }

    private readonly Dictionary<long, Reply> pending = new();

    public Reply Expect(long id)
    {
        var reply = new Reply();
        lock (pending) pending[id] = reply;
        return reply;
    }

    /// <summary>Stops waiting for <paramref name="id"/> and frees its reply.</summary>
    public void Forget(long id, Reply reply)
    {
        lock (pending)
        {
            pending.Remove(id);
            // Disposed under the lock: completing sets it under the same lock.
            reply.Done.Dispose();
        }
    }

    /// <summary>Hands the answer to the waiting request; false when no request has that id.</summary>
    public bool Complete(long id, bool isObject, string? error)
    {
        lock (pending)
        {
            if (!pending.Remove(id, out var reply)) return false;
            reply.IsObject = isObject;
            reply.Error = error;
            reply.Done.Set();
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
                reply.Done.Set();
            }
            pending.Clear();
        }
    }
}
