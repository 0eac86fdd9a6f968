using Sortie.Engine.Storage;

namespace Sortie.Engine.Core;

public sealed class SessionOptions
{
    /// <summary>Folder holding scenes.yaml, scenes/, levels/ and prefabs/.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Saved settings, media cache and log; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The store to use; null makes one from <see cref="DataDirectory"/> (or in memory).</summary>
    public SettingsStore? Settings { get; init; }

    public int RandomSeed { get; init; } = 12345;

    /// <summary>Development keys and helpers (--dev).</summary>
    public bool Dev { get; init; }
}
