/*
 * Turns the colour-blind-safe palette on in a level that is already running and checks that the
 * scene follows without a reload. One test goes through the health bar and every palette swap of a
 * level; the other waits for an air strike and looks at its warning circle. Both step the host
 * after the change before they read colours.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests.Settings;

/// <summary>The colour-blind-safe palette on the shipped play screen: health bar, marker, rings, objectives and warning circles.</summary>
public sealed class SafePaletteTests
{
    /// <summary>
    /// Throws on text that does not parse, so a mistyped colour fails as such and not as a
    /// mismatch.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    [Fact]
    public void The_safe_palette_reaches_every_marked_thing_of_a_level_and_adds_the_health_bar_s_notches()
    {
        using var host = LevelStart.Playing(1);   // Dusk Run: rings, a parking depot
        host.Runtime.Settings.SetInt(PlayerSettings.SafePalette, 1);
        host.Step(2);

        var health = host.Find("HealthBar")!;
        Assert.Equal(Hex("#3D8FD6"), health.Transform.Find("Fill")!.Object.GetComponent<Picture>()!.Color);
        Assert.True(health.Transform.Find("Notches")!.Object.ActiveInHierarchy);
        var swaps = GameManager.instance!.activeLevel!.GetComponentsInChildren<SafePaletteSwap>(includeInactive: true);
        // Shows that the rings are among the swaps, and that the list is not empty, in which case
        // the loop below would check nothing.
        Assert.Contains(swaps, s => s.Object.GetComponentInChildren<RingGate>(includeInactive: true) != null);
        foreach (var swap in swaps)
        {
            // Inactive things are passed over; they are not being drawn.
            if (!swap.Object.ActiveInHierarchy) continue;
            Assert.True(swap.ShowingSafe, swap.Object.Name);
            // Looks at the colours on the materials as well as the swap's own flag: no renderer
            // under it may still have one of the standard colours.
            foreach (var r in swap.Object.GetComponentsInChildren<MeshRenderer>())
                Assert.DoesNotContain(r.Material.Color, swap.standard);
        }
        Assert.DoesNotContain(host.Log.Errors, e => e != "JavaObject异常");
    }

    [Fact]
    public void An_air_strike_s_warning_circle_turns_purple_and_yellow_with_a_cross()
    {
        using var host = LevelStart.Playing(6);   // Smoke Screen: the first air strike
        host.Runtime.Settings.SetInt(PlayerSettings.SafePalette, 1);
        var strike = GameManager.instance!.activeLevel!.GetComponentInChildren<AirStrike>(includeInactive: true)!;
        var warning = strike.Transform.GetChild(0).Object;
        // The circle is hidden until a strike is on its way, so the wait runs for up to 1,800
        // steps.
        Assert.True(host.StepUntil(() => warning.ActiveInHierarchy, 60 * 30), "no strike came");
        host.Step(2);
        Assert.Equal(Hex("#CC79A788"), warning.Transform.Find("Circle")!.Object.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.True(warning.Transform.Find("Cross")!.Object.ActiveInHierarchy);
    }
}
