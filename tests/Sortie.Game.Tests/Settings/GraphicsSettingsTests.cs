/*
 * Checks how saved numbers become the active render scale and the preset name shown, and how a
 * first start picks a preset from the renderer's name. The tests use a bare Runtime without a
 * scene. WithSaved fills its store, then PlayerSettings.Apply carries the values to the graphics
 * device, where the results are read.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Device;
using Sortie.Engine.Diagnostics;
using Sortie.Game.Settings;

namespace Sortie.Game.Tests.Settings;

public sealed class GraphicsSettingsTests
{
    /// <summary>
    /// Only stores the values, so the caller still has to apply them. Called without pairs it
    /// leaves the store empty, which stands for a first start.
    /// </summary>
    private static Runtime WithSaved(params (string key, int value)[] saved)
    {
        var rt = new Runtime();
        foreach (var (key, value) in saved) rt.Settings.SetInt(key, value);
        return rt;
    }

    /// <summary>
    /// Writes a preset out as the integers the store holds, with antialiasing as 1 or 0. A null
    /// scale leaves the RenderScale key out altogether, which is different from saving some default
    /// for it.
    /// </summary>
    private static (string, int)[] Preset(string name, int? scale = null)
    {
        var p = Array.Find(QualityPreset.All, q => q.Name == name);
        (string, int)[] keys =
        [
            (PlayerSettings.Shadows, (int)p.Shadows), (PlayerSettings.ShadowMapSize, p.ShadowMapSize),
            (PlayerSettings.Antialiasing, p.Antialiasing ? 1 : 0), (PlayerSettings.DrawDistance, p.DrawDistance),
        ];
        return scale is { } s ? [.. keys, (PlayerSettings.RenderScale, s)] : keys;
    }

    /// <summary>
    /// Each row holds a failure message, the saved pairs, the expected scale and the expected
    /// preset, where null means none matches. SOFTWARE at 100 matches nothing because that preset
    /// goes with 0.5, while the unoffered 33 is treated like a missing scale.
    /// </summary>
    public static TheoryData<string, (string, int)[], float, string?> Saved => new()
    {
        { "nothing saved", [], 1f, "MEDIUM" },
        // Saved before there was a scale: the preset the rest matches keeps its look.
        { "SOFTWARE without a scale", Preset("SOFTWARE"), 0.5f, "SOFTWARE" },
        { "LOW without a scale", Preset("LOW"), 0.75f, "LOW" },
        { "SOFTWARE at full size", Preset("SOFTWARE", 100), 1f, null },
        { "a scale not offered", Preset("SOFTWARE", 33), 0.5f, "SOFTWARE" },
        { "a custom mix", [(PlayerSettings.DrawDistance, 700), (PlayerSettings.RenderScale, 67)], 0.67f, null },
    };

    [Theory]
    [MemberData(nameof(Saved))]
    public void The_render_scale_read_and_the_preset_shown(string because, (string, int)[] saved, float scale, string? preset)
    {
        var rt = WithSaved(saved);
        PlayerSettings.Apply(rt);
        Assert.True(Math.Abs(scale - rt.Device.Graphics.RenderScale) < 1e-4f, because);
        var store = rt.Settings;
        // The values go through PlayerSettings.Read, not straight from the store, so keys that
        // were not saved are filled in before matching. A negative index means no preset fits.
        int shown = QualityPreset.Match((ShadowQuality)PlayerSettings.Read(store, PlayerSettings.Shadows),
            PlayerSettings.Read(store, PlayerSettings.ShadowMapSize), PlayerSettings.Read(store, PlayerSettings.Antialiasing) != 0,
            PlayerSettings.Read(store, PlayerSettings.DrawDistance), PlayerSettings.Read(store, PlayerSettings.RenderScale));
        Assert.Equal(preset, shown < 0 ? null : QualityPreset.All[shown].Name);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false, true)]
    [InlineData("softpipe", false, true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", false, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true, false)]   // the player chose already
    public void The_first_start_on_a_software_renderer_picks_the_software_preset_and_says_so(string renderer, bool chosen, bool picked)
    {
        // One saved graphics value, here the draw distance, is enough to count as the player's
        // choice.
        var rt = chosen ? WithSaved((PlayerSettings.DrawDistance, 1500)) : WithSaved();
        PlayerSettings.Apply(rt);
        using var log = LogCapture.Start();
        // The watch has to be in place before the renderer is reported, and the log capture before
        // both, or the message would be missed.
        FirstStartGraphics.Watch(rt);
        rt.Device.Graphics.ReportRenderer(renderer);
        rt.Device.Graphics.ReportRenderer(renderer);   // a second window in the same run decides nothing again

        var g = rt.Device.Graphics;
        // Both halves must hold for the preset to count as picked; in the other cases one
        // differing value is enough.
        Assert.Equal(picked, g.Shadows == ShadowQuality.Off && Math.Abs(g.RenderScale - 0.5f) < 1e-4f);
        Assert.Equal(picked, rt.Settings.HasKey(PlayerSettings.RenderScale));   // saved: the next start is not a first one
        Assert.Equal(picked ? 1 : 0, log.Texts.Count(t => t.Contains("SOFTWARE graphics preset", StringComparison.Ordinal)));
        if (chosen) Assert.Equal(1500f, g.DrawDistance);
    }
}
