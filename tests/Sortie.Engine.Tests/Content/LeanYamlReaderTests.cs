/*
 * Compares LeanYamlReader with the full YAML parser. TryParse may return false to give a text up,
 * but what it accepts must match ParseFully in outline and node count, which
 * AssertSameAsFullParser checks. Shipped content must be accepted, the hand-written shapes may go
 * either way, and mistakes must be given up so that the full parser reports them.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>The fast reader must give the full parser's tree, positions included, or give the file up to it.</summary>
public sealed class LeanYamlReaderTests
{
    public static TheoryData<string> ContentFiles()
    {
        var root = Rendering.SandboxSmokeTests.ContentRoot();
        var data = new TheoryData<string>();
        // The order of a directory listing is not fixed, so the files are sorted; relative paths
        // keep the case names free of the machine's folders.
        foreach (var f in Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void EveryShippedFileIsReadFastAndAsTheFullParserReadsIt(string relative)
    {
        var text = File.ReadAllText(Path.Combine(Rendering.SandboxSmokeTests.ContentRoot(), relative));
        Assert.True(LeanYamlReader.TryParse(text, relative, out var lean, out long leanNodes), "the fast reader gave up on " + relative);
        AssertSameAsFullParser(text, lean, leanNodes);
    }

    /// <summary>
    /// Mixes plain block and flow forms with anchors, tags, block scalars, odd indentation and
    /// stray text after brackets. A new shape needs no expected result, because the full parser
    /// supplies it.
    /// </summary>
    public static TheoryData<string> Shapes => new()
    {
        "a: 1\n",
        "a: 1",
        "a:\n",
        "a:",
        "a: # note\n  b: 2\n",
        "a:\n- 1\n- 2\nb: 3\n",
        "a:\n  - 1\n  -\n  - x: 1\n    y: [1, 2]\n  - \n    z: 3\nb: ''\n",
        "a: [ ]\nb: {}\nc: [[1, 2], {x: 1, y: \"s\"}]\n",
        "a: \"q \\\" \\\\ \\n \\t\"  # c\nb: 'it''s'\n",
        "a: x:y\nb: x #not a comment\nc: x#y\n",
        "a: -1\nb: - \n",
        "a: 1\n\n\n# end\n",
        "# head\n\na:\n  b:\n    c:\n      - d\n# tail",
        "a: 1\n  b: 2\n",
        "a: b: c\n",
        "a: 1\na: 2\n",
        "a: &x 1\nb: *x\n",
        "a: !!str 1\n",
        "a: |\n  text\n",
        "a: \"two\n  lines\"\n",
        "a: plain\n  continued\n",
        "a: [1,\n  2]\n",
        "---\na: 1\n",
        "- 1\n- 2\n",
        "a:\t1\n",
        "a: 1\r\nb: 2\r\n",
        "a: { b: 1, }\n",
        "a: [1, 2,]\n",
        "a: [a: 1]\n",
        "a: {b}\n",
        "a: \"\\u0041\"\n",
        "\"a\": 1\n",
        "? a\n: 1\n",
        "a: [1, 2] x\n",
        "a: [[1]x]\n",
        "a: [{b: 1}x]\n",
        "a: ünïcode\n",
        "a:\n  - - 1\n",
        "a: @x\n",
        "a: [\"@x\", '@y:Z']\n",
        "  a: 1\n",
        "a: 1\n b: 2\n",
        "a:\n  b: 1\n c: 2\n",
        "",
        "# only a comment\n",
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AShapeIsReadAsTheFullParserReadsItOrGivenUp(string text)
    {
        // Giving up passes here, so this test cannot show that the fast reader became too timid;
        // the shipped files do that.
        if (LeanYamlReader.TryParse(text, "t.yaml", out var lean, out long nodes))
            AssertSameAsFullParser(text, lean, nodes);
    }

    [Fact]
    public void MistakesAreLeftToTheFullParserWhichWordsThem()
    {
        foreach (var text in new[] { "a: 1\na: 2\n", "a: b: c\n", "a: [1,\n", "a: 1\n  b: 2\n" })
        {
            Assert.False(LeanYamlReader.TryParse(text, "t.yaml", out _, out _), text);
            var errors = new List<ContentError>();
            YamlReader.Parse(text, "t.yaml", errors);
            Assert.NotEmpty(errors);
        }
    }

    private static void AssertSameAsFullParser(string text, YamlNode? lean, long leanNodes)
    {
        var errors = new List<ContentError>();
        var full = YamlReader.ParseFully(text, "t", errors, out long fullNodes);
        // If the fast reader accepts a text in which the full parser finds a mistake, the test
        // fails here, before the trees are compared.
        Assert.Empty(errors);
        Assert.Equal(YamlNode.Outline(full), YamlNode.Outline(lean));
        Assert.Equal(fullNodes, leanNodes);
    }
}
