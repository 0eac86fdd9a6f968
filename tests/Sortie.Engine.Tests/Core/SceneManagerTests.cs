/*
 * Runs scene changes through a HeadlessHost over a temporary content folder with two listed
 * scenes. A good load replaces the objects of the old scene except those marked to survive, and a
 * failed one leaves the old scene in place. Background loads have two stages: the build, which the
 * test can wait for, and the swap, which needs a host step.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Tests.Content;

namespace Sortie.Engine.Tests.Core;

/// <summary>Keeps itself across scene loads, as the game's class-wide receivers do.</summary>
internal sealed class Survivor : Component
{
    public static int ClassWide;
    /// <summary>
    /// The mark is set on creation, so it is in place before a later load decides what to remove.
    /// </summary>
    protected internal override void OnCreate() => Object.SurvivesSceneLoads = true;
}

public sealed class SceneManagerTests
{
    /// <summary>
    /// The order in scenes.yaml gives the indexes: First is 0, Second is 1. The second scene's text
    /// can be replaced to make it fail.
    /// </summary>
    private static ContentFolder TwoScenes(string secondScene = "objects:\n  - name: B\n") => new ContentFolder()
        .Write("scenes.yaml", "scenes:\n  - { name: First, file: scenes/First.yaml }\n  - { name: Second, file: scenes/Second.yaml }\n")
        .Write("scenes/First.yaml", "objects:\n  - name: A\n  - name: Keeper\n    components:\n      - Survivor: {}\n")
        .Write("scenes/Second.yaml", secondScene);

    [Fact]
    public void Background_load_reports_progress_swaps_at_a_frame_end_and_keeps_survivors()
    {
        using var content = TwoScenes();
        // With FinishLoadsAtOnce off, the states between request and swap can be observed.
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = content.Root }) { FinishLoadsAtOnce = false };
        Assert.True(host.Session.Scenes.Load(0));
        var a = host.Find("A")!;
        var keeper = host.Find("Keeper")!;
        Survivor.ClassWide = 7;

        var op = host.Session.Scenes.LoadInBackground("Second");
        Assert.False(op.IsDone);
        var progress = new List<float> { op.Progress };
        // The build runs on a worker; the swap waits for the end of the frame after it is built.
        Assert.True(host.Session.Scenes.WaitForBackgroundBuild(TimeSpan.FromSeconds(30)));
        // Built but not swapped: the operation is still open and the old scene's objects can still
        // be found.
        Assert.False(op.IsDone);
        Assert.NotNull(host.Find("A"));
        progress.Add(op.Progress);
        host.Step();
        Assert.True(op.IsDone);
        progress.Add(op.Progress);

        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        // Sorting must change nothing, so progress may stand still but not go back.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.True(a == null);
        Assert.NotNull(host.Find("B"));
        // It has to be the same instance, not a rebuilt one, since only the first scene contains a
        // Keeper.
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.Equal(7, Survivor.ClassWide);
        Assert.Equal("Second", host.Session.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Session.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_broken_scene_fails_with_every_error_and_the_old_scene_stays()
    {
        TestErrors.Expect("Scene 'Nowhere' is not in the scene list");
        TestErrors.Expect("scenes/Second.yaml:4:9: unknown component type 'Nope'");
        TestErrors.Expect("scenes/Second.yaml:5:21: Survivor has no field 'missing'");
        TestErrors.Expect("Scene 'Second' failed to load");
        using var content = TwoScenes("objects:\n  - name: B\n    components:\n      - Nope: {}\n      - Survivor: { missing: 1 }\n");
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = content.Root });
        Assert.True(host.LoadScene("First"));
        Assert.False(host.LoadScene("Second"));
        var op = host.Session.Scenes.LoadInBackground("Second");
        host.Step();
        Assert.True(op.IsDone && op.Failed);
        Assert.False(host.LoadScene("Nowhere"));
        // After three failed requests the first scene's object and name are still the active ones.
        Assert.NotNull(host.Find("A"));
        Assert.Equal("First", host.Session.Scenes.ActiveSceneName);
        var errors = host.Log.Errors.ToList();
        Assert.Contains(errors, e => e.StartsWith("scenes/Second.yaml:4:9: ", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/Second.yaml:5:", StringComparison.Ordinal) && e.Contains("missing"));
        Assert.Contains("Scene 'Nowhere' is not in the scene list", errors);
    }
}
