/*
 * Checks WrittenDefaults, which finds settings in scene YAML that only repeat a default and strips
 * them from the text. Before and After are the same scene ahead of and following a strip, compared
 * character by character so that comments and layout count as well. A second check loads the scene
 * before and after stripping and compares the built objects, which shows that the removed settings
 * had no effect. The remaining cases cover values that must stay and files that cannot be read.
 */
using Sortie.Engine.Content;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Content;

/// <summary>A value whose setter also moves another one: writing the default can still matter.</summary>
public sealed class DialProbe : Component
{
    /// <summary>
    /// Starts at 0, so Normalized reads 0 / 1 = 0 on a new component.
    /// </summary>
    public float Value;
    public float Max { get; set; } = 1f;

    public float Normalized
    {
        // Max must not be 0 here, or the float division gives NaN or infinity.
        get => Value / Max;
        // Uses Max as it is at the moment of writing, so the order of the keys in the YAML
        // matters.
        set => Value = value * Max;
    }
}

/// <summary>
/// The two scene texts must be edited together: a setting added to Before needs its stripped or
/// kept form in After.
/// </summary>
public class WrittenDefaultsTests
{
    /// <summary>
    /// The first DialProbe is the trap: Normalized: 0 equals the default, yet written after Value:
    /// 0.5 it sets Value back to 0 * 1 = 0, so it has to stay. In the second one nothing else is
    /// changed, so both keys can go.
    /// </summary>
    private const string Before = """
        # Header comment stays.
        objects:
          - name: Plain
            tag: Untagged
            layer: Default
            active: true          # said twice
            position: [0, 0, 0]
            rotation: [0, 0, 0]
            scale: [1, 1, 1]
            components:
              - Label:
                  # The caption's look.
                  Text: ""
                  FontSize: 30
                  Wrap: true
              - Label: { Text: "", FontSize: 24, Bold: true }
              - Label: { Wrap: true, Bold: true, FontSize: 24 }
              - Label: { FontSize: 24, Wrap: true }
              - RigidBody:
                  Mass: 1
              - DialProbe: { Value: 0.5, Normalized: 0 }
              - DialProbe: { Normalized: 0, Max: 1 }
            children:
              - { name: Child, active: true, position: [0, 1, 0] }
              - scale: [1, 1, 1]
                name: Second
              - include: levels/Other.yaml
          - prefab: Crate
            active: true
            position: [0, 0, 0]
            overrides:
              - component: Label
                fields: { FontSize: 24 }
            components:
              - Label: { FontSize: 24 }
        """;

    /// <summary>
    /// A component left without settings shrinks to its bare name, and when an object's first key
    /// goes, the dash moves to the next key (Second). The prefab instance keeps its own keys and
    /// overrides, since there they may replace what the prefab says. A component added to the
    /// instance is stripped like any other.
    /// </summary>
    private const string After = """
        # Header comment stays.
        objects:
          - name: Plain
            components:
              - Label:
                  # The caption's look.
                  FontSize: 30
              - Label: { Bold: true }
              - Label: { Bold: true }
              - Label
              - RigidBody
              - DialProbe: { Value: 0.5, Normalized: 0 }
              - DialProbe
            children:
              - { name: Child, position: [0, 1, 0] }
              - name: Second
              - include: levels/Other.yaml
          - prefab: Crate
            active: true
            position: [0, 0, 0]
            overrides:
              - component: Label
                fields: { FontSize: 24 }
            components:
              - Label
        """;

    [Fact]
    public void StrippingRemovesEveryDefaultTheLoaderWouldGiveAndKeepsTheRestOfTheText()
    {
        using var content = new ContentFolder().Write("scenes/A.yaml", Before);
        var file = Path.Combine(content.Root, "scenes", "A.yaml");

        var listed = WrittenDefaults.Find(file);
        // Find must only read. The unchanged text shows that nothing was written before Strip
        // runs.
        Assert.Equal(Before, File.ReadAllText(file));
        var stripped = WrittenDefaults.Strip(file, out var problems);

        Assert.Empty(problems);
        Assert.Equal(After, File.ReadAllText(file));
        Assert.Equal(listed, stripped);
        Assert.All(stripped, d => Assert.True(d.Strippable, d.ToString()));
        Assert.Contains(stripped, d => d.Setting == "Label.Text: \"\"" && d.Line == 13 && d.Column == 11);
        // Stripping once is enough: a second search finds nothing left.
        Assert.Empty(WrittenDefaults.Find(file));
    }

    /// <summary>
    /// Crate's Label has FontSize 12 while the scene overrides it with 24. Were that override
    /// stripped as a default, the label would come out at 12 and the descriptions would differ.
    /// </summary>
    [Fact]
    public void StrippedFilesBuildTheSameObjects()
    {
        using var content = new ContentFolder()
            .Write("prefabs/Crate.yaml", "objects:\n  - name: Crate\n    components:\n      - Label: { FontSize: 12 }\n")
            .Write("levels/Other.yaml", "objects:\n  - name: Other\n")
            .Write("scenes/A.yaml", Before);
        var before = Describe(content.Load("scenes/A.yaml"));
        // Strip takes a folder as well as a single file. Here that covers the scene but not the
        // prefab or the included level.
        WrittenDefaults.Strip(Path.Combine(content.Root, "scenes"), out _);
        // A new loader is used so that nothing cached by the first one can stand in for the files
        // on disk.
        var after = Describe(new SceneLoader(content.Root, content.Assets).LoadFile("scenes/A.yaml"));
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Flattens the built tree to text, parent before children and components in order, so two
    /// loads can be compared as lists. Properties not printed here are not compared.
    /// </summary>
    private static List<string> Describe(LoadResult result)
    {
        Assert.Empty(result.Errors);
        var lines = new List<string>();
        void Walk(SceneObject o)
        {
            var t = o.Transform;
            lines.Add($"{o.Name} {o.Tag} {o.Layer} {o.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var c in o.Components)
                lines.Add(c switch
                {
                    Sortie.Engine.Interface.Label l => $"  Label '{l.Text}' {l.FontSize} {l.Wrap} {l.Bold}",
                    DialProbe d => $"  Dial {d.Value} {d.Max}",
                    _ => "  " + c.GetType().Name,
                });
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i).Object);
        }
        foreach (var root in result.Roots) Walk(root);
        return lines;
    }

    /// <summary>
    /// The rows hold changed values, a default-looking scale on a prefab instance, unknown types
    /// and fields, and a 360 degree turn, which ends at the same orientation as zero but is not
    /// written as the default.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: A\n    position: [0, 0, 1]\n    components:\n      - Label: { FontSize: 25, Text: x }\n")]
    [InlineData("objects:\n  - prefab: Crate\n    scale: [1, 1, 1]\n")]
    [InlineData("objects:\n  - name: A\n    components:\n      - NoSuchType: { FontSize: 24 }\n      - Label: { NoSuchField: 24, FontSize: [1] }\n")]
    [InlineData("objects:\n  - name: A\n    rotation: [0, 360, 0]\n    layer: 1\n    tag: Player\n")]
    public void ValuesThatAreNotDefaultsAreLeftAlone(string yaml)
    {
        using var content = new ContentFolder().Write("a.yaml", yaml);
        Assert.Empty(WrittenDefaults.Find(Path.Combine(content.Root, "a.yaml")));
    }

    /// <summary>
    /// An unclosed list cannot be parsed, so the file must keep its exact text. A missing path is
    /// also returned as a problem and does not throw.
    /// </summary>
    [Fact]
    public void ABrokenFileIsReportedAndLeftAsItWas()
    {
        using var content = new ContentFolder().Write("a.yaml", "objects:\n  - name: [\n");
        var file = Path.Combine(content.Root, "a.yaml");
        Assert.Empty(WrittenDefaults.Strip(file, out var problems));
        Assert.Single(problems);
        Assert.Equal("objects:\n  - name: [\n", File.ReadAllText(file));
        Assert.Empty(WrittenDefaults.Strip(Path.Combine(content.Root, "missing"), out problems));
        Assert.Equal("no such file or folder", Assert.Single(problems).Message);
    }
}
