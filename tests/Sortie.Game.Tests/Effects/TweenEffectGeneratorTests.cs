/*
 * Plays TweenEffectGenerator effects in a headless scene and compares position, rotation, scale
 * and sound with values worked out by hand. Each test passes the generator's fields as YAML text
 * to Load, which builds the scene and activates the effect object, so the effect's clock starts
 * there. The test then steps the host to a chosen moment and reads the transforms. One host is
 * shared by the helpers and the test method, and is disposed after each test case.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Packages.Tweening;

namespace Sortie.Game.Tests.Effects;

/// <summary>
/// An inactive "Effect" object with a generator (and, unless told otherwise, a sound) and a second
/// object "Other" it may animate instead of itself. Curves are linear so halfway is half the way.
/// </summary>
public sealed class TweenEffectGeneratorTests : IDisposable
{
    private readonly HeadlessHost host = Vehicles.TestContent.Host();

    public void Dispose() => host.Dispose();

    private (SceneObject effect, SceneObject other) Load(string fields, bool sound = true)
    {
        // Six spaces of indentation remain once the raw string's margin is removed, which lines
        // this entry up with the generator in the component list. Without a sound, the placeholder
        // leaves just a blank line.
        string soundLine = sound ? """
                  - SoundSource: { Clip: { clip: "synth:click" } }
            """ : "";
        // With two dollar signs, only double braces are filled in; single braces stay as YAML.
        var yaml = $$"""
            format: 1
            objects:
              - name: Effect
                active: false
                position: [1, 2, 3]
                components:
                  - TweenEffectGenerator: { {{fields}} }
            {{soundLine}}
              - name: Other
                id: other
                position: [0, 0, 0]
            """;
        Assert.True(host.LoadSceneText(yaml), string.Join("\n", host.Log.Errors));
        var effect = host.Find("Effect")!;
        effect.SetActive(true);
        return (effect, host.Find("Other")!);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("MoveTo", 0.5f, "[6, 2, 3]", "[11, 2, 3]")]
    [InlineData("MoveFrom", 0.5f, "[6, 2, 3]", "[1, 2, 3]")]
    [InlineData("RotateTo", 0.5f, "[0, 45, 0]", "[0, 90, 0]")]
    [InlineData("ScaleTo", 0.5f, "[2, 2, 2]", "[3, 3, 3]")]
    public void Each_kind_animates_its_own_object_when_no_target_is_set(string kind, float half, string halfway, string end)
    {
        // The object starts at x = 1 with scale 1, so half of the one-second run gives x = 6, a 45
        // degree turn or scale 2. MoveFrom runs the other way, from 11 back to the object's own x
        // = 1, and also passes 6.
        var (effect, _) = Load($"effectType1: {kind}, movePosition: [11, 2, 3], scaleVector: [3, 3, 3], angle: y, angleRotaion: 90, time: 1, easeType: Linear");
        host.StepSeconds(half);
        var t = effect.Transform;
        // Picks the one property that the kind under test changes; both move kinds fall through to
        // the position.
        Vector3 Now() => kind switch { "RotateTo" => t.EulerAngles, "ScaleTo" => t.LocalScale, _ => t.Position };
        Near(Parse(halfway), Now());
        // Goes half a second past the end, so this also checks that the final value holds.
        host.StepSeconds(1f);
        Near(Parse(end), Now());
    }

    private static Vector3 Parse(string v)
    {
        // The invariant culture keeps the decimal point a point on machines with other number
        // formats.
        var p = v.Trim('[', ']').Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    [Fact]
    public void Three_slots_start_together_after_the_shared_delay_on_the_target_with_the_sound_on_the_own_object()
    {
        var (effect, other) = Load("target: \"@other\", effectType1: MoveTo, effectType2: RotateTo, effectType3: ScaleTo, "
            + "movePosition: [10, 0, 0], angle: z, angleRotaion: 60, scaleVector: [3, 3, 3], time: 1, delay: 0.5, easeType: Linear");
        var sound = effect.GetComponent<SoundSource>()!;

        double start = host.Runtime.Time.Now;
        host.StepSeconds(0.4f);
        Near(Vector3.Zero, other.Transform.Position);
        // The sound marks the frame in which the delay ends. At 0.4 s nothing has moved yet, and
        // 30 more frames leave ample room to reach 0.5 s.
        Assert.True(host.StepUntil(() => sound.IsPlaying, 30));
        Assert.InRange(host.Runtime.Time.Now - start, 0.5, 0.5 + HeadlessHost.FrameTime + 1e-6);

        // Steps to 1 s after the start, whatever frame the sound came on: 0.5 s of delay plus half
        // of the one-second run.
        host.StepSeconds(1f - (float)(host.Runtime.Time.Now - start));   // halfway through all three at once
        Near(new Vector3(5, 0, 0), other.Transform.Position);
        Assert.Equal(30f, other.Transform.EulerAngles.Z, 2);
        Near(new Vector3(2, 2, 2), other.Transform.LocalScale);
        // The generator's own object must stay put, because the target takes the animation.
        Near(new Vector3(1, 2, 3), effect.Transform.Position);

        host.StepSeconds(1f);
        Near(new Vector3(10, 0, 0), other.Transform.Position);
        Near(new Vector3(3, 3, 3), other.Transform.LocalScale);
    }

    [Theory]
    // Loop starts over at the start value; ping-pong turns back at the end.
    [InlineData("Loop", 2.5f)]
    [InlineData("PingPong", 7.5f)]
    [InlineData("None", 10f)]
    public void Loop_modes_after_one_and_a_quarter_runs(string loop, float x)
    {
        var (effect, _) = Load($"effectType1: MoveTo, movePosition: [11, 2, 3], time: 1, looptype: {loop}, easeType: Linear");
        host.StepSeconds(1.25f);
        // The run covers 10 units from x = 1, and x is the distance covered. After 1.25 runs Loop
        // is a quarter into its second pass (2.5, so 3.5), PingPong a quarter of the way back
        // (8.5), and None rests at 11.
        Assert.Equal(x + 1f, effect.Transform.Position.X, 2);
    }

    [Theory]
    // No first slot: no sound, but later slots still run. Moving from a point is for the first slot only.
    [InlineData("effectType2: ScaleTo", true)]
    [InlineData("effectType2: MoveFrom, effectType3: MoveFrom", false)]
    [InlineData("", false)]
    public void Without_a_first_slot_there_is_no_sound(string slots, bool scales)
    {
        // The separator is added only when there are slots, so the empty case does not begin with
        // a comma.
        var (effect, _) = Load($"{(slots == "" ? "" : slots + ", ")}movePosition: [9, 9, 9], scaleVector: [2, 2, 2], time: 0.5");
        host.StepSeconds(1f);
        Assert.False(effect.GetComponent<SoundSource>()!.IsPlaying);
        Near(new Vector3(1, 2, 3), effect.Transform.Position);
        Near(scales ? new Vector3(2, 2, 2) : Vector3.One, effect.Transform.LocalScale);
    }

    [Fact]
    public void Effects_run_once_in_the_components_life()
    {
        // MoveFrom shows a second run at once: it would put the object back near x = 11, while a
        // finished run leaves it at x = 1.
        var (effect, _) = Load("effectType1: MoveFrom, movePosition: [11, 2, 3], time: 0.5", sound: false);
        host.StepSeconds(1f);
        effect.SetActive(false);
        effect.SetActive(true);
        host.Step();
        Near(new Vector3(1, 2, 3), effect.Transform.Position);
    }

    [Fact]
    public void Ignore_time_scale_plays_on_a_frozen_clock()
    {
        // Frozen before Load, because Load already starts the effect; the whole run then takes
        // place at scale zero.
        host.Runtime.Time.Scale = 0f;
        var (effect, _) = Load("effectType1: ScaleTo, scaleVector: [2, 2, 2], time: 0.5, ignoreTimeScale: true", sound: false);
        host.StepSeconds(1f);
        Near(new Vector3(2, 2, 2), effect.Transform.LocalScale);
        // The runner has to finish as well, not just reach the final scale.
        Assert.False(effect.GetComponent<TweenRunner>()!.IsBusy);
    }
}
