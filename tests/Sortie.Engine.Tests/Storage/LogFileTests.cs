/*
 * Checks the process-wide log file by logging through Log, closing the file and reading it back
 * from disk. A test opens the file with DataFolder.OpenLog in its own temporary folder, or with
 * Log.OpenFile on a device, and Texts strips the time from what was written. LogCapture gathers
 * the same events in memory, so a test can compare what was logged with what reached the file.
 * Errors that a test provokes are announced beforehand through TestErrors.Expect.
 */
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

/// <summary>
/// The shared name binds this definition to the Collection attribute on the test class; if the two
/// differ, the ban on parallel runs no longer covers these tests.
/// </summary>
[CollectionDefinition(nameof(LogFileTests), DisableParallelization = true)]
public sealed class LogFileCollection;

/// <summary>The log file is one per process, so these tests run alone.</summary>
[Collection(nameof(LogFileTests))]
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sortie-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Close before deleting: an open file can block the delete on some systems, and the next
        // test would otherwise start with this test's file still open.
        Log.CloseFile();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // Each line in the file starts with its time of day.
    private static readonly System.Text.RegularExpressions.Regex timed = new(@"^\d\d:\d\d:\d\d\.\d\d\d (.*)$");

    /// <summary>
    /// Fails on any line without a time, so a line break that slipped through unescaped is caught
    /// here too. "12:00:00.000 first run" comes back as "first run".
    /// </summary>
    private static string[] Texts(string path) => File.ReadAllLines(path).Select(l =>
    {
        var m = timed.Match(l);
        Assert.True(m.Success, l);
        return m.Groups[1].Value;
    }).ToArray();

    [Fact]
    public void EachRunLogsTimedLinesToAFreshFileAndKeepsThePreviousRun()
    {
        TestErrors.Expect("first run failed");
        DataFolder.OpenLog(folder);
        Log.Info("first run");
        Log.Error("first run failed");
        // Opening again while the first file is still open must move that run to the previous log.
        DataFolder.OpenLog(folder);
        Log.Info("second run");
        Log.CloseFile();

        var current = Texts(Path.Combine(folder, DataFolder.LogFileName));
        var previous = Texts(Path.Combine(folder, DataFolder.PreviousLogFileName));
        Assert.StartsWith($"Sortie {BuildVersion.Text}, log opened ", current[0]);
        Assert.Equal(DataFolder.Places(folder), current[1..6]);
        Assert.Contains(Path.Combine(folder, "screenshots"), current[3]);
        Assert.Equal("REPLAYS: " + Path.Combine(folder, "replays"), current[5]);
        Assert.Contains("second run", current);
        Assert.DoesNotContain("first run", current);
        Assert.Equal(["first run", "first run failed"], previous.Where(l => l.StartsWith("first", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFullDiskClosesTheLogFileInsteadOfStoppingTheGame()
    {
        TestErrors.Expect("Log file closed after a failed write");
        // On Linux every write to this device fails for lack of space. Where it is absent, the
        // test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var log = LogCapture.Start();
        Log.OpenFile("/dev/full");

        Log.Info("nowhere to go");
        Log.Info("still running");

        // Two lines were logged but only one error is allowed: once closed, the file is not tried
        // again.
        Assert.Contains("Log file closed after a failed write", Assert.Single(log.Errors));
        Assert.Contains("still running", log.Texts);
    }

    [Fact]
    public void OutsideTextCannotForgeALineAndAFloodBecomesCounts()
    {
        TestErrors.Expect("Host said fail");
        TestErrors.Expect("flood line");
        using var log = LogCapture.Start();
        DataFolder.OpenLog(folder);
        // The tab and line feed must end up as visible \t and \n, or the second half would start a
        // line of its own.
        Log.Error("Host said " + LogText.Preview("fail\t777\tfake\nLoaded scene Evil"));
        var flood = Enumerable.Range(0, 5_000).Select(i => $"flood line {i} " + new string('x', 1000)).ToList();
        foreach (var line in flood)
            Log.Error(line, "test flood");
        Log.CloseFile();

        var written = Texts(Path.Combine(folder, DataFolder.LogFileName));
        Assert.DoesNotContain(written, l => l.StartsWith("Loaded scene", StringComparison.Ordinal));
        Assert.Contains(@"Host said fail\t777\tfake\nLoaded scene Evil", written);
        var floodLines = written.Where(l => l.Contains("flood line", StringComparison.Ordinal)).ToList();
        // The first lines, then a count at 10, 100 and 1,000 held back, and the rest when the file closes.
        Assert.Equal(RepeatLimiter.FirstLines + 4, floodLines.Count);
        // The closing count covers everything held back, not just what came after the count at
        // 1,000.
        Assert.StartsWith($"{5_000 - RepeatLimiter.FirstLines} more lines like this were not written", floodLines[^1]);
        // Tests read every line, whatever reached the file.
        Assert.Equal(flood.Count, log.Errors.Count(e => e.StartsWith("flood line", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryEventIsOneBoundedLineInTheFileWhateverItHolds()
    {
        TestErrors.Expect("raw ");
        DataFolder.OpenLog(folder);
        foreach (var text in Sortie.Tests.Shared.HostileText.Samples)
            Log.Error("raw " + text);
        Log.Info("after\\them");
        Log.CloseFile();

        // Skips the opening line and the place lines, leaving one line per sample plus the final
        // Info; the indexes below follow the order of the samples.
        var written = Texts(Path.Combine(folder, DataFolder.LogFileName)).Skip(1 + DataFolder.Places(folder).Length).ToList();
        Assert.Equal(Sortie.Tests.Shared.HostileText.Samples.Length + 1, written.Count);
        Assert.All(written, l => Assert.False(l.Any(char.IsControl), l));
        Assert.All(written, l => Assert.True(l.Length <= LogText.MaxLineLength + 40, $"{l.Length} characters"));
        Assert.Equal(@"raw evil\nLoaded scene Fake\r\n12:00:00.000 forged", written[0]);
        Assert.Equal(@"raw nul\u0000\u0000\u0000end", written[1]);
        // Backslashes are left alone: text made safe before it was logged is not escaped twice.
        Assert.Equal(@"after\them", written[^1]);
    }
}
