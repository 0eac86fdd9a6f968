namespace Sortie.Engine.Diagnostics;

/// <summary>
/// Collects the log lines written on the current execution flow (and flows started from it) until
/// disposed. Parallel tests each see only their own lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private readonly LogCapture? previous;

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

    internal void Add(LogLevel level, string text)
    {
        lock (gate) lines.Add(new LogLine(level, text));
        previous?.Add(level, text);
    }

    public void Dispose() => Log.CurrentCapture = previous;
}
