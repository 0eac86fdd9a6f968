namespace Sortie.Engine.Diagnostics;

/// <summary>
/// Collects the log lines written on the current execution flow (and flows started from it) until
/// disposed. Parallel tests each see only their own lines. A line that reaches a disposed capture
/// (from work still running) goes to the capture it was opened inside, if that one is still open.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private readonly LogCapture? previous;
    private volatile bool closed;

    private LogCapture()
    {
        previous = Log.CurrentCapture;
        Log.CurrentCapture = this;
    }

    public static LogCapture Start() => new();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    /// <summary>False when neither this capture nor one it was opened inside is still open.</summary>
    internal bool Add(LogLevel level, string text)
    {
        bool taken = false;
        if (!closed)
        {
            lock (gate) lines.Add(new LogLine(level, text));
            taken = true;
        }
        return (previous?.Add(level, text) ?? false) || taken;
    }

    public void Dispose()
    {
        closed = true;
        Log.CurrentCapture = previous;
    }
}
