/*
 * Feeds the loader and the checker content that strains stack, memory, time or the folder
 * boundary, and pins the errors that must come back in place of a crash. Each test builds a
 * throw-away ContentFolder, loads from it or runs ContentChecker over it, and looks at the errors
 * as text, largely through Lines or Checked. Messages that quote a limit read it from YamlReader
 * or ContentFiles and move with it, but the input sizes are fixed numbers and must stay beyond
 * those limits.
 */
using System.Text;
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>Content a tester built to crash, hang or swell the loader and the checker.</summary>
public class HostileContentTests
{
    private static string[] Lines(IEnumerable<ContentError> errors) => errors.Select(e => e.ToString()).ToArray();

    // The checker names files from the working folder; a throw-away folder is shown whole.
    private static string[] Checked(ContentFolder content, string path) =>
        Lines(ContentChecker.Check(path, content.Assets)).Select(l => l.Replace(content.Root + "/", "")).ToArray();

    [Fact]
    public void DeepNestingIsOneErrorAtThePlaceNotACrash()
    {
        using var content = new ContentFolder();
        var brackets = content.LoadText("objects:\n  - name: A\n    position: " + new string('[', 10_000) + "\n");
        // The first bracket stands in column 15, below three levels already open: the root map,
        // the list and the object's map. Bracket n is therefore level n + 3 and column 14 + n, and
        // the first one too deep is n = MaxDepth - 2, which gives this column.
        Assert.Equal([$"test.yaml:3:{15 + YamlReader.MaxDepth - 3}: nesting deeper than {YamlReader.MaxDepth} levels"], Lines(brackets.Errors));

        // Children nest two levels a generation (a list, then a map).
        var children = new StringBuilder("objects:\n");
        // Indentation grows by four spaces a generation, so the text grows with the square of the
        // count: 5,000 generations make about 100 million characters, nearly all spaces.
        for (int i = 0; i < 5_000; i++)
            children.Append(' ', 2 + 4 * i).Append("- name: C\n").Append(' ', 4 + 4 * i).Append("children:\n");
        var deep = content.LoadText(children.ToString());
        Assert.Single(deep.Errors);
        Assert.EndsWith($"nesting deeper than {YamlReader.MaxDepth} levels", deep.Errors[0].Message);

        // Just inside the limit still loads.
        var ok = new StringBuilder("objects:\n");
        // The root map is one level and a generation adds two, so for an even MaxDepth this
        // reaches MaxDepth - 1, and one generation more would pass the limit. The last "children:"
        // has no value, which also has to load without an error.
        for (int i = 0; i < YamlReader.MaxDepth / 2 - 1; i++)
            ok.Append(' ', 2 + 4 * i).Append("- name: C\n").Append(' ', 4 + 4 * i).Append("children:\n");
        Assert.Empty(content.LoadText(ok.ToString()).Errors);
    }

    [Fact]
    public void AliasesAreRefusedSoNoFileCanExpand()
    {
        // Nine leaves here, and nine times more for each of the eleven lists below: expanding a11
        // would give 9^12, about 282 billion values.
        var bomb = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i < 12; i++)
            bomb.Append($"a{i}: &a{i} [*a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}]\n");
        bomb.Append("objects:\n  - name: Bomb\n    components:\n      - KindsProbe: { tags: *a11 }\n");
        using var content = new ContentFolder().Write("scenes/Bomb.yaml", bomb.ToString());

        var errors = Checked(content, Path.Combine(content.Root, "scenes", "Bomb.yaml"));

        Assert.Contains("scenes/Bomb.yaml:2:10: aliases are not supported in content files ('*a0')", errors);
        // The text holds 100 aliases, 99 in the lists and one in the component. The upper bound
        // shows that errors grow with the text as written, not with its expansion.
        Assert.InRange(errors.Length, 1, 200);
    }

    /// <summary>
    /// LoadText is synchronous, so it runs on a pool thread: the test can then yield at the await,
    /// which xUnit needs to end it on the timeout.
    /// </summary>
    [Fact(Timeout = 60_000)]
    public async Task AMapOfManyKeysLoadsInLinearTime()
    {
        // 100,000 keys took minutes while each key was compared with all before it.
        var yaml = new StringBuilder("objects:\n  - name: Wide\n    components:\n      - KindsProbe:\n");
        for (int i = 0; i < 100_000; i++)
            yaml.Append("          k").Append(i).Append(": 1\n");
        yaml.Append("          k7: 2\n");
        using var content = new ContentFolder();

        var result = await Task.Run(() => content.LoadText(yaml.ToString()));

        Assert.Contains("test.yaml:100005:11: duplicate key 'k7' (first at line 12)", Lines(result.Errors));
        // One unknown-field error for each of the 100,000 names, plus the duplicate: the list is
        // not cut short.
        Assert.Equal(100_001, result.Errors.Count);
    }

    [Fact]
    public void IncludesStayInsideTheContentFolderAndLinksCannotHideACycle()
    {
        using var content = new ContentFolder()
            .Write("Loop.yaml", "objects:\n  - include: ./loop/Loop.yaml\n")
            .Write("Out.yaml", "objects:\n  - include: /dev/zero\n  - include: ../../etc/passwd\n  - include: linked/Secret.yaml\n  - include: Big.yaml\n");
        // The link points at its own folder, so loop/Loop.yaml is Loop.yaml under a second name.
        // The cycle is found only if paths are compared after links are resolved.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "loop"), ".");
        var outside = Path.Combine(Path.GetTempPath(), "sortie-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "Secret.yaml"), "objects:\n  - name: Secret\n");
            Directory.CreateSymbolicLink(Path.Combine(content.Root, "linked"), outside);
            // SetLength gives the file its size without writing the content, one byte over the
            // limit.
            using (var big = File.Create(Path.Combine(content.Root, "Big.yaml")))
                big.SetLength(ContentFiles.MaxFileBytes + 1);

            Assert.Equal(["Loop.yaml:2:14: include cycle: Loop.yaml -> Loop.yaml"], Lines(content.Load("Loop.yaml").Errors));
            var errors = Lines(content.Load("Out.yaml").Errors);
            Assert.Equal(4, errors.Length);
            Assert.Contains($"Big.yaml:1:1: file of {ContentFiles.MaxFileBytes + 1} bytes is over the limit of {ContentFiles.MaxFileBytes}", errors);
            Assert.Contains("Out.yaml:2:14: cannot include: /dev/zero is outside the content folder", errors);
            // What "../../etc/passwd" resolves to depends on where the temporary folder lies, so
            // just the two ends of the message are compared.
            Assert.Contains(errors, e => e.StartsWith("Out.yaml:3:14: cannot include: ", StringComparison.Ordinal) && e.EndsWith("is outside the content folder", StringComparison.Ordinal));
            Assert.Contains("Out.yaml:4:14: cannot include: linked/Secret.yaml is outside the content folder", errors);
            // Prefab names are paths too.
            Assert.EndsWith("is outside the prefabs folder",
                content.LoadText("objects:\n  - prefab: ../Loop\n").Errors.Single().Message);
        }
        finally
        {
            // This folder lies beside the content folder, not in it, so disposing content would
            // not remove it.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void IncludeChainsAreBounded()
    {
        using var content = new ContentFolder();
        for (int i = 0; i < 100; i++)
            content.Write($"chain/{i}.yaml", $"objects:\n  - include: chain/{i + 1}.yaml\n");
        content.Write("chain/100.yaml", "objects:\n  - name: End\n");
        var errors = content.Load("chain/0.yaml").Errors;
        // Files 0 to MaxNesting - 1 are the MaxNesting files allowed, and the include in the last
        // of them is refused. The chain ends at file 100, so the test needs a MaxNesting of 100 or
        // less.
        Assert.Equal([$"chain/{ContentFiles.MaxNesting - 1}.yaml:2:14: includes and prefabs nested deeper than {ContentFiles.MaxNesting} files"], Lines(errors));
    }

    /// <summary>
    /// The doubled backslashes reach YAML as escapes: "\0" puts a NUL into a path and "\n" a line
    /// break into a key. The key must come back with the break written as a backslash and an n, or
    /// its error would fill two lines.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - include: \"a\\0b.yaml\"\n", "scenes/Bad.yaml:2:14: cannot include: 'a")]
    [InlineData("a: [1\n...\n]\n", "scenes/Bad.yaml:")]
    [InlineData("objects:\n  - name: A\n    children:\n      - include: \"\\0\"\n", "scenes/Bad.yaml:4:18: cannot include: ")]
    [InlineData("\"key\\non two lines\": 1\n", @"scenes/Bad.yaml:1:1: unknown key 'key\non two lines'")]
    public void TheCheckerReportsEveryFaultAsOneLineOfTheFileThatHoldsIt(string yaml, string start)
    {
        using var content = new ContentFolder().Write("scenes.yaml", "scenes: []\n").Write("scenes/Bad.yaml", yaml);

        var errors = Checked(content, content.Root);

        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.DoesNotContain('\n', e));
        Assert.StartsWith(start, errors[0]);
        // " at Sortie." is how a stack frame would begin, so an exception printed with its trace
        // fails here.
        Assert.DoesNotContain(errors, e => e.Contains(" at Sortie.", StringComparison.Ordinal));
    }
}
