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

    /// <summary>The host application to connect to (--host); null runs the game as outside its host.</summary>
    public string? HostAddress { get; init; }

    /// <summary>Development keys and helpers (--dev).</summary>
    public bool Dev { get; init; }

    /// <summary>Writes the log to the data directory's log file for as long as the session lasts.</summary>
    public bool OpenLogFile { get; init; }

    /// <summary>The game the session runs: its component types, sounds, class-wide reset. By default the one registered.</summary>
    public GameDescription Game { get; init; } = GameDescription.Registered;

    /// <summary>
    /// Puts the game's class-wide state back as at launch. Test hosts call it when they start and
    /// when they end; by default the game's (<see cref="GameDescription.ResetClassState"/>).
    /// </summary>
    public Action? ResetClassState => Game.ResetClassState;
}
