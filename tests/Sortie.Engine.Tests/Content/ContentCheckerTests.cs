/*
 * Checks that ContentChecker accepts sound content and reports faults with file, line and column.
 * CleanContent writes a small, valid content root to a temporary folder; the failing case
 * overwrites some of its files before the check runs. ContentChecker.Check takes a folder or a
 * single file, plus the asset resolver that decides which asset kinds are known.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

public class ContentCheckerTests
{
    private static ContentFolder CleanContent() => new ContentFolder()
        .Write("scenes.yaml", """
            format: 1
            scenes:
              - { name: Opening, file: scenes/Opening.yaml }
              - { name: GamePlay, file: scenes/GamePlay.yaml }
            """)
        .Write("scenes/Opening.yaml", "objects:\n  - name: Logo\n    components:\n      - KindsProbe: { clip: { clip: \"synth:chime\" } }\n")
        .Write("scenes/GamePlay.yaml", """
            objects:
              - name: GameManager
                id: gm
                components: [ClickProbe]
              - name: Levels
                children:
                  - include: levels/Level01.yaml
            """)
        // A level refers to the scene that includes it: checked through that scene, not alone.
        .Write("levels/Level01.yaml", """
            objects:
              - name: Level01
                components:
                  - BindingProbe: { onClick: [{ target: "@gm:ClickProbe", method: Pause }] }
                  - LinkProbe: { missile: { prefab: Missile } }
            """)
        .Write("prefabs/Missile.yaml", "objects:\n  - name: Missile\n");

    [Fact]
    public void CleanContentHasNoProblems()
    {
        using var content = CleanContent();
        Assert.Empty(ContentChecker.Check(content.Root, content.Assets));
        Assert.Empty(ContentChecker.Check(Path.Combine(content.Root, "levels"), content.Assets));
        Assert.Empty(ContentChecker.Check(Path.Combine(content.Root, "levels", "Level01.yaml"), content.Assets));
    }

    [Fact]
    public void EveryKindOfFileIsCheckedAsWhatItIs()
    {
        // Writing to an existing path replaces the file, so these versions of scenes.yaml and
        // Level01.yaml take the place of the clean ones, while Pair.yaml is new.
        using var content = CleanContent()
            .Write("scenes.yaml", """
                scenes:
                  - { name: Opening, file: scenes/Opening.yaml }
                  - { name: Opening, file: scenes/Missing.yaml }
                  - { name: Odd }
                """)
            .Write("prefabs/Pair.yaml", "objects:\n  - name: A\n  - name: B\n")
            .Write("levels/Level01.yaml", """
                objects:
                  - name: Level01
                    components:
                      - Rocket: {}
                      - KindsProbe: { colour: red, speed: fast }
                      - LinkProbe: { target: "@nobody" }
                """);

        // Cuts the temporary root and the separator after it, leaving paths that are the same on
        // each run.
        var lines = ContentChecker.Check(content.Root, content.Assets)
            .Select(e => e.ToString()[(content.Root.Length + 1)..]).ToList();

        Assert.Equal(
            [
                "levels/Level01.yaml:4:9: unknown component type 'Rocket'",
                "levels/Level01.yaml:5:23: KindsProbe has no field 'colour'",
                "levels/Level01.yaml:5:43: expected a number, got 'fast'",
                "levels/Level01.yaml:6:30: no object with id 'nobody'",
                "prefabs/Pair.yaml:3:5: a prefab holds exactly one root object, this one has 2",
                "scenes.yaml:3:13: duplicate scene name 'Opening' (first at line 2)",
                "scenes.yaml:3:28: scene file 'scenes/Missing.yaml' not found",
                "scenes.yaml:4:5: a scene entry is { name: Name, file: path/of/Scene.yaml }",
            ],
            lines);
    }

    [Fact]
    public void AssetsNeedTheirProviders()
    {
        using var content = CleanContent();
        // Without a resolver no asset kind is known, so the "clip" reference that passed in the
        // clean check is now an error, placed at the inner key.
        var errors = ContentChecker.Check(Path.Combine(content.Root, "scenes", "Opening.yaml"));
        Assert.EndsWith("scenes/Opening.yaml:4:31: unknown asset kind 'clip'", Assert.Single(errors).ToString());
        // A path that does not exist comes back as an ordinary error at 1:1, not as an exception.
        Assert.Equal("nowhere:1:1: no such file or folder", Assert.Single(ContentChecker.Check("nowhere")).ToString());
    }
}
