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

    /// <summary>Writes the log to the data directory's log file for as long as the session lasts.</summary>
    public bool OpenLogFile { get; init; }

    /// <summary>
    /// Puts the game's class-wide state back as at launch. Test hosts call it when they start and
    /// when they end; by default the one the game registered with <see cref="RegisterClassStateReset"/>.
    /// </summary>
    public Action? ResetClassState { get; init; } = registeredReset;

    private static Action? registeredReset;

    /// <summary>The game's class-wide reset, registered once per process before sessions are made.</summary>
    public static void RegisterClassStateReset(Action reset) => registeredReset = reset;
}
