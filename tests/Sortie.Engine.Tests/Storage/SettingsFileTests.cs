/*
 * Runs SettingsStore against real files to pin down its text format, what survives reopening and
 * how it treats damage. Most tests set values or write raw file content, open the folder again and
 * compare the values, the files left behind and the errors caught by LogCapture. Setters save at
 * once, so no test closes or flushes a store before reopening. Open may repair the folder by
 * removing a temp file or setting a damaged file aside, while ReadOnlyCopy must leave it
 * untouched. When the disk cannot be used, the store still has to work from memory after a single
 * error.
 */
using System.Text;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

/// <summary>The store against the real disk, each test in a folder of its own.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no two share this
    /// folder. It is only a path at first; tests that write a file before opening a store create it
    /// themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sortie-tests", Guid.NewGuid().ToString("N"));

    private string SettingsPath => Path.Combine(folder, SettingsStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesAndAwkwardKeysSurviveReopening()
    {
        string[] keys =
        [
            "CurrentLevel", "", "a=b", "=", @"back\slash", @"\u0041", "line\nbreak", "cr\r", "tab\t", "\0",
            "ünïcode 漢字 🚀", "\uD800 lone surrogate", " padded ", "end", SettingsFormat.Header,
        ];
        // Fifteen keys cycle through five values, so the sixth key gets int.MinValue again and
        // both ends of the range are covered.
        int[] values = [int.MinValue, int.MaxValue, -1, 0, 1];
        // Neither folder level exists yet; Open has to create both.
        var store = SettingsStore.Open(Path.Combine(folder, "nested", "deeper"));
        for (int i = 0; i < keys.Length; i++)
            store.SetInt(keys[i], values[i % values.Length]);
        store.SetInt("Gone", 9);
        store.DeleteKey("Gone");

        // Capture starts after the writes, so the empty error list speaks for the reopening alone.
        using var log = LogCapture.Start();
        var reopened = SettingsStore.Open(Path.Combine(folder, "nested", "deeper"));

        Assert.Empty(log.Errors);
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.True(reopened.HasKey(keys[i]), keys[i]);
            Assert.Equal(values[i % values.Length], reopened.GetInt(keys[i]));
        }
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(0, reopened.GetInt("Gone"));
    }

    [Fact]
    public void TheFileIsTheDocumentedTextAndReadsBackWhenEditedOnAnotherSystem()
    {
        var store = SettingsStore.Open(folder);
        store.SetInt("UnlockedLevels", 4);
        store.SetInt("CurrentLevel", 3);

        // UnlockedLevels was set first yet comes second, so the file does not keep the order of
        // setting. The build stamp precedes the settings.
        Assert.Equal($"sortie-settings 1\nWrittenBy=\"{BuildVersion.Text}\"\nCurrentLevel=3\nUnlockedLevels=4\nend\n", File.ReadAllText(SettingsPath));
        // The temp file used while saving must be gone by now.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));

        // Carriage returns before the line feeds and a missing build stamp are both accepted.
        File.WriteAllText(SettingsPath, "sortie-settings 1\r\nCurrentLevel=-5\r\nend\r\n");
        Assert.Equal(-5, SettingsStore.Open(folder).GetInt("CurrentLevel"));
    }

    [Fact]
    public void EachSaveStampsTheBuildThatWroteTheFileWhichIsNoSetting()
    {
        // An older build's file has no stamp, and a hand-edited one (as a number, too) is not a setting.
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsPath, "sortie-settings 1\nCurrentLevel=2\nend\n");
        using var log = LogCapture.Start();
        var old = SettingsStore.Open(folder);
        Assert.Null(old.WrittenBy);
        // One change rewrites the whole file, which adds the stamp and must carry the untouched
        // CurrentLevel along.
        old.SetInt("UnlockedLevels", 3);

        var reopened = SettingsStore.Open(folder);
        Assert.Equal(BuildVersion.Text, reopened.WrittenBy);
        Assert.Equal(2, reopened.GetInt("CurrentLevel"));
        // The stamp is reachable only through WrittenBy: as a key it reads as absent, and both
        // setters refuse it.
        Assert.False(reopened.HasKey(SettingsStore.WrittenByKey));
        Assert.Throws<ArgumentException>(() => reopened.SetInt(SettingsStore.WrittenByKey, 1));
        Assert.Throws<ArgumentException>(() => reopened.SetString(SettingsStore.WrittenByKey, "0.0.1"));

        // A number where the stamp's text belongs counts as no stamp rather than damage, hence the
        // empty error list at the end.
        File.WriteAllText(SettingsPath, "sortie-settings 1\nWrittenBy=7\nend\n");
        var edited = SettingsStore.Open(folder);
        Assert.Null(edited.WrittenBy);
        Assert.False(edited.HasKey(SettingsStore.WrittenByKey));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TextValuesSitBesideIntegersAndSurviveReopening()
    {
        string[] texts = ["key:W - pad:South", "", "\"quoted\"", "a=b\\c", "line\nbreak", "漢字 🚀", "\"", "-"];
        var store = SettingsStore.Open(folder);
        store.SetInt("CurrentLevel", 3);
        for (int i = 0; i < texts.Length; i++)
            store.SetString("T" + i, texts[i]);
        store.SetString("Flip", "text");
        store.SetInt("Flip", 7);   // a key holds one value, the last one set

        using var log = LogCapture.Start();
        var reopened = SettingsStore.Open(folder);

        Assert.Empty(log.Errors);
        Assert.Equal(3, reopened.GetInt("CurrentLevel"));
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], reopened.GetString("T" + i));
        Assert.Equal(7, reopened.GetInt("Flip"));
        Assert.Null(reopened.GetString("Flip"));
        // Asking for text under an integer key gives null, not the number as text.
        Assert.Null(reopened.GetString("CurrentLevel"));
        Assert.Contains("T0=\"key:W - pad:South\"\n", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void AStaleTempFileFromACrashIsIgnoredAndRemoved()
    {
        SettingsStore.Open(folder).SetInt("CurrentLevel", 2);
        // A save cut off in the middle of a value. Open must neither read this file nor report it,
        // since the settings file beside it is complete.
        File.WriteAllText(SettingsPath + ".tmp", "sortie-settings 1\nCurrentLevel=");
        using var log = LogCapture.Start();

        var store = SettingsStore.Open(folder);

        Assert.Empty(log.Errors);
        Assert.Equal(2, store.GetInt("CurrentLevel"));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    public static TheoryData<string, byte[], string, string> DamagedFiles => new()
    {
        { "empty", [], "missing header", "" },
        { "not text", [0xC3, 0x28, 0xFF, 0xFE], "not UTF-8", "" },
        { "no header", "CurrentLevel=3\nend\n"u8.ToArray(), "missing header", "CurrentLevel=3" },
        { "newer version", "sortie-settings 2\nCurrentLevel=3\nend\n"u8.ToArray(), "version '2'", "" },
        { "cut short", "sortie-settings 1\nA=5\nCurrentLevel=1"u8.ToArray(), "cut short", "A=5" },
        { "cut in a line", "sortie-settings 1\nA=5\nUnlock"u8.ToArray(), "cut short", "A=5" },
        { "not a number", "sortie-settings 1\nCurrentLevel=three\nA=1\nend\n"u8.ToArray(), "line 2", "A=1" },
        { "too big", "sortie-settings 1\nCurrentLevel=2147483648\nend\n"u8.ToArray(), "line 2", "" },
        { "no value", "sortie-settings 1\nCurrentLevel\nend\n"u8.ToArray(), "line 2", "" },
        { "bad escape", "sortie-settings 1\nA=1\nCur\\xrent=3\nend\n"u8.ToArray(), "line 3", "A=1" },
        { "short escape", "sortie-settings 1\n\\u12=3\nend\n"u8.ToArray(), "line 2", "" },
        { "key twice", "sortie-settings 1\nA=1\nA=2\nend\n"u8.ToArray(), "twice on line 3", "A=1" },
        { "a damaged byte", [.. "sortie-settings 1\nA=1\nB="u8.ToArray(), 0xFF, .. "\nCurrentLevel=4\nend\n"u8.ToArray()], "line 3 is not UTF-8", "A=1 CurrentLevel=4" },
        { "text after the end", "sortie-settings 1\nA=1\nend\nA=7\n"u8.ToArray(), "after the end", "A=1" },
        { "key twice as text", "sortie-settings 1\nA=1\nA=\"x\"\nend\n"u8.ToArray(), "twice on line 3", "A=1" },
        { "unclosed text", "sortie-settings 1\nA=\"x\nCurrentLevel=2\nend\n"u8.ToArray(), "line 2", "CurrentLevel=2" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsReportedOnceSetAsideAndItsSoundEntriesKept(string name, byte[] content, string reason, string kept)
    {
        TestErrors.Expect("are damaged (");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SettingsPath, content);
        using var log = LogCapture.Start();

        var store = SettingsStore.Open(folder);

        var error = Assert.Single(log.Errors);
        Assert.Contains(reason, error);
        Assert.Contains(SettingsPath, error);
        // "A=1 CurrentLevel=4" becomes two pairs. An empty string yields none, because empty parts
        // are removed before splitting at the equals sign.
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('=')).ToDictionary(e => e[0], e => int.Parse(e[1]));
        // Both keys are checked in every row, so an entry that should have been lost is noticed as
        // well; a lost key must read as 0, which is also the dictionary's default.
        foreach (var key in new[] { "A", "CurrentLevel" })
        {
            Assert.Equal(expected.ContainsKey(key), store.HasKey(key));
            Assert.Equal(expected.GetValueOrDefault(key), store.GetInt(key));
        }
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.corrupt-*.txt"));
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The sound entries are on disk again at once, the damage is not.
        Assert.Equal(expected.Count > 0, File.Exists(SettingsPath));
        // The rewritten file must be sound: opening it again may not add a second error, which the
        // last assertion checks, using the row's name as its message.
        var reopened = SettingsStore.Open(folder);
        Assert.All(expected, e => Assert.Equal(e.Value, reopened.GetInt(e.Key)));
        Assert.True(log.Errors.Count() == 1, name);
    }

    [Fact]
    public void AReadOnlyCopyTakesTheChosenEntriesAndLeavesTheFolderAsItWas()
    {
        // A folder that does not exist gives an empty copy and must not be created by the reading.
        var missing = SettingsStore.ReadOnlyCopy(folder, _ => true);
        Assert.False(missing.HasKey("CurrentLevel"));
        Assert.False(Directory.Exists(folder));

        var store = SettingsStore.Open(folder);
        store.SetInt("Keep.Number", 3);
        store.SetString("Keep.Text", "x");
        store.SetInt("CurrentLevel", 5);
        var before = File.ReadAllBytes(SettingsPath);

        var copy = SettingsStore.ReadOnlyCopy(folder, key => key.StartsWith("Keep.", StringComparison.Ordinal));
        // Changes to the copy stay in memory. The next read from disk still finds 3, and the
        // file's bytes are compared at the end.
        copy.SetInt("Keep.Number", 4);
        copy.SetInt("UnlockedLevels", 9);

        Assert.Equal(3, SettingsStore.ReadOnlyCopy(folder, _ => true).GetInt("Keep.Number"));
        Assert.Equal("x", copy.GetString("Keep.Text"));
        Assert.False(copy.HasKey("CurrentLevel"));
        Assert.False(copy.HasKey(SettingsStore.WrittenByKey));
        Assert.Null(copy.FilePath);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void AReadOnlyCopyOfADamagedFileSaysSoOnceAndNeitherMovesNorRewritesIt()
    {
        TestErrors.Expect("are damaged (");
        Directory.CreateDirectory(folder);
        var content = "sortie-settings 1\nA=5\nCurrentLevel=1"u8.ToArray();
        File.WriteAllBytes(SettingsPath, content);
        using var log = LogCapture.Start();

        var copy = SettingsStore.ReadOnlyCopy(folder, _ => true);

        Assert.Contains("cut short", Assert.Single(log.Errors));
        Assert.Equal(5, copy.GetInt("A"));
        // Open would set this file aside and write A=5 back; the copy takes the same sound entry
        // but leaves the damaged file alone in the folder.
        Assert.Equal([SettingsPath], Directory.GetFiles(folder));
        Assert.Equal(content, File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsSaidAtStartAndOnlyOnce()
    {
        TestErrors.Expect("is a folder, not a file");
        // Creates a folder under the settings file's own name, so the file can be neither read nor
        // written.
        Directory.CreateDirectory(SettingsPath);
        using var log = LogCapture.Start();

        var store = SettingsStore.Open(folder);
        Assert.Contains("is a folder", Assert.Single(log.Errors));
        // Neither change can reach the disk, yet neither may log again; the values are held in
        // memory.
        store.SetInt("CurrentLevel", 2);
        store.SetInt("CurrentLevel", 3);

        Assert.Single(log.Errors);
        Assert.Equal(3, store.GetInt("CurrentLevel"));
    }

    [Fact]
    public void AnOversizedFileIsDamagedAndNotRead()
    {
        TestErrors.Expect("is over the limit of 1048576); set aside");
        Directory.CreateDirectory(folder);
        using (var file = new StreamWriter(SettingsPath))
        {
            file.Write("sortie-settings 1\n");
            // An entry takes 14 bytes, so passing the limit needs about 75,000 of them. The writer
            // buffers, so the stream's length lags behind and the file ends somewhat larger than
            // the check suggests. Header, entries and end line are all well formed, leaving size
            // as the only fault.
            for (int i = 0; file.BaseStream.Length <= SettingsStore.MaxFileBytes; i++)
                file.Write($"Key{i:D8}=1\n");
            file.Write("end\n");
        }
        using var log = LogCapture.Start();

        var store = SettingsStore.Open(folder);

        Assert.Contains("over the limit", Assert.Single(log.Errors));
        // Other damaged files give up their sound entries, but here even the first one is absent
        // because the content is not read.
        Assert.False(store.HasKey("Key00000000"));
        Assert.False(File.Exists(SettingsPath));
        store.SetInt("CurrentLevel", 1);
        // The next save starts a small new file, with nothing of the old one carried over.
        Assert.True(new FileInfo(SettingsPath).Length < 100);
    }

    [Fact]
    public void ASecondCorruptFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        TestErrors.Expect("are damaged (missing header");
        // A fixed clock gives both set-aside files the same time in their names, forcing the
        // second to take the suffix -2.
        var noon = () => new DateTime(2024, 1, 2, 12, 0, 0, DateTimeKind.Utc);
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsPath, "first");
        SettingsStore.Open(folder, DiskFileSystem.Instance, noon);
        // The path is free again: "first" has no header and no entries, so the file was moved
        // aside and nothing was written back.
        File.WriteAllText(SettingsPath, "second");
        SettingsStore.Open(folder, DiskFileSystem.Instance, noon);

        Assert.Equal("first", File.ReadAllText(Path.Combine(folder, "settings.corrupt-20240102T120000Z.txt")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(folder, "settings.corrupt-20240102T120000Z-2.txt")));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedLeavesTheStoreInMemory()
    {
        TestErrors.Expect("Saved settings: cannot use the folder");
        Directory.CreateDirectory(folder);
        // A regular file cannot have children, so creating a folder beneath it fails whatever
        // rights the user has.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        using var log = LogCapture.Start();

        var store = SettingsStore.Open(Path.Combine(blocker, "sortie"));
        store.SetInt("CurrentLevel", 4);

        Assert.Single(log.Errors);
        Assert.Equal(4, store.GetInt("CurrentLevel"));
        // A null path marks a store that has nowhere to save, which is why SetInt above added no
        // second error.
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void TheInMemoryStoreReadsMissingKeysAsZero()
    {
        var store = new SettingsStore();
        Assert.Equal(0, store.GetInt("CurrentLevel"));
        // A stored 0 and a missing key both read as 0; HasKey is what tells them apart.
        store.SetInt("CurrentLevel", 0);
        Assert.True(store.HasKey("CurrentLevel"));
        store.DeleteKey("CurrentLevel");
        Assert.False(store.HasKey("CurrentLevel"));
    }
}
