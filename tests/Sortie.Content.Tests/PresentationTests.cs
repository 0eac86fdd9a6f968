/*
 * Runs shipped scenes in a headless host to check what is on screen: each level's story scenes,
 * with their camera and typed caption, and the resting place of interface tweens. The story test
 * steps through a level's scenes in order up to the mission dialog. The tween test freezes the
 * clock, opens the dialogs and measures the targets that Generators finds.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game;
using Sortie.Game.Effects;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>The shipped story scenes and interface tweens, as a player sees them.</summary>
public sealed class PresentationTests : IDisposable
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
    private readonly HeadlessHost host;

    public PresentationTests()
    {
        host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot });
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Theory]
    [MemberData(nameof(BuiltLevels.Cases), MemberType = typeof(BuiltLevels))]
    public void A_fresh_run_shows_each_story_scene_over_its_own_shot_with_its_caption_typed_in_time(int level)
    {
        // Levels are stored from zero: level 1 is saved as 0, and the same index picks its child
        // under Levels. It is set before the scene loads, so that the load can read it.
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, level - 1);
        Assert.True(host.LoadScene("GamePlay"));
        var stats = GameManager.instance!.Levels!.Transform.GetChild(level - 1).Object.GetComponent<LevelStats>()!;
        Assert.InRange(stats.animScene.Count, 1, 3);
        // Read before the typers start: a typer empties its own text once it has taken it.
        var captions = stats.animScene.Select(scene =>
        {
            // A scene whose typer has no text of its own is expected to show the level's shared
            // story text.
            var own = scene.GetComponentInChildren<AutoTyper>(includeInactive: true)!.text;
            return own == "" ? stats.storyText : own;
        }).ToList();
        host.Step();

        for (int k = 0; k < stats.animScene.Count; k++)
        {
            var scene = stats.animScene[k];
            Assert.True(host.StepUntil(() => scene.ActiveInHierarchy, 60 * 6), $"story scene {k} never showed");
            var typer = scene.GetComponentInChildren<AutoTyper>()!;
            string caption = captions[k];
            Assert.NotEqual("", caption);
            host.Step();
            // The camera drawing must be the scene's own "Shot" child, not one left from the scene
            // before.
            Assert.Same(scene.Transform.Find("Shot")!.Object, RenderWorld.Of(host.Runtime).ActiveCamera!.Object);

            // Typed in full with time left to read it before the scene ends (letter waits end on whole frames,
            // so a long caption takes longer than its letter count times the interval).
            int typingFrames = (int)((stats.scenesTime[k] - 1.5f) * 60);
            // A scene of 6 s, for example, gives (6 - 1.5) * 60 = 270 frames for typing, which
            // keeps 1.5 s for reading.
            Assert.True(host.StepUntil(() => typer.textBox!.Text == caption, typingFrames),
                $"scene {k}: {caption.Length} letters leave too little time to read; typed so far: '{typer.textBox!.Text}'");
            Assert.True(scene.ActiveInHierarchy);
        }
        Assert.True(host.StepUntil(() => GameManager.instance!.missionInstructionBox!.ActiveInHierarchy, 60 * 6));
        Assert.False(stats.animScene[^1].ActiveInHierarchy);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("GamePlay")]
    public void Interface_tweens_come_to_rest_where_the_layout_puts_their_elements_even_on_a_frozen_clock(string sceneName)
    {
        GameManager.playStory = true;
        Assert.True(host.LoadScene(sceneName));
        host.Step();
        host.Runtime.Time.Scale = 0f;   // the result and pause dialogs are shown on a frozen clock
        // A dialog that the loaded scene does not have is passed over.
        foreach (var name in new[] { "MissionDialog", "PauseDialog", "WinDialog", "LoseDialog" })
            host.Find(name)?.SetActive(true);
        // At 60 frames a second this is 1.5 s of frames while game time stands still, so a tween
        // that ran on scaled time would not reach its end.
        host.Step(90);

        int checkedTargets = 0;
        foreach (var generator in Generators())
        {
            var target = generator.target!;
            if (target.GetComponent<UIRect>() == null || !target.ActiveInHierarchy) continue;
            checkedTargets++;
            // The squared limit of 1e-4 allows a distance of 0.01 from the local origin; the scale
            // check below allows the same from one.
            Assert.True(target.Transform.LocalPosition.LengthSquared() < 1e-4f, $"{target.Name} rests at {target.Transform.LocalPosition}");
            Assert.True(Vector3.DistanceSquared(target.Transform.LocalScale, Vector3.One) < 1e-4f, $"{target.Name} rests at scale {target.Transform.LocalScale}");
        }
        // Without a single target checked, the loop would prove nothing.
        Assert.True(checkedTargets > 0);
    }

    /// <summary>
    /// Inactive objects are left out, so the dialogs must be open before this is called.
    /// </summary>
    private IEnumerable<TweenEffectGenerator> Generators()
    {
        var found = new List<TweenEffectGenerator>();
        foreach (var root in host.Runtime.Roots)
            found.AddRange(root.GetComponentsInChildren<TweenEffectGenerator>(includeInactive: false));
        return found;
    }
}
