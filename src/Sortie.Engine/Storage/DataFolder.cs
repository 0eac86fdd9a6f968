using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Storage;

/// <summary>The game's writable data folder: saved settings, media cache and the debug log file.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sortie";

    /// <summary>This run's debug log, in the data folder.</summary>
    public const string LogFileName = "sortie.log";

    /// <summary>The log of the run before, kept so a crash can be read after restarting.</summary>
    public const string PreviousLogFileName = "sortie.previous.log";

    /// <summary>The folder under the data folder that F12 saves screenshots in.</summary>
    public const string ScreenshotsFolderName = "screenshots";

    /// <summary>Where each level's last run and best win are kept as replays.</summary>
    public const string ReplaysFolderName = "replays";

    /// <summary>Where a run keeps what it writes, one "WHAT: path" line each, for the log and the settings screen.</summary>
    public static string[] Places(string dataDirectory) =>
    [
        $"DATA FOLDER: {dataDirectory}",
        $"SETTINGS: {Path.Combine(dataDirectory, SettingsStore.FileName)}",
        $"SCREENSHOTS (F12): {Path.Combine(dataDirectory, ScreenshotsFolderName)}",
        $"LOG: {Path.Combine(dataDirectory, LogFileName)}",
        $"REPLAYS: {Path.Combine(dataDirectory, ReplaysFolderName)}",
    ];

    /// <summary>$XDG_DATA_HOME/sortie, or ~/.local/share/sortie when that variable is unset or not an absolute path.</summary>
    public static string Default =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? xdgDataHome, string home) =>
        // A relative value is to be ignored, as the XDG base directory rules say.
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? Path.Combine(xdgDataHome, AppFolderName)
            : Path.Combine(home, ".local", "share", AppFolderName);

    /// <summary>
    /// Sends every later log line also to <see cref="LogFileName"/> in <paramref name="dataDirectory"/>,
    /// starting it afresh; the previous run's file becomes <see cref="PreviousLogFileName"/>. Failures
    /// are logged and the game goes on without a log file. Call once at start-up.
    /// </summary>
    public static void OpenLog(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, LogFileName);
        try
        {
            if (File.Exists(path))
                File.Move(path, Path.Combine(dataDirectory, PreviousLogFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending to the old file is still better than no file.
            Log.Error($"Cannot keep the previous log {path}: {e.Message}");
        }
        Log.OpenFile(path);
        foreach (var line in Places(dataDirectory)) Log.Info(line);
    }
}
