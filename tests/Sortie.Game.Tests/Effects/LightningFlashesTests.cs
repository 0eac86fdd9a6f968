/*
 * Checks LightningFlashes in a headless scene that is stepped frame by frame. Both tests get their
 * scene from Storm: a dim light, a transparent veil and an inactive bolt, all wired to the
 * component by id. One test samples the values after each frame for twenty seconds and checks the
 * pattern and its timing. The other disables the component in the middle of a flash and checks
 * that the resting values are back.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game.Effects;

namespace Sortie.Game.Tests.Effects;

public sealed class LightningFlashesTests
{
    private const string Yaml = """
        format: 1
        objects:
          - name: Storm
            id: storm
            components:
              - Light: { Intensity: 0.5, AmbientColor: [0.2, 0.2, 0.3] }
              - CanvasGroup: { Alpha: 0 }
              - LightningFlashes: { light: "@storm:Light", veil: "@storm:CanvasGroup", bolt: "@bolt", flashIntensity: 3, veilAlpha: 0.4, firstDelay: 1, minInterval: 2, maxInterval: 4, seed: 3 }
          - { name: Bolt, id: bolt, active: false }
        """;

    private static HeadlessHost Storm(out SceneObject storm)
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadSceneText(Yaml), string.Join("\n", host.Log.Errors));
        storm = host.Find("Storm")!;
        return host;
    }

    [Fact]
    public void Flashes_flare_the_light_and_veil_twice_then_restore_them_at_random_intervals()
    {
        using var host = Storm(out var storm);
        var light = storm.GetComponent<Light>()!;
        var veil = storm.GetComponent<CanvasGroup>()!;
        var flashes = storm.GetComponent<LightningFlashes>()!;
        var bolt = host.Find("Bolt")!;

        var starts = new List<double>();
        int flares = 0;
        bool was = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            bool flared = light.Intensity > 1f;
            // Only the change from rest to flare counts, so a flare that lasts several frames adds
            // one.
            if (flared && !was) flares++;
            // The counter has passed the number of starts noted so far, so this frame's time is
            // the start of a new flash.
            if (flashes.Flashes > starts.Count) starts.Add(host.Runtime.Time.Now);
            // Flared or at rest, never in between; the veil and the bolt go with the light.
            Assert.Equal(flared ? 3f : 0.5f, light.Intensity);
            Assert.Equal(flared ? 0.4f : 0f, veil.Alpha);
            if (flared) Assert.True(bolt.ActiveSelf);
            if (!flashes.Flared) Assert.Equal(new Color(0.2f, 0.2f, 0.3f), light.AmbientColor);
            was = flared;
        }
        // 1200 frames make 20 s: the first flash comes at 1 s, the later ones after gaps of 2 to 4
        // s plus FlashEnd.
        Assert.InRange(starts.Count, 4, 8);
        Assert.Equal(2 * starts.Count, flares);   // two flares to a flash
        Assert.InRange(starts[0], 1 - 0.05, 1 + 0.05);
        for (int k = 1; k < starts.Count; k++)
            Assert.InRange(starts[k] - starts[k - 1], 2 + LightningFlashes.FlashEnd - 0.05, 4 + LightningFlashes.FlashEnd + 0.05);
    }

    [Fact]
    public void Switching_the_storm_off_mid_flash_leaves_the_light_as_it_was()
    {
        using var host = Storm(out var storm);
        var light = storm.GetComponent<Light>()!;
        host.StepUntil(() => light.Intensity > 1f, 60 * 5);
        Assert.True(storm.GetComponent<LightningFlashes>()!.Flared);

        // No frame is stepped between this and the asserts, so the values have to be restored
        // during the switch itself.
        storm.GetComponent<LightningFlashes>()!.Enabled = false;
        Assert.Equal(0.5f, light.Intensity);
        Assert.Equal(0f, storm.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(host.Find("Bolt")!.ActiveSelf);
    }
}
