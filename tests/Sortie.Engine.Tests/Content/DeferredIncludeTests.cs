using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Tests.Content;

/// <summary>Includes under <c>deferIncludes: true</c>: read only when built, in place, in the scene's id scope.</summary>
public sealed class DeferredIncludeTests
{
    /// <summary>
    /// A needs only gm, which the main scene holds. B is wrong twice: it refers to id a, which
    /// exists only once A is built, and it names an unknown component. B's errors therefore show
    /// whether its file has been read.
    /// </summary>
    private static ContentFolder Levels() => new ContentFolder()
        .Write("scenes/Main.yaml", """
            objects:
              - name: Manager
                id: gm
              - name: Levels
                deferIncludes: true
                children:
                  - include: levels/A.yaml
                  - name: Empty slot
                  - include: levels/B.yaml
            """)
        .Write("levels/A.yaml", """
            objects:
              - name: LevelA
                id: a
                active: false
                components:
                  - LinkProbe: { target: "@gm" }
            """)
        .Write("levels/B.yaml", """
            objects:
              - name: LevelB
                components:
                  - LinkProbe: { target: "@a" }
                  - NoSuchComponent: {}
            """);

    [Fact]
    public void Only_the_include_built_is_read_and_it_takes_its_stand_ins_place()
    {
        using var content = Levels();
        var result = content.Load("scenes/Main.yaml");
        // B's error waits until B is built: the file was not read with the scene.
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var (manager, levels) = (result.Roots[0], result.Roots[1].Transform);
        Assert.Equal(["A", "Empty slot", "B"], Enumerable.Range(0, levels.ChildCount).Select(i => levels.GetChild(i).Object.Name));
        Assert.False(levels.GetChild(0).Object.ActiveSelf);

        using var frames = new FrameHost();

        var runtime = frames.Runtime;
        runtime.AddRange(result.Roots);
        var standIn = levels.GetChild(0).Object;
        var level = standIn.GetComponent<DeferredInclude>()!.Build();

        Assert.NotNull(level);
        Assert.Same(level, levels.GetChild(0).Object);
        Assert.Equal(3, levels.ChildCount);
        Assert.Same(manager, level.GetComponent<LinkProbe>()!.target);
        Assert.Same(runtime, level.Runtime);
        Assert.False(level.ActiveSelf);
        Assert.Same(level, standIn.GetComponent<DeferredInclude>()!.Build());
        frames.Frame(0.02f);
        Assert.True(standIn.IsDestroyed);
    }

    [Fact]
    public void A_broken_include_fails_when_built_with_its_errors_logged_and_leaves_its_stand_in()
    {
        using var content = Levels();
        var levels = content.Load("scenes/Main.yaml").Roots[1].Transform;
        var standIn = levels.GetChild(2).Object.GetComponent<DeferredInclude>()!;
        using var log = LogCapture.Start();
        Sortie.Engine.Testing.TestErrors.Expect("levels/B.yaml:");

        Assert.Null(standIn.Build());

        Assert.True(standIn.Failed);   // A was not built, so its id is not there for B either
        Assert.Same(standIn.Object, levels.GetChild(2).Object);
        // Each logged line is cut after its second apostrophe, so the comparison ends with the
        // quoted name and ignores any wording after it.
        Assert.Equal(
            ["levels/B.yaml:4:30: no object with id 'a'", "levels/B.yaml:5:9: unknown component type 'NoSuchComponent'"],
            log.Errors.Select(e => e[..e.IndexOf('\'', e.IndexOf('\'') + 1)] + "'"));
    }

    [Fact]
    public void A_loader_that_checks_builds_every_include_and_a_missing_file_is_reported_at_once()
    {
        using var content = Levels().Write("scenes/Missing.yaml", """
            objects:
              - name: Levels
                deferIncludes: true
                children:
                  - include: levels/Nowhere.yaml
            """);
        var checking = new SceneLoader(content.Root) { DeferIncludes = false };

        var eager = checking.LoadFile("scenes/Main.yaml");

        // The loader's setting outweighs the key in the scene, so B is read during the load and
        // its unknown component is reported there.
        Assert.Contains(eager.Errors, e => e.File == "levels/B.yaml" && e.Message.Contains("NoSuchComponent"));
        Assert.Equal("LevelA", eager.Roots[1].Transform.GetChild(0).Object.Name);
        // This loader does defer, yet a missing file is an error of the load itself and does not
        // wait for Build.
        Assert.Equal(["included file 'levels/Nowhere.yaml' not found (levels/Nowhere.yaml)"],
            content.Load("scenes/Missing.yaml").Errors.Select(e => e.Message));
    }
}
