namespace Sortie.Engine.Host;

/// <summary>
/// What the reader thread hands to the main thread: messages, reports of bad lines, the loss.
/// Drained at the start of each frame. Bounded: past <see cref="MaxItems"/> waiting items a host
/// that floods the game loses its further lines (they are counted and said once drained).
/// </summary>
internal sealed class HostInbox
{
    public const int MaxItems = 10_000;
    public const string MalformedKind = "host malformed line";

    internal enum Kind { Message, Error, Lost }

    internal readonly record struct Item(Kind Kind, string Text, string Method = "", string Argument = "", string ErrorKind = "");

    private readonly object gate = new();
    private readonly Queue<Item> queue = new();
    private int queued;
    private long dropped;

    public int Count => Volatile.Read(ref queued);

    public void Message(string objectName, string method, string argument) => Add(new Item(Kind.Message, objectName, method, argument));

    public void Error(string text, string kind) => Add(new Item(Kind.Error, text, ErrorKind: kind));

    public void Lost(string reason) => Add(new Item(Kind.Lost, reason), always: true);

    /// <summary>Moves everything waiting into <paramref name="into"/>; the count of lines dropped since the last drain.</summary>
    public long DrainInto(List<Item> into)
    {
        lock (gate)
        {
            into.AddRange(queue);
            queue.Clear();
            queued = 0;
            long d = dropped;
            dropped = 0;
            return d;
        }
    }

    public bool WaitFor(int count, TimeSpan timeout)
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

    private void Add(in Item item, bool always = false)
    {
        lock (gate)
        {
            if (queue.Count >= MaxItems && !always)
            {
                dropped++;
                return;
            }
            queue.Enqueue(item);
            queued = queue.Count;
            Monitor.PulseAll(gate);
        }
    }
}
