using Sortie.Engine.Core;

namespace Sortie.Game.Settings;

/// <summary>The accessibility choices the game's effects ask for where they are used, so a change in the settings screen holds at once.</summary>
public static class Accessibility
{
    /// <summary>Share of a flash's strength left when flashing is reduced.</summary>
    public const float ReducedFlash = 0.25f;

    public static bool CameraShake(Runtime runtime) => PlayerSettings.IsOn(runtime.Settings, PlayerSettings.CameraShake);

    public static bool ReduceFlashing(Runtime runtime) => PlayerSettings.IsOn(runtime.Settings, PlayerSettings.ReduceFlashing);

    public static bool SafePalette(Runtime runtime) => PlayerSettings.IsOn(runtime.Settings, PlayerSettings.SafePalette);
}
