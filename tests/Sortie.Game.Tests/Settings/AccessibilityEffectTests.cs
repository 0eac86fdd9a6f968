/*
 * Loads one small inline scene into a headless host and checks that saved accessibility settings
 * change the components they concern. Load can store settings before the scene exists, applies
 * them, loads the scene and runs two frames. Set stores a value and applies it again while the
 * scene runs, which is how a test changes its mind halfway. The scene's numbers and colours are
 * the baseline that each expected value is worked out from.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game.Effects;
using Sortie.Game.Mission;
using Sortie.Game.Settings;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Settings;

/// <summary>Each accessibility choice reaches the effect it is for, at once, the moment it is saved.</summary>
public sealed class AccessibilityEffectTests
{
    private const string Yaml = """
        format: 1
        objects:
          - name: Cam
            position: [1, 2, 3]
            components:
              - ShakeObject: {}
          - name: Storm
            id: storm
            components:
              - Light: { Intensity: 0.5, AmbientColor: [0.2, 0.2, 0.3] }
              - CanvasGroup: { Alpha: 0 }
              - LightningFlashes: { light: "@storm:Light", veil: "@storm:CanvasGroup", flashIntensity: 3, veilAlpha: 0.4, firstDelay: 1, minInterval: 2, maxInterval: 4, seed: 3 }
          - name: Ui
            components:
              - Canvas: {}
            children:
              - name: Flash
                id: flash
                components:
                  - CanvasGroup: { Alpha: 0 }
                  - HitFlash: { group: "@flash:CanvasGroup", strength: 0.8 }
              - name: Caption
                components:
                  - UIRect: { SizeDelta: [900, 100] }
                  - Label: { FontSize: 30 }
                  - CaptionText: {}
              - name: Banner
                components:
                  - UIRect: {}
                  - CaptionText: { wholeObject: true }
              - name: Bar
                components:
                  - SafePaletteSwap: { standard: ["#2ECC71", "#FF8C1A"], safe: ["#0072B2", "#FFFFFF"], safeOnly: ["@notches"] }
                children:
                  - name: Fill
                    components: [{ Picture: { Color: "#2ECC71" } }]
                  - name: Other
                    components: [{ Picture: { Color: "#123456" } }]
                  - name: Segment
                    components: [{ MeshRenderer: { Material: { Color: "#FF8C1A" } } }]
                  - { name: Notches, id: notches, active: false }
        """;

    /// <summary>
    /// The callback writes to the store before Apply and before the scene is loaded, so a component
    /// that looks at its setting on starting finds the chosen value. The caller owns the host and
    /// must dispose it.
    /// </summary>
    private static HeadlessHost Load(Action<Engine.Storage.SettingsStore>? settings = null)
    {
        var host = new HeadlessHost();
        settings?.Invoke(host.Runtime.Settings);
        PlayerSettings.Apply(host.Runtime);
        Assert.True(host.LoadSceneText(Yaml), string.Join("\n", host.Log.Errors));
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Throws on unreadable text, so a mistyped colour stops the test instead of being compared as
    /// some default.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>
    /// Both calls are needed: the first only stores the number, and the second passes the stored
    /// settings on to the running game.
    /// </summary>
    private static void Set(HeadlessHost host, string key, int value)
    {
        host.Runtime.Settings.SetInt(key, value);
        PlayerSettings.Apply(host.Runtime);
    }

    [Fact]
    public void Camera_shake_off_leaves_the_camera_still_and_on_shakes_it_again()
    {
        using var host = Load(s => s.SetInt(PlayerSettings.CameraShake, 0));
        var cam = host.Find("Cam")!;
        var shake = cam.GetComponent<ShakeObject>()!;
        // The shake is asked for while the setting is off. The comparison after five frames is
        // exact, so even a tiny offset would fail it.
        shake.ShakeCamera(0.5f, 0.5f);
        host.Step(5);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);

        Set(host, PlayerSettings.CameraShake, 1);
        // A fresh shake is requested after switching on, so the movement checked next does not
        // depend on the earlier request having survived.
        shake.ShakeCamera(0.5f, 0.5f);
        host.Step();
        Assert.NotEqual(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    [Fact]
    public void Reduce_flashing_dims_the_hit_flash_and_makes_lightning_one_soft_glow_without_the_veil()
    {
        using var host = Load();
        var flash = host.Find("Flash")!;
        // No frame runs between the flash and the check, so the full 0.8 is read before any fade
        // could lower it.
        flash.GetComponent<HitFlash>()!.Flash();
        Assert.Equal(0.8f, flash.GetComponent<CanvasGroup>()!.Alpha);

        Set(host, PlayerSettings.ReduceFlashing, 1);
        flash.GetComponent<HitFlash>()!.Flash();
        // The setting scales the component's own strength and does not replace it. Comparing to
        // four decimals absorbs float rounding.
        Assert.Equal(0.8f * Accessibility.ReducedFlash, flash.GetComponent<CanvasGroup>()!.Alpha, 4);

        var light = host.Find("Storm")!.GetComponent<Light>()!;
        var veil = host.Find("Storm")!.GetComponent<CanvasGroup>()!;
        int glows = 0;
        bool was = false;
        // This is 720 frames, twelve seconds at 60 frames a second. With a first delay of 1 and at
        // most 4 between strikes, several strikes fit in.
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            Assert.Equal(0f, veil.Alpha);
            // Only the rise above the resting 0.5 is scaled, not the whole peak of 3. If
            // ReducedFlash were 0.2, the ceiling would be 0.5 + 2.5 * 0.2 = 1.0, plus a small
            // allowance for rounding.
            Assert.True(light.Intensity <= 0.5f + (3f - 0.5f) * Accessibility.ReducedFlash + 1e-4f);
            bool lit = light.Intensity > 0.5f;
            // Counts only the change from resting to lit, so a long glow counts once. A strike
            // that flickered would cross the threshold several times and push the count above
            // Flashes.
            if (lit && !was) glows++;
            was = lit;
        }
        Assert.True(glows >= 2, "the storm still shows its lightning");
        Assert.Equal(host.Find("Storm")!.GetComponent<LightningFlashes>()!.Flashes, glows);   // one glow per strike: no strobe
    }

    [Fact]
    public void Caption_size_enlarges_captions_and_banners_at_once()
    {
        using var host = Load();
        var caption = host.Find("Caption")!;
        // The setting is a percentage: 150 turns font size 30 into 45 and height 100 into 150. The
        // banner has wholeObject set, so its transform is scaled instead, by 1.5 in X and Y while
        // Z stays 1.
        Set(host, PlayerSettings.CaptionSize, 150);
        host.Step();
        Assert.Equal(45f, caption.GetComponent<Label>()!.FontSize, 3);
        Assert.Equal(150f, caption.GetComponent<UIRect>()!.SizeDelta.Y, 3);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), host.Find("Banner")!.Transform.LocalScale);
        // Returning to 100 must give 30 again, which shows that the size is worked out from the
        // scene's value. Scaling the current size by 100 percent would leave it at 45.
        Set(host, PlayerSettings.CaptionSize, 100);
        host.Step();
        Assert.Equal(30f, caption.GetComponent<Label>()!.FontSize, 3);
    }

    [Fact]
    public void The_safe_palette_recolours_only_the_listed_colours_and_shows_the_shapes_and_goes_back()
    {
        using var host = Load();
        // Both helpers look the object up on each call, so they read the colour as it is at that
        // moment.
        Color Picture(string name) => host.Find(name)!.GetComponent<Picture>()!.Color;
        Color Mesh() => host.Find("Segment")!.GetComponent<MeshRenderer>()!.Material.Color;
        var notches = host.Find("Notches")!;

        // Colours are swapped by their place in the two lists: #2ECC71 becomes #0072B2 and #FF8C1A
        // becomes #FFFFFF, on a picture and a mesh material alike. #123456 is in neither list and
        // must stay as it is.
        Set(host, PlayerSettings.SafePalette, 1);
        host.Step();
        Assert.Equal(Hex("#0072B2"), Picture("Fill"));
        Assert.Equal(Hex("#FFFFFF"), Mesh());
        Assert.Equal(Hex("#123456"), Picture("Other"));
        Assert.True(notches.ActiveSelf);

        // Switching off has to undo both effects: the standard colours return and the safeOnly
        // object is hidden again.
        Set(host, PlayerSettings.SafePalette, 0);
        host.Step();
        Assert.Equal(Hex("#2ECC71"), Picture("Fill"));
        Assert.Equal(Hex("#FF8C1A"), Mesh());
        Assert.False(notches.ActiveSelf);
    }
}
