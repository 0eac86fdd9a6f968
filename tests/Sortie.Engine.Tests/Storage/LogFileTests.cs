using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

[CollectionDefinition(nameof(LogFileTests), DisableParallelization = true)]
public sealed class LogFileCollection;

/// <summary>The log file is one per process, so these tests run alone.</summary>
[Collection(nameof(LogFileTests))]
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sortie-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EachRunLogsBareLinesToAFreshFileAndKeepsThePreviousRun()
    {
        TestErrors.Expect("first run failed");
        DataFolder.OpenLog(folder);
        Log.Info("first run");
        Log.Error("first run failed");
        DataFolder.OpenLog(folder);
        Log.Info("second run");
        Log.CloseFile();

        var current = File.ReadAllLines(Path.Combine(folder, DataFolder.LogFileName));
        var previous = File.ReadAllLines(Path.Combine(folder, DataFolder.PreviousLogFileName));
        Assert.Contains("second run", current);
        Assert.DoesNotContain("first run", current);
        Assert.Equal(["first run", "first run failed"], previous.Where(l => l.StartsWith("first", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFullDiskClosesTheLogFileInsteadOfStoppingTheGame()
    {
        TestErrors.Expect("Log file closed after a failed write");
        if (!File.Exists("/dev/full")) return;
        using var log = LogCapture.Start();
        Log.OpenFile("/dev/full");

        Log.Info("nowhere to go");
        Log.Info("still running");

        Assert.Contains("Log file closed after a failed write", Assert.Single(log.Errors));
        Assert.Contains("still running", log.Texts);
    }
}
