using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Game.Settings;

/// <summary>
/// On the first start on a machine whose graphics are drawn by the processor, the SOFTWARE preset instead
/// of the default, said once in the log. A player who has chosen any graphics setting keeps it.
/// </summary>
public static class FirstStartGraphics
{
    private static readonly string[] graphicsKeys =
        [PlayerSettings.Shadows, PlayerSettings.ShadowMapSize, PlayerSettings.Antialiasing, PlayerSettings.DrawDistance, PlayerSettings.RenderScale];

    /// <summary>Decides when the window names its renderer; call once, before the window opens.</summary>
    public static void Watch(Runtime runtime)
    {
        var graphics = runtime.Device.Graphics;
        Action? reported = null;
        reported = () =>
        {
            graphics.RendererReported -= reported;
            Choose(runtime);
        };
        graphics.RendererReported += reported;
    }

    /// <summary>Picks SOFTWARE when the renderer is a software one and nothing about graphics is saved yet; true when it did.</summary>
    public static bool Choose(Runtime runtime)
    {
        var graphics = runtime.Device.Graphics;
        if (!graphics.SoftwareRenderer) return false;
        foreach (var key in graphicsKeys)
            if (runtime.Settings.HasKey(key)) return false;
        var preset = QualityPreset.All[QualityPreset.Software];
        SettingChoices.ChoosePreset(runtime, preset);
        Log.Info($"The graphics are drawn by the processor ({graphics.Renderer}): the {preset.Name} graphics preset is chosen; SETTINGS changes it");
        return true;
    }
}
