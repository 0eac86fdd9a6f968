using System.Globalization;

namespace Sortie.Engine.Diagnostics;

/// <summary>
/// The debug log: plain and error lines of bare text. Lines go to standard error and to the log
/// file once <see cref="OpenFile"/> has been called, each with its time of day; and, bare and every
/// one, to each <see cref="LogCapture"/> open on the calling flow. An error line repeated past a
/// limit reaches standard error and the file only as counts (see <see cref="RepeatLimiter"/>), so a
/// flood cannot fill the disk, while captures still see every line. Whatever a line holds, it
/// reaches standard error and the file as one bounded line (<see cref="LogText.Line"/>). Thread-safe.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly AsyncLocal<LogCapture?> capture = new();
    private static readonly RepeatLimiter repeats = new();

    /// <summary>
    /// Error lines no open capture received: written on a flow that carries none (a work item queued
    /// without the flow), or into captures all closed (work that outlived the test that started it).
    /// Test runners watch it so that such a line cannot pass unseen.
    /// </summary>
    public static event Action<string>? UncapturedError;

    /// <summary>Whether lines are echoed to standard error (tests may turn it off).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Writes a plain line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Writes an error line that counts against <paramref name="kind"/> instead of its own text, for
    /// lines that differ only in what an outside peer sent (malformed lines, unknown names).
    /// </summary>
    public static void Error(string text, string kind) => Write(LogLevel.Error, text, kind);

    public static void Write(LogLevel level, string text) => Write(level, text, null);

    private static long linesWritten;

    /// <summary>Lines written in this process so far: a frame that wrote one made its text, which a frame of plain play never does.</summary>
    public static long LinesWritten => Interlocked.Read(ref linesWritten);

    private static void Write(LogLevel level, string text, string? kind)
    {
        Interlocked.Increment(ref linesWritten);
        if (capture.Value?.Add(level, text) != true && level == LogLevel.Error)
            UncapturedError?.Invoke(text);
        string? failure = null;
        lock (gate)
        {
            string? shown = level == LogLevel.Error ? repeats.Pass(kind ?? text, text) : text;
            if (shown is not null)
                failure = ToSinks(shown);
        }
        if (failure is not null)
            Write(LogLevel.Error, failure);
    }

    /// <summary>Writes under the lock; returns the error to log when the file failed.</summary>
    private static string? ToSinks(string text)
    {
        var line = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LogText.Line(text);
        if (EchoToStandardError)
            Console.Error.WriteLine(line);
        try
        {
            file?.WriteLine(line);
            return null;
        }
        catch (IOException e)
        {
            // A full disk must not take the game down with it: go on without the file.
            var broken = file!;
            file = null;
            try { broken.Dispose(); }
            catch (IOException) { }
            return $"Log file closed after a failed write: {e.Message}";
        }
    }

    /// <summary>Appends every later line to <paramref name="path"/>; a failure to open is itself logged.</summary>
    public static void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (gate)
            {
                file?.Dispose();
                file = writer;
            }
            // The lines carry the time of day; the date is said once, with the build that wrote them.
            Info($"Sortie {BuildVersion.Text}, log opened " + DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Cannot open log file {path}: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            foreach (var summary in repeats.Flush())
                ToSinks(summary);
            file?.Dispose();
            file = null;
        }
    }

    internal static LogCapture? CurrentCapture
    {
        get => capture.Value;
        set => capture.Value = value;
    }
}
