/*
 * Fuzzes the settings store by round trip. The constructor collects seed files from a store it
 * fills step by step in a throwaway folder. Run then writes each input as the settings file, opens
 * it, records what a fixed set of keys reads, saves one value, opens the folder again and
 * compares. Input that the store rejects is no failure in itself; only a difference between the
 * two openings, a lost value or a leftover temp file is.
 */
using Sortie.Engine.Storage;

namespace Sortie.Fuzz;

/// <summary>
/// The settings file at start: each input is the file a store opens. What opened must survive a
/// save and a second opening unchanged, and no damaged file may be left where the next start reads.
/// </summary>
internal sealed class SettingsTarget : IFuzzTarget, IDisposable
{
    private readonly string folder = Repository.NewTempFolder("settings");
    private static readonly string[] probeKeys = ["CurrentLevel", "UnlockedLevels", "A", "", "a=b", "\\", "Fuzz"];

    public SettingsTarget()
    {
        var seeds = new List<byte[]>();
        var make = Repository.NewTempFolder("settings-seed");
        try
        {
            var store = SettingsStore.Open(make);
            // Opening may not have created a file yet; an empty seed then stands for it.
            seeds.Add(File.Exists(Path.Combine(make, SettingsStore.FileName)) ? File.ReadAllBytes(Path.Combine(make, SettingsStore.FileName)) : []);
            store.SetInt("CurrentLevel", 3);
            store.SetInt("UnlockedLevels", 7);
            // Reading the file straight after SetInt relies on the store writing each change to
            // disk at once, as Run does too.
            seeds.Add(File.ReadAllBytes(Path.Combine(make, SettingsStore.FileName)));
            store.SetInt("a=b\\c\n", -2147483648);
            store.SetInt("ünï 漢字", 42);
            store.SetString("Input.Throttle", "key:W pad:\"DpadUp\"\n");
            seeds.Add(File.ReadAllBytes(Path.Combine(make, SettingsStore.FileName)));
        }
        finally
        {
            Directory.Delete(make, recursive: true);
        }
        Seeds = seeds;
    }

    public string Name => "settings";

    public IReadOnlyList<byte[]> Seeds { get; }

    public IEnumerable<string> Tokens =>
    [
        "sortie-settings 1\n", "sortie-settings 2\n", "end\n", "end", "=", "==", "\\", "\\\\", "\\=", "\\u", "\\u00", "\\u000A", "\\uD800",
        "\r\n", "\n", "-", "+", "2147483647", "2147483648", "-2147483649", "UnlockedLevels=", "CurrentLevel=", "A=1\n", "=\"", "\"", "A=\"x\"\n", "\u00FF", "\0",
    ];

    public string? Run(byte[] input)
    {
        // Files from the previous input must go first, or a leftover could change this result and
        // break replay by number.
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        var path = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllBytes(path, input);

        var first = SettingsStore.Open(folder);
        // Integers are compared only for keys the first opening found, while the text reads below
        // also cover absent keys.
        var seen = probeKeys.Where(first.HasKey).ToDictionary(k => k, first.GetInt);
        var seenText = probeKeys.Append("Input.Throttle").ToDictionary(k => k, first.GetString);
        // This write forces the save that the second opening reads back. "Fuzz" is therefore
        // skipped in the integer comparison and checked on its own.
        first.SetInt("Fuzz", 1);
        var second = SettingsStore.Open(folder);
        foreach (var (key, value) in seen)
            if (key != "Fuzz" && second.GetInt(key) != value)
                return $"'{key}' read {value} and then {second.GetInt(key)} after a save";
        foreach (var (key, value) in seenText)
            if (second.GetString(key) != value)
                return $"text '{key}' read '{value}' and then '{second.GetString(key)}' after a save";
        if (second.GetInt("Fuzz") != 1)
            return "a value saved after opening was lost";
        if (Directory.GetFiles(folder, "*.tmp").Length > 0)
            return "a temp file was left behind";
        return null;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a finished run into a failure.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
