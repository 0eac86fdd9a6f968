/*
 * Loads small scenes from a temporary content folder and checks the object trees that come out:
 * prefab instances with overrides, includes, prefabs used as templates, and inactive objects. Ids
 * are the common thread. A prefab instance keeps its inner ids to itself, while included files
 * share those of the scene. Mistakes are compared by file, line and column, so changing the
 * indentation or line order of a YAML text here means changing the numbers expected. Tests that
 * need live objects add the loaded roots to a FrameHost's runtime and run a frame.
 */
using System.Numerics;
using Sortie.Engine.Content;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Content;

public class SceneLoaderStructureTests
{
    /// <summary>
    /// Both references point at ids within the prefab, one on the root and one two levels down, so
    /// each instance can be checked for links to its own parts. The speeds 5 and 1 differ from
    /// those in the overrides, which shows where a value came from.
    /// </summary>
    private const string TankPrefab = """
        format: 1
        objects:
          - name: Tank
            id: self
            components:
              - KindsProbe: { speed: 5, label: tank }
              - LinkProbe: { target: "@self", turret: "@gun" }
            children:
              - name: Turret
                components:
                  - KindsProbe: { speed: 1 }
                children:
                  - name: Gun
                    id: gun
        """;

    [Fact]
    public void PrefabInstancesAreFreshBuildsWithOverrides()
    {
        using var content = new ContentFolder().Write("prefabs/Tank.yaml", TankPrefab);
        var result = content.LoadText("""
            objects:
              - prefab: Tank
                name: Tank1
                id: tank1
                position: [1, 0, 0]
                overrides:
                  - path: Turret
                    component: KindsProbe
                    fields: { speed: 600 }
                  - component: KindsProbe
                    fields: { count: 2 }
                  - path: Turret/Gun
                    active: false
                    id: gun1
              - prefab: Tank
                id: tank2
                children:
                  - name: Flag
              - name: Watcher
                components:
                  - LinkProbe: { target: "@tank1", turret: "@tank2/Turret/Gun", kinds: "@tank1/Turret", anything: "@gun1:LinkProbe" }
            """);

        // The id gun1, given by an override, does resolve; the error is only that Gun has no
        // LinkProbe. The other three references in the same component are still set, as the end of
        // the test shows.
        Assert.Single(result.Errors);
        Assert.Equal((21, 103, "'Gun' has no LinkProbe"), (result.Errors[0].Line, result.Errors[0].Column, result.Errors[0].Message));
        var (tank1, tank2, watcher) = (result.Roots[0], result.Roots[1], result.Roots[2]);
        Assert.Equal(("Tank1", "Tank"), (tank1.Name, tank2.Name));
        Assert.Equal(new Vector3(1, 0, 0), tank1.Transform.LocalPosition);

        var root1 = tank1.GetComponent<KindsProbe>()!;
        // An override without a path applies to the instance's root, and only to the fields it
        // names: count becomes 2 while speed and label keep the prefab's values.
        Assert.Equal((2, 5f, "tank"), (root1.count, root1.speed, root1.label));
        Assert.Equal(600f, tank1.Transform.Find("Turret")!.Object.GetComponent<KindsProbe>()!.speed);
        // The second instance still has the prefab's speed, so the first one's override of 600 did
        // not reach the shared prefab data.
        Assert.Equal(1f, tank2.Transform.Find("Turret")!.Object.GetComponent<KindsProbe>()!.speed);
        Assert.False(tank1.Transform.Find("Turret/Gun")!.Object.ActiveSelf);
        Assert.True(tank2.Transform.Find("Turret/Gun")!.Object.ActiveSelf);
        Assert.NotNull(tank2.Transform.Find("Flag"));

        // References inside a prefab stay inside the instance that was built.
        foreach (var tank in new[] { tank1, tank2 })
        {
            var link = tank.GetComponent<LinkProbe>()!;
            Assert.Same(tank, link.target);
            Assert.Same(tank.Transform.Find("Turret/Gun"), link.turret);
        }

        // The three forms that resolve: an id alone, an id with a path of child names below it,
        // and the same path where the field wants a component, which is then taken from the object
        // found.
        var w = watcher.GetComponent<LinkProbe>()!;
        Assert.Same(tank1, w.target);
        Assert.Same(tank2.Transform.Find("Turret/Gun"), w.turret);
        Assert.Same(tank1.Transform.Find("Turret")!.Object.GetComponent<KindsProbe>(), w.kinds);
    }

    [Fact]
    public void PrefabMistakesAreReported()
    {
        using var content = new ContentFolder()
            .Write("prefabs/Tank.yaml", TankPrefab)
            .Write("prefabs/Pair.yaml", "objects:\n  - name: A\n  - name: B\n")
            .Write("prefabs/Loop.yaml", "objects:\n  - name: Loop\n    children:\n      - prefab: Loop\n");
        // Loop contains itself as a child and can never be finished, and Pair has two roots where
        // an instance needs one. The last object asks for gun, an id that exists only inside the
        // Tank instance.
        var result = content.LoadText("""
            objects:
              - prefab: Tank
                colour: red
                overrides:
                  - path: Hull
                    component: KindsProbe
                  - path: Turret
                    component: LinkProbe
                  - fields: { speed: 1 }
                  - component: KindsProbe
                    fields: { sped: 1 }
              - prefab: Nowhere
              - prefab: Pair
              - prefab: Loop
              - name: Outside
                components:
                  - LinkProbe: { target: "@gun" }
            """);

        // The errors are ordered by file, then line, then column, not as the loader meets them:
        // the two prefab files come before test.yaml although Tank's mistakes stand first in the
        // scene. Every mistake is listed, so none of them ends the load.
        Assert.Equal(
            [
                ("prefabs/Loop.yaml", 4, 17, "prefab cycle: prefabs/Loop.yaml -> prefabs/Loop.yaml"),
                ("prefabs/Pair.yaml", 3, 5, "a prefab holds exactly one root object, this one has 2"),
                ("test.yaml", 3, 5, "unknown key 'colour' on a prefab instance"),
                ("test.yaml", 5, 15, "'Tank' has no child 'Hull'"),
                ("test.yaml", 8, 20, "'Turret' has no LinkProbe"),
                ("test.yaml", 9, 17, "'fields' needs a 'component'"),
                ("test.yaml", 11, 19, "KindsProbe has no field 'sped'"),
                ("test.yaml", 12, 13, "prefab 'Nowhere' not found (prefabs/Nowhere.yaml)"),
                ("test.yaml", 17, 30, "no object with id 'gun'"),
            ],
            result.Errors.Select(e => (e.File, e.Line, e.Column, e.Message)));
    }

    [Fact]
    public void IncludesShareTheIdsOfTheScene()
    {
        // levels/L1.yaml is found from the content root, whereas ./Extra.yaml is found beside the
        // file that includes it, in scenes. L1 refers to extra before that file has been reached,
        // and Extra refers back to level1, so links can only be made once all ids are known.
        using var content = new ContentFolder()
            .Write("scenes/Main.yaml", """
                objects:
                  - name: Manager
                    id: gm
                    components:
                      - ClickProbe
                    children:
                      - include: levels/L1.yaml
                  - include: ./Extra.yaml
                """)
            .Write("levels/L1.yaml", """
                objects:
                  - name: Level1
                    id: level1
                    components:
                      - LinkProbe: { target: "@gm", group: ["@extra", "@gm"] }
                """)
            .Write("scenes/Extra.yaml", """
                format: 1
                objects:
                  - name: Extra
                    id: extra
                    components:
                      - LinkProbe: { target: "@level1" }
                """);

        var result = content.Load("scenes/Main.yaml");

        Assert.True(result.Ok, string.Join("\n", result.Errors));
        // An include leaves no object of its own: the included root takes its place, among the
        // scene's roots or as a child.
        Assert.Equal(["Manager", "Extra"], result.Roots.Select(r => r.Name));
        var (manager, extra) = (result.Roots[0], result.Roots[1]);
        var level = manager.Transform.GetChild(0).Object;
        Assert.Equal("Level1", level.Name);
        Assert.Same(manager, level.GetComponent<LinkProbe>()!.target);
        Assert.Equal([extra, manager], level.GetComponent<LinkProbe>()!.group);
        Assert.Same(level, extra.GetComponent<LinkProbe>()!.target);
    }

    [Fact]
    public void IncludeMistakesAreReported()
    {
        // a and b include each other. c and d both use the id b, which clashes because included
        // files share one set of ids; b.yaml may use it too, as it belongs to another load.
        using var content = new ContentFolder()
            .Write("a.yaml", "objects:\n  - include: b.yaml\n")
            .Write("b.yaml", "objects:\n  - name: B\n    id: b\n  - include: a.yaml\n")
            .Write("c.yaml", "objects:\n  - name: C\n    id: b\n  - include: nowhere.yaml\n    name: X\n  - include: d.yaml\n")
            .Write("d.yaml", "objects:\n  - name: D\n    id: b\n");

        // The cycle is reported at the include that closes it, in b.yaml, with the whole chain
        // from the file loaded first.
        Assert.Equal(
            [("b.yaml", 4, 14, "include cycle: a.yaml -> b.yaml -> a.yaml")],
            content.Load("a.yaml").Errors.Select(e => (e.File, e.Line, e.Column, e.Message)));
        Assert.Equal(
            [
                ("c.yaml", 4, 14, "included file 'nowhere.yaml' not found (nowhere.yaml)"),
                ("c.yaml", 5, 5, "unknown key 'name' on an include (it has only 'include')"),
                ("d.yaml", 3, 9, "duplicate id 'b' (first at c.yaml:3:9)"),
            ],
            content.Load("c.yaml").Errors.Select(e => (e.File, e.Line, e.Column, e.Message)));
    }

    [Fact]
    public void TemplatesAreDetachedSharedAndMayReferToThemselves()
    {
        // Missile names itself as its own template. That is no cycle like a prefab nested in
        // itself, because a template is referred to and not built in as a child.
        using var content = new ContentFolder()
            .Write("prefabs/Missile.yaml", """
                objects:
                  - name: Missile
                    components:
                      - LinkProbe: { missile: { prefab: Missile } }
                """);
        var result = content.LoadText("""
            objects:
              - name: Launcher
                components:
                  - LinkProbe: { missile: { prefab: Missile }, missileLink: { prefab: Missile } }
              - name: Other
                components:
                  - LinkProbe: { missile: { prefab: Missile }, target: { prefab: Absent } }
            """);

        Assert.Equal([(7, 70, "prefab 'Absent' not found (prefabs/Absent.yaml)")], result.Errors.Select(e => (e.Line, e.Column, e.Message)));
        var launcher = result.Roots[0].GetComponent<LinkProbe>()!;
        var template = launcher.missile!;
        // A field of a component type gets that component from the template's root, so both fields
        // lead to the same object.
        Assert.Same(template.GetComponent<LinkProbe>(), launcher.missileLink);
        Assert.Same(template, result.Roots[1].GetComponent<LinkProbe>()!.missile);
        // One load makes one template per prefab, and the template's own reference leads back to
        // itself, which is what ends the recursion.
        Assert.Same(template, template.GetComponent<LinkProbe>()!.missile);

        using var frames = new FrameHost();

        var rt = frames.Runtime;
        foreach (var r in result.Roots) rt.Add(r);
        frames.Frame(1 / 60f);
        // Adding the launcher to the runtime does not bring in the template it refers to; that
        // stays outside and gets no runtime.
        Assert.Null(template.Runtime);
        Assert.DoesNotContain(template, rt.Roots);

        // Spawn makes a live copy and leaves the template as it was, ready for the next spawn.
        var spawned = rt.Spawn(template, Vector3.One, Quaternion.Identity);
        Assert.Same(rt, spawned.Runtime);
        Assert.True(spawned.ActiveInHierarchy);
        Assert.NotSame(template, spawned);
    }

    [Fact]
    public void APrefabInsideAPrefabMayUseTheOuterOneAsTemplate()
    {
        // Carrier holds Bay as a child, and Bay refers back to Carrier as a template. While
        // Carrier is being built, Bay asks for it again, which must not be taken for a prefab
        // cycle.
        using var content = new ContentFolder()
            .Write("prefabs/Carrier.yaml", "objects:\n  - name: Carrier\n    children:\n      - prefab: Bay\n")
            .Write("prefabs/Bay.yaml", "objects:\n  - name: Bay\n    components:\n      - LinkProbe: { missile: { prefab: Carrier } }\n");

        var result = content.LoadText("objects:\n  - prefab: Carrier\n");

        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var carrier = result.Roots[0];
        var template = carrier.Transform.Find("Bay")!.Object.GetComponent<LinkProbe>()!.missile;
        Assert.NotNull(template);
        // The template is a second build of Carrier, not the instance in the scene. Within it,
        // Bay's reference leads to that same template, so the chain stops after one step.
        Assert.NotSame(carrier, template);
        Assert.Equal("Carrier", template.Name);
        Assert.Same(template, template.Transform.Find("Bay")!.Object.GetComponent<LinkProbe>()!.missile);
    }

    [Fact]
    public void PrefabEditsOnDiskAreSeenByTheNextLoad()
    {
        using var content = new ContentFolder().Write("prefabs/Box.yaml", "objects:\n  - name: Box\n    components:\n      - KindsProbe: { speed: 1 }\n");
        const string scene = "objects:\n  - prefab: Box\n  - prefab: Box\n";
        var first = content.LoadText(scene);
        Assert.NotSame(first.Roots[0], first.Roots[1]);
        Assert.NotSame(first.Roots[0].GetComponent<KindsProbe>(), first.Roots[1].GetComponent<KindsProbe>());

        // The same loader has already built from this file, so the second load succeeds only if it
        // notices the edit and does not reuse what it read before.
        content.Write("prefabs/Box.yaml", "objects:\n  - name: Box\n    components:\n      - KindsProbe: { speed: 22.5 }\n");
        var second = content.LoadText(scene);
        Assert.True(second.Ok);
        Assert.Equal(22.5f, second.Roots[1].GetComponent<KindsProbe>()!.speed);

        var viaApi = content.Loader.LoadPrefab("Box");
        // Two calls for the same prefab return separate objects, so a caller may change one
        // without affecting the other.
        Assert.NotSame(viaApi.Roots[0], content.Loader.LoadPrefab("Box").Roots[0]);
    }

    [Fact]
    public void InactiveObjectsGetNoCallbacksUntilActivated()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - name: Sleeper
                active: false
                components: [LifeProbe]
                children:
                  - name: Child
                    components: [LifeProbe]
              - name: Awake
                components: [LifeProbe]
            """);
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        using var frames = new FrameHost();
        var rt = frames.Runtime;
        foreach (var r in result.Roots) rt.Add(r);
        frames.Frame(1 / 60f);

        var sleeper = result.Roots[0];
        var child = sleeper.Transform.GetChild(0).Object;
        // The child is not marked inactive itself; it gets no callbacks because its parent is
        // inactive.
        Assert.Equal((0, 0), (sleeper.GetComponent<LifeProbe>()!.created, child.GetComponent<LifeProbe>()!.created));
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(1, result.Roots[1].GetComponent<LifeProbe>()!.enabled);

        sleeper.SetActive(true);
        // No frame runs between SetActive and this check, so the callbacks come within the call,
        // and they reach the child as well as the object activated.
        Assert.Equal((1, 1), (child.GetComponent<LifeProbe>()!.created, child.GetComponent<LifeProbe>()!.enabled));
    }
}
