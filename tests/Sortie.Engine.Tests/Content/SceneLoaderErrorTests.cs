/*
 * Pins how the loader reports bad content: as a list of errors with file, line and column on the
 * result, not as exceptions. One test puts several mistakes into a single file and expects them
 * all, a table covers malformed input one mistake at a time, and the last separates a missing
 * file, which is an error, from an empty one, which is not.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

public class SceneLoaderErrorTests
{
    [Fact]
    public void EveryProblemOfAFileComesBackInOnePass()
    {
        using var content = new ContentFolder().Write("levels/Broken.yaml", """
            format: 1
            objects:
              - name: Base
                id: base
                components:
                  - Turbine: { power: 3 }
                  - KindsProbe: { speeed: 3, count: many }
                  - LinkProbe: { target: "@tank7" }
              - name: Twin
                id: base
            """);

        var result = content.Load("levels/Broken.yaml");

        Assert.False(result.Ok);
        Assert.Equal(
            [
                "levels/Broken.yaml:6:9: unknown component type 'Turbine'",
                "levels/Broken.yaml:7:23: KindsProbe has no field 'speeed'",
                "levels/Broken.yaml:7:41: expected an integer (int), got 'many'",
                "levels/Broken.yaml:8:30: no object with id 'tank7'",
                "levels/Broken.yaml:10:9: duplicate id 'base' (first at levels/Broken.yaml:4:9)",
            ],
            result.Errors.Select(e => e.ToString()));
        // The rest of the file is still built, for callers that want to look.
        Assert.Equal(["Base", "Twin"], result.Roots.Select(r => r.Name));
        // The component survives although both of its fields failed.
        Assert.Single(result.Roots[0].GetComponents<KindsProbe>());
    }

    /// <summary>
    /// Messages are compared by their start, and other errors may stand beside the expected one.
    /// The "YAML: " row relies on this, since the parser's own words follow. In that row "bad" is
    /// indented by three spaces, between the dash at two and the keys at four, so it belongs to
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: A\n   bad: 1\n", 3, "YAML: ")]
    [InlineData("objects:\n  - name: A\n    name: B\n", 3, "duplicate key 'name' (first at line 2)")]
    [InlineData("objects: {}\n", 1, "'objects' is a list of objects")]
    [InlineData("format: 2\n", 1, "unsupported format '2' (this loader reads format 1)")]
    [InlineData("objecs: []\n", 1, "unknown key 'objecs' (a content file has 'format' and 'objects')")]
    [InlineData("- name: A\n", 1, "a content file is a map with 'format' and 'objects'")]
    [InlineData("objects:\n  - A\n", 2, "expected an object (a map), got 'A'")]
    [InlineData("objects:\n  - name: A\n    components: [FailingProbe]\n", 3, "cannot create FailingProbe: no")]
    [InlineData("objects:\n  - name: A\n    components: [{ KindsProbe: 3 }]\n", 3, "the fields of KindsProbe are a map, got '3'")]
    [InlineData("objects:\n  - name: A\n    components: [{ Component: {} }]\n", 3, "unknown component type 'Component'")]
    [InlineData("objects:\n  - name: A\n    components: [TwinProbe]\n", 3, "component type 'TwinProbe' is ambiguous: Sortie.Engine.Tests.Content.TwinsA+TwinProbe, Sortie.Engine.Tests.Content.TwinsB+TwinProbe")]
    public void MalformedFilesAreErrorsNotExceptions(string yaml, int line, string message)
    {
        using var content = new ContentFolder();
        var result = content.LoadText(yaml);
        Assert.Contains(result.Errors, e => e.Line == line && e.Message.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFilesAndEmptyFiles()
    {
        using var content = new ContentFolder().Write("empty.yaml", "");
        // Nothing was read, so the error is placed at 1:1 of the path asked for. LoadPrefab takes
        // a bare name and turns it into a path under prefabs, with the extension added.
        Assert.Equal(["nowhere.yaml:1:1: file not found"], content.Load("nowhere.yaml").Errors.Select(e => e.ToString()));
        Assert.Equal(["prefabs/Nothing.yaml:1:1: file not found"], content.Loader.LoadPrefab("Nothing").Errors.Select(e => e.ToString()));
        var empty = content.Load("empty.yaml");
        // No text at all counts as valid content with no objects.
        Assert.True(empty.Ok);
        Assert.Empty(empty.Roots);
    }
}
