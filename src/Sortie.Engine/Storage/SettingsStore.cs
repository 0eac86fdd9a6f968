using System.Globalization;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Storage;

/// <summary>
/// Saved settings: a persistent key-value store of integers and texts. A missing key reads 0 (or null text).
/// Every write is durable and atomic; a damaged file is reported once and set aside, and play goes on with its
/// sound entries.
/// Thread-safe; each change writes the whole file before the call returns.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The settings file in the data folder.</summary>
    public const string FileName = "settings.txt";

    /// <summary>Largest settings file read; a larger one is damaged (a few keys take a few hundred bytes).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The entry each save stamps with the build that wrote the file (<see cref="BuildVersion.Text"/>); it is
    /// the store's own, not a setting: reading it gives <see cref="WrittenBy"/>, and it cannot be set.
    /// </summary>
    public const string WrittenByKey = "WrittenBy";

    private const string TempSuffix = ".tmp";

    private readonly object gate = new();
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly IFileSystem? files;
    private readonly Func<DateTime> clock = () => DateTime.UtcNow;
    private bool writeFailing;

    /// <summary>A store kept only in memory (tests, or when no data folder is usable).</summary>
    public SettingsStore() { }

    private SettingsStore(IFileSystem files, string path, Func<DateTime> clock)
    {
        this.files = files;
        this.clock = clock;
        FilePath = path;
    }

    /// <summary>The file behind the store; null when it lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The build that last wrote the file as it was opened, or null (no file, or one from before the stamp).</summary>
    public string? WrittenBy { get; private set; }

    /// <summary>
    /// Opens the store kept in <see cref="FileName"/> under <paramref name="dataDirectory"/>, creating
    /// the folder when needed. Never throws for file trouble: an unusable folder gives an error line and
    /// a store in memory, as does a folder where the file should be; a damaged or oversized file gives
    /// one error line, is renamed to "settings.corrupt-&lt;time&gt;.txt", and its sound entries (if any)
    /// are kept and written back at once.
    /// </summary>
    public static SettingsStore Open(string dataDirectory) => Open(dataDirectory, DiskFileSystem.Instance);

    internal static SettingsStore Open(string dataDirectory, IFileSystem files, Func<DateTime>? clock = null)
    {
        try
        {
            files.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Saved settings: cannot use the folder {dataDirectory} ({e.Message}); settings are kept in memory only");
            return new SettingsStore();
        }
        var store = new SettingsStore(files, Path.Combine(dataDirectory, FileName), clock ?? (() => DateTime.UtcNow));
        store.Load();
        return store;
    }

    /// <summary>
    /// A store in memory holding the entries of the settings file under <paramref name="dataDirectory"/>
    /// whose keys <paramref name="include"/> accepts: for a run that plays with the player's choices but must
    /// leave their file as it is. Nothing on disk is created, written or moved; a damaged file gives one
    /// error line and its sound entries, a missing one an empty store.
    /// </summary>
    public static SettingsStore ReadOnlyCopy(string dataDirectory, Func<string, bool> include) =>
        ReadOnlyCopy(dataDirectory, include, DiskFileSystem.Instance);

    internal static SettingsStore ReadOnlyCopy(string dataDirectory, Func<string, bool> include, IFileSystem files)
    {
        var copy = new SettingsStore();
        var path = Path.Combine(dataDirectory, FileName);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string? problem;
        try
        {
            if (!files.FileExists(path)) return copy;
            problem = ReadEntries(files, path, values, texts);
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = e.Message;
        }
        if (problem is not null)
            Log.Error($"Saved settings {path} are damaged ({problem}); read only for this run and left in place");
        foreach (var (key, value) in values)
            if (key != WrittenByKey && include(key)) copy.values[key] = value;
        foreach (var (key, value) in texts)
            if (key != WrittenByKey && include(key)) copy.texts[key] = value;
        return copy;
    }

    public int GetInt(string key)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : 0;
    }

    public void SetInt(string key, int value)
    {
        RefuseStamp(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            texts.Remove(key);
            values[key] = value;
            Save();
        }
    }

    /// <summary>The text saved under <paramref name="key"/>; null when there is none or the key holds an integer.</summary>
    public string? GetString(string key)
    {
        lock (gate) return texts.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Saves a text under <paramref name="key"/>, replacing an integer saved there.</summary>
    public void SetString(string key, string value)
    {
        RefuseStamp(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (texts.TryGetValue(key, out var old) && old == value) return;
            values.Remove(key);
            texts[key] = value;
            Save();
        }
    }

    /// <summary>Every integer and text entry as it is now (not the store's own stamp), in key order.</summary>
    public (KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Texts) Snapshot()
    {
        lock (gate)
        {
            var ints = values.ToArray();
            var strings = texts.ToArray();
            Array.Sort(ints, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            Array.Sort(strings, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return (ints, strings);
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key) || texts.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key) | texts.Remove(key)) Save();
        }
    }

    private static void RefuseStamp(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key == WrittenByKey) throw new ArgumentException($"'{WrittenByKey}' is written by the store itself", nameof(key));
    }

    private string TempPath => FilePath + TempSuffix;

    private void Load()
    {
        var files = this.files!;
        var path = FilePath!;
        try
        {
            // Left by a write cut short; the main file is still whole, so the leftover is worthless.
            if (files.FileExists(TempPath)) files.Delete(TempPath);
        }
        catch (Exception e) when (IsFileError(e)) { }

        string? problem;
        try
        {
            if (files.DirectoryExists(path))
            {
                // Said now, not at the first save, and only once.
                Log.Error($"Saved settings: {path} is a folder, not a file; settings are kept in memory only");
                writeFailing = true;
                return;
            }
            if (!files.FileExists(path)) return;
            problem = ReadEntries(files, path, values, texts);
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = e.Message;
        }
        if (texts.Remove(WrittenByKey, out var writer)) WrittenBy = writer;
        values.Remove(WrittenByKey);
        if (problem is null) return;
        // What could be read is saved at once: the damaged file is no longer where the next start looks.
        int kept = values.Count + texts.Count;
        if (SetAside(problem, kept) && kept > 0) Save();
    }

    /// <summary>Decodes the file into the maps; null when it is sound, else what is wrong (the maps then hold its sound entries, or none when it could not be read).</summary>
    private static string? ReadEntries(IFileSystem files, string path, Dictionary<string, int> values, Dictionary<string, string> texts)
    {
        try
        {
            long length = files.Length(path);
            return length > MaxFileBytes
                ? $"file of {length} bytes is over the limit of {MaxFileBytes}"
                : SettingsFormat.TryDecode(files.ReadAllBytes(path), values, texts);
        }
        catch (Exception e) when (IsFileError(e))
        {
            values.Clear();
            texts.Clear();
            return e.Message;
        }
    }

    private bool SetAside(string problem, int kept)
    {
        var outcome = kept == 0 ? "starting from defaults" : $"kept the {kept} sound entries";
        var files = this.files!;
        var path = FilePath!;
        var folder = Path.GetDirectoryName(path)!;
        var stamp = clock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            string aside = Path.Combine(folder, $"settings.corrupt-{stamp}.txt");
            for (int n = 2; files.FileExists(aside); n++)
                aside = Path.Combine(folder, $"settings.corrupt-{stamp}-{n}.txt");
            files.Move(path, aside, overwrite: false);
            Log.Error($"Saved settings {path} are damaged ({problem}); set aside as {Path.GetFileName(aside)}, {outcome}");
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Saved settings {path} are damaged ({problem}) and could not be set aside ({e.Message}); {outcome}");
            return false;
        }
    }

    /// <summary>
    /// Writes a new file beside the old one, forces it to disk, then renames it over the old one:
    /// a crash at any moment leaves either the old file or the new one, never a mix.
    /// </summary>
    private void Save()
    {
        if (files is null) return;
        var data = SettingsFormat.Encode(values, texts, (WrittenByKey, BuildVersion.Text));
        Stream? stream = null;
        try
        {
            stream = files.Create(TempPath);
            stream.Write(data);
            // Without this the rename can reach the disk before the data, leaving an empty file after a crash.
            files.FlushToDisk(stream);
            stream.Dispose();
            stream = null;
            files.Move(TempPath, FilePath!, overwrite: true);
            writeFailing = false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Discard(stream);
            // One line per run of failures, not one per write.
            if (!writeFailing)
                Log.Error($"Saved settings: cannot write {FilePath} ({e.Message}); changes are kept in memory only");
            writeFailing = true;
        }
    }

    private void Discard(Stream? stream)
    {
        try
        {
            stream?.Dispose();
            if (files!.FileExists(TempPath)) files.Delete(TempPath);
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
