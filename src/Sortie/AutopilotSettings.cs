using Sortie.Engine.Storage;
using Sortie.Game.Settings;

namespace Sortie;

/// <summary>
/// The settings an autopilot run plays with. In a window it reads the player's display and sound choices
/// ("Settings.*", "Window.*") from the data folder, so a run shows what that player would see and a
/// graphics preset can be measured; progress, records and bindings stay out, and so does anything that
/// changes how the controls respond or how hard the level is, which would play the stored routes differently. Nothing is written
/// back. Without a window the run starts from defaults, so its outcome never depends on the folder.
/// </summary>
internal static class AutopilotSettings
{
    private static readonly string[] controlFeel =
    [
        PlayerSettings.MouseSensitivity, PlayerSettings.PadSensitivity, PlayerSettings.InvertPitch,
        PlayerSettings.ThrottleToggle, PlayerSettings.FireToggle, PlayerSettings.Difficulty,
    ];

    public static SettingsStore Open(string dataDirectory, bool headless) =>
        headless ? new SettingsStore() : SettingsStore.ReadOnlyCopy(dataDirectory, Carried);

    public static bool Carried(string key) =>
        (key.StartsWith("Settings.", StringComparison.Ordinal) || key.StartsWith("Window.", StringComparison.Ordinal))
        && Array.IndexOf(controlFeel, key) < 0;
}
