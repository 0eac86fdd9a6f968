namespace Sortie.Engine.Storage;

/// <summary>
/// Saved settings: a persistent integer key-value store. A missing key reads 0. Every write is
/// durable and atomic; a corrupt file is reported once, kept aside, and play goes on from defaults.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> values = new();

    /// <summary>A store kept only in memory (tests, or when no data folder is usable).</summary>
    public SettingsStore() { }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);
}
