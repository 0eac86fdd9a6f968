/*
 * Breaks the saving of settings at each step in turn, on a fake disk that counts steps, and checks
 * what a reopened store finds. A crash throws SimulatedCrash out of the store, while a failed step
 * throws an IOException that the store has to absorb. Fault steps are set relative to fs.Steps,
 * because the setup writes have already used some up.
 */
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

public sealed class SettingsDurabilityTests
{
    private const string Folder = "/data";
    private static readonly string SettingsPath = Path.Combine(Folder, SettingsStore.FileName);
    private static readonly string TempPath = SettingsPath + ".tmp";

    /// <summary>
    /// Leaves 3 and 2 safely on the fake disk, so each test has old values to fall back on.
    /// </summary>
    private static (FakeFileSystem fs, SettingsStore store) StoreWithProgress()
    {
        var fs = new FakeFileSystem();
        var store = SettingsStore.Open(Folder, fs);
        store.SetInt("UnlockedLevels", 3);
        store.SetInt("CurrentLevel", 2);
        return (fs, store);
    }

    [Fact]
    public void ACrashAtAnyStepOfAWriteLeavesTheOldOrTheNewValues()
    {
        var interrupted = new List<string>();
        // Has no upper limit: it ends at the first step number beyond the write's last step, when
        // SetInt returns without a crash.
        for (int step = 1; ; step++)
        {
            var (fs, store) = StoreWithProgress();
            // If the setup took 10 steps, step = 3 crashes at step 13, the third of this write.
            fs.CrashAt = fs.Steps + step;
            bool crashed = false;
            // LastStep is read after the exception has unwound, so a file step taken by cleanup
            // code on the way out would put its own name in the list.
            try { store.SetInt("CurrentLevel", 7); }
            catch (SimulatedCrash) { crashed = true; interrupted.Add(fs.LastStep); }
            // Drops bytes that were never flushed and clears the planned crash, so that reopening
            // can take steps of its own.
            fs.PowerLoss();

            using var log = LogCapture.Start();
            var reopened = SettingsStore.Open(Folder, fs);
            Assert.Empty(log.Errors);
            Assert.Equal(3, reopened.GetInt("UnlockedLevels"));
            Assert.False(fs.FileExists(TempPath));
            if (!crashed)
            {
                Assert.Equal(7, reopened.GetInt("CurrentLevel"));
                break;
            }
            // The rename is the last step: until it has happened, the old file stands.
            Assert.Equal(2, reopened.GetInt("CurrentLevel"));
        }
        // The order matters: flushing before the move means the new name never points at bytes a
        // power loss can take away.
        Assert.Equal(["create", "write", "flush", "close", "move"], interrupted);
    }

    [Fact]
    public void AFailedWriteKeepsTheValueInMemoryTheOldFileWholeAndSaysSoOnce()
    {
        TestErrors.Expect("No space left on device");
        var steps = new[] { "create", "write", "flush", "close", "move" };
        for (int step = 1; step <= steps.Length; step++)
        {
            var (fs, store) = StoreWithProgress();
            var before = fs.Get(SettingsPath);
            using var log = LogCapture.Start();

            // A fault hits only the one step whose number matches; later steps, such as removing
            // the temporary file, work again.
            fs.FailAt = fs.Steps + step;
            store.SetInt("CurrentLevel", 7);
            Assert.Equal(steps[step - 1], fs.FailedStep);
            Assert.Equal(7, store.GetInt("CurrentLevel"));
            Assert.Equal(before, fs.Get(SettingsPath));
            Assert.False(fs.FileExists(TempPath));
            var error = Assert.Single(log.Errors);
            Assert.Contains("cannot write", error);

            // Makes the very next step fail, so a second write is lost too. It must not add
            // another error line.
            fs.FailAt = fs.Steps + 1;
            store.SetInt("UnlockedLevels", 4);
            Assert.Single(log.Errors);

            // The next write that gets through carries every change made meanwhile.
            store.SetInt("Other", 1);
            var reopened = SettingsStore.Open(Folder, fs);
            // 7 and 4 come from the two failed writes, and 1 from the write that got through.
            Assert.Equal((7, 4, 1), (reopened.GetInt("CurrentLevel"), reopened.GetInt("UnlockedLevels"), reopened.GetInt("Other")));
            Assert.Single(log.Errors);
        }
    }

    [Fact]
    public void AnUnusableFolderGivesOneErrorLineAndAStoreInMemory()
    {
        TestErrors.Expect("Saved settings: cannot use the folder");
        var fs = new FakeFileSystem { CreateDirectoryFault = _ => new UnauthorizedAccessException("Access denied") };
        using var log = LogCapture.Start();

        var store = SettingsStore.Open(Folder, fs);
        store.SetInt("CurrentLevel", 5);

        // A null path is how the store shows that it has no file behind it.
        Assert.Null(store.FilePath);
        Assert.Equal(5, store.GetInt("CurrentLevel"));
        Assert.Contains("kept in memory", Assert.Single(log.Errors));
        Assert.Empty(fs.Names);
    }

    [Fact]
    public void AnUnreadableFileIsReportedSetAsideAndPlayStartsFromDefaults()
    {
        TestErrors.Expect("are damaged (Input/output error)");
        var fs = new FakeFileSystem();
        fs.Put(SettingsPath, "whatever"u8.ToArray());
        // Only ReadAllBytes fails. Moving still works, so the file can be set aside unread, and
        // Get below looks past the fault.
        fs.ReadFault = _ => new IOException("Input/output error");
        using var log = LogCapture.Start();

        // The fixed clock makes the name of the set-aside file predictable: 03:04:05 becomes
        // T030405Z.
        var store = SettingsStore.Open(Folder, fs, () => new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        Assert.Contains("Input/output error", Assert.Single(log.Errors));
        Assert.Equal("whatever"u8.ToArray(), fs.Get(Path.Combine(Folder, "settings.corrupt-20240102T030405Z.txt")));
        Assert.Equal(0, store.GetInt("CurrentLevel"));
    }
}
