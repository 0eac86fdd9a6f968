/*
 * Loads the sandbox scene without a window, works its controls from code and checks the objects
 * they are bound to. The steps share one host and run in order: the soldier has to be hit before
 * reviving him means anything.
 */
using Sortie.Engine.Animation;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>The sandbox's controls reach what they are bound to (headless).</summary>
public class SandboxSceneTests
{
    [Fact]
    public void ButtonsSliderAndThrottleDriveTheirTargets()
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = SandboxSmokeTests.ContentRoot() });
        Assert.True(host.LoadScene("Sandbox"));
        host.Step();
        Assert.Empty(host.Log.Errors);

        var speaker = host.Find("Speaker")!.GetComponent<SoundSource>()!;
        host.Find("Chime Button")!.GetComponent<Button>()!.Click();
        Assert.True(speaker.IsPlaying);

        var soldier = host.Find("Soldier")!.GetComponent<Animator>()!;
        host.Find("Hit Button")!.GetComponent<Button>()!.Click();
        // The hit is given a second of game time to reach the "die" state; the revive below has to
        // show after a single step.
        host.StepSeconds(1f);
        Assert.Equal("die", soldier.CurrentState);
        host.Find("Revive Button")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Equal("idle", soldier.CurrentState);

        var crate = host.Find("Crate")!.GetComponent<SimpleAnimation>()!;
        Assert.True(crate.IsPlaying);
        host.Find("Spin Slider")!.GetComponent<Slider>()!.Value = 2.5f;
        // The slider's value arrives as the animation's speed unscaled and without a step in
        // between.
        Assert.Equal(2.5f, crate.Speed);

        Assert.True(host.Runtime.Input.IsButtonRegistered("Throttle"));
        var marker = host.Find("Warning Marker")!.Transform.Find("Light")!.Object;
        // The set keeps each distinct state once, so a count of 2 after 60 steps means the light
        // was seen both on and off.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(marker.ActiveSelf);
        }
        Assert.Equal(2, seen.Count);
    }
}
