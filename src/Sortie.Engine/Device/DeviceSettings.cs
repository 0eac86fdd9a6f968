namespace Sortie.Engine.Device;

/// <summary>
/// What the player chose for this machine: sound mix, graphics quality and the window. Game code
/// sets these (a settings screen); the desktop backends read them every frame and apply changes.
/// Headless runs keep them without effect. Main thread only.
/// </summary>
public sealed class DeviceSettings
{
    public AudioMix Audio { get; } = new();

    public GraphicsQuality Graphics { get; } = new();

    public WindowSettings Window { get; } = new();
}
