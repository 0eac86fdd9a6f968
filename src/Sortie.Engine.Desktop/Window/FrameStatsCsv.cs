/*
 * Subscribes to the once-a-second event of FrameStats, so rows are written inside BeginFrame,
 * until Dispose closes the file and logs the summary. If the file cannot be opened, the error is
 * logged and the run continues without either.
 */
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Desktop.Window;

/// <summary>Writes each second of <see cref="FrameStats"/> as a CSV line (--stats FILE); at the end logs the run's median and 1% worst frame time.</summary>
internal sealed class FrameStatsCsv : IDisposable
{
    private readonly FrameStats stats;
    private readonly StreamWriter? writer;
    private readonly string path;

    public FrameStatsCsv(FrameStats stats, string path)
    {
        this.stats = stats;
        this.path = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(this.path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            writer = new StreamWriter(this.path, append: false) { AutoFlush = true };
            writer.WriteLine(FrameSecond.CsvHeader);
            // Subscribed only once the writer exists, which Write relies on.
            stats.SecondDone += Write;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Cannot write frame statistics to {this.path}: {e.Message}");
        }
    }

    private void Write(FrameSecond second)
    {
        // A failed row is logged and the next second tries again.
        try { writer!.WriteLine(second.ToCsv()); }
        catch (IOException e) { Log.Error($"Cannot write frame statistics to {path}: {e.Message}"); }
    }

    public void Dispose()
    {
        if (writer is null) return;
        // Unsubscribed before closing: writing to a disposed writer throws
        // ObjectDisposedException, which Write does not catch.
        stats.SecondDone -= Write;
        writer.Dispose();
        // Also counts frames of the last, unfinished second, which gets no row.
        var (median, worst, frames) = stats.Summary();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Frame statistics written to {path}: {frames} frames after {FrameStats.WarmUpSeconds:F0} s of warm-up, median {median:F2} ms, 1% worst {worst:F2} ms, 1% best {stats.BestPercent():F2} ms"));
    }
}
