/*
 * Checks which of a player's saved settings an autopilot run takes over. One store is filled with
 * display, control, difficulty and progress values, then opened through AutopilotSettings once for
 * a window and once headless.
 */
using Sortie.Engine.Storage;
using Sortie.Game.Settings;

namespace Sortie.Launcher.Tests;

public sealed class AutopilotSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own, which Dispose
    /// removes if it was created.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"sortie-autopilot-settings-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AWindowedRunPlaysWithThePlayersDisplayChoicesButNotTheirProgressOrControls()
    {
        var saved = SettingsStore.Open(folder);
        saved.SetInt(PlayerSettings.Shadows, 0);
        saved.SetInt(PlayerSettings.DrawDistance, 250);
        saved.SetInt("Window.Width", 800);
        saved.SetInt(PlayerSettings.InvertPitch, 1);
        saved.SetInt(PlayerSettings.PadSensitivity, 300);
        saved.SetInt("CurrentLevel", 7);
        saved.SetInt("UnlockedLevels", 8);
        saved.SetString("Input.Fire", "key:F");
        saved.SetInt(PlayerSettings.Difficulty, 2);
        saved.SetInt(PlayerSettings.FireToggle, 1);

        var window = AutopilotSettings.Open(folder, headless: false);
        var headless = AutopilotSettings.Open(folder, headless: true);

        Assert.Equal(0, window.GetInt(PlayerSettings.Shadows));
        Assert.Equal(250, window.GetInt(PlayerSettings.DrawDistance));
        Assert.Equal(800, window.GetInt("Window.Width"));
        // HasKey is asked instead of the value, since a default could look the same as a key that
        // was left out.
        foreach (var key in new[] { PlayerSettings.InvertPitch, PlayerSettings.PadSensitivity, PlayerSettings.Difficulty, PlayerSettings.FireToggle, "CurrentLevel", "UnlockedLevels", "Input.Fire" })
            Assert.False(window.HasKey(key), key);
        Assert.False(headless.HasKey(PlayerSettings.Shadows));
        // With no file path, the run's store is not tied to the player's file.
        Assert.Null(window.FilePath);
    }
}
