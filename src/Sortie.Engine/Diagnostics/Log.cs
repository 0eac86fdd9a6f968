namespace Sortie.Engine.Diagnostics;

/// <summary>
/// The debug log: plain and error lines of bare text. Lines go to standard error, to the log file
/// once <see cref="OpenFile"/> has been called, and to every <see cref="LogCapture"/> open on the
/// calling flow. Thread-safe.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly AsyncLocal<LogCapture?> capture = new();

    /// <summary>Whether lines are echoed to standard error (tests may turn it off).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Writes a plain line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        capture.Value?.Add(level, text);
        string? failure = null;
        lock (gate)
        {
            if (EchoToStandardError)
                Console.Error.WriteLine(text);
            try
            {
                file?.WriteLine(text);
            }
            catch (IOException e)
            {
                // A full disk must not take the game down with it: go on without the file.
                failure = $"Log file closed after a failed write: {e.Message}";
                var broken = file!;
                file = null;
                try { broken.Dispose(); }
                catch (IOException) { }
            }
        }
        if (failure is not null)
            Write(LogLevel.Error, failure);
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
