/*
 * Feeds the loader and the checker content that is small on disk but huge when built, numbers that
 * are not finite, named pipes and very deep nesting, and compares the exact error lines. Tree
 * writes the multiplying files, Bombs pairs them with scenes and expected messages, and Budget
 * holds the end that those messages share. Loads that could run away or block go through Task.Run
 * under a time limit, so a regression fails the test instead of hanging the run.
 */
using System.Runtime.InteropServices;
using System.Text;
using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Input;

namespace Sortie.Engine.Tests.Content;

/// <summary>
/// Content that multiplies when built, numbers no component can live with, and files that are not
/// files: each is a few error lines at the place, in bounded time and memory, for the loader and the checker.
/// </summary>
public class ExpansionAndNonRegularFileTests
{
    private static string[] Lines(IEnumerable<ContentError> errors) => errors.Select(e => e.ToString()).ToArray();

    private static string Budget =>
        $"past what one load may build ({ExpansionBudget.MaxObjects} objects, {ExpansionBudget.MaxIncludes} includes, {ExpansionBudget.MaxValues} YAML values)";

    /// <summary>Each file names the next <paramref name="fan"/> times, <paramref name="depth"/> files deep.</summary>
    private static ContentFolder Tree(string kind, int fan, int depth)
    {
        // Files 1 to depth - 1 each name the next one fan times, and the last holds a single Leaf,
        // so includes give fan^(depth - 1) objects. A prefab file must have one root, so each
        // level adds an object P of its own and the sum runs over all levels.
        var content = new ContentFolder();
        for (int level = 1; level < depth; level++)
        {
            var body = new StringBuilder(kind == "include" ? "objects:\n" : $"objects:\n  - name: P{level}\n    children:\n");
            for (int k = 0; k < fan; k++)
                body.Append(kind == "include" ? $"  - include: bomb/b{level + 1}.yaml\n" : $"      - prefab: bomb/p{level + 1}\n");
            content.Write(kind == "include" ? $"bomb/b{level}.yaml" : $"prefabs/bomb/p{level}.yaml", body.ToString());
        }
        content.Write(kind == "include" ? $"bomb/b{depth}.yaml" : $"prefabs/bomb/p{depth}.yaml", "objects:\n  - name: Leaf\n");
        return content;
    }

    public static TheoryData<string, int, int, string, string> Bombs => new()
    {
        // kind, fan-out, depth, the scene, the one line expected
        { "include", 4, 13, "objects:\n  - name: Before\n  - include: bomb/b1.yaml\n", $"test.yaml:3:14: including bomb/b1.yaml would build 16777216 objects through over 2000000 includes (184549374 YAML values), {Budget}" },
        { "prefab", 10, 8, "objects:\n  - prefab: bomb/p1\n", $"test.yaml:2:13: prefab bomb/p1 would build 11111111 objects (102222221 YAML values), {Budget}" },
        { "prefab", 10, 8, "objects:\n  - name: Holder\n    components:\n      - LinkProbe: { missile: { prefab: bomb/p1 } }\n", $"test.yaml:4:41: prefab bomb/p1 would build 11111111 objects (102222218 YAML values), {Budget}" },
        { "include", 3, 3, "objects:\n  - name: Outer\n    children:\n      - include: bomb/b1.yaml\n" + new StringBuilder().Insert(0, "      - { name: X }\n", (int)ExpansionBudget.MaxObjects), $"test.yaml:{ExpansionBudget.MaxObjects - 5}:9: test.yaml would build {ExpansionBudget.MaxObjects + 10} objects through 13 includes, {Budget}" },
    };

    [Theory(Timeout = 60_000)]
    [MemberData(nameof(Bombs))]
    public async Task A_tree_that_multiplies_is_refused_where_it_passes_the_budget_before_it_is_built(string kind, int fan, int depth, string scene, string expected)
    {
        using var content = Tree(kind, fan, depth);

        // xUnit can time out only a test that yields, and the load is synchronous, so it runs on
        // another thread while the test awaits it.
        var result = await Task.Run(() => content.LoadText(scene));

        Assert.Equal(expected, Assert.Single(Lines(result.Errors)));
        // No root has a child, which shows that the refused tree was not left half built.
        Assert.All(result.Roots, r => Assert.Equal(0, r.Transform.ChildCount));
    }

    [Fact(Timeout = 60_000)]
    public async Task The_checker_refuses_an_include_bomb_as_the_loader_does()
    {
        using var content = Tree("include", 4, 13).Write("scenes/Bomb.yaml", "objects:\n  - include: bomb/b1.yaml\n");

        var errors = await Task.Run(() => ContentChecker.Check(Path.Combine(content.Root, "scenes", "Bomb.yaml"), content.Assets));

        Assert.Equal($"{content.Root}/scenes/Bomb.yaml:2:14: including bomb/b1.yaml would build 16777216 objects through over 2000000 includes (184549374 YAML values), {Budget}", Assert.Single(errors).ToString());
    }

    [Fact(Timeout = 60_000)]
    public async Task A_long_list_included_again_and_again_passes_the_budget_of_values_though_it_is_few_objects()
    {
        using var content = new ContentFolder()
            .Write("long/List.yaml", "objects:\n  - name: L\n    components:\n      - KindsProbe: { numbers: [" + string.Join(", ", Enumerable.Repeat("1", 200_000)) + "] }\n");
        var scene = new StringBuilder("objects:\n");
        for (int i = 0; i < 20; i++) scene.Append("  - include: long/List.yaml\n");

        var result = await Task.Run(() => content.LoadText(scene.ToString()));

        Assert.Equal($"test.yaml:11:14: including long/List.yaml would build 1 objects (200016 YAML values), {Budget}", Assert.Single(Lines(result.Errors)));
    }

    [Theory]
    [InlineData("speed: NaN", "3:39: KindsProbe.speed: NaN is not a finite number")]
    [InlineData("speed: -Infinity", "3:39: KindsProbe.speed: -Infinity is not a finite number")]
    [InlineData("speed: 1e39", "3:39: KindsProbe.speed: 1e39 is out of range for a float (at most 3.4028235E+38)")]
    [InlineData("precise: 1e999", "3:41: KindsProbe.precise: 1e999 is not a finite number")]
    [InlineData("v3: [0, NaN, 0]", "3:40: KindsProbe.v3: NaN is not a finite number")]
    [InlineData("tint: [1, 1, Infinity]", "3:45: KindsProbe.tint: Infinity is not a finite number")]
    [InlineData("stats: { health: NaN }", "3:49: KindsProbe.stats.health: NaN is not a finite number")]
    [InlineData("weights: [1, 1e40]", "3:45: KindsProbe.weights: 1e40 is out of range for a float (at most 3.4028235E+38)")]
    public void A_number_that_is_not_finite_is_refused_with_its_field(string fields, string expected)
    {
        using var content = new ContentFolder();
        // The column expected is that of the bad value itself, or of the element within a list,
        // not of the field name. 1e39 is a finite double but too large for a float, while 1e999 is
        // too large even for a double.
        var result = content.LoadText($"objects:\n  - name: A\n    components: [KindsProbe: {{ {fields} }}]\n");
        Assert.Equal(["test.yaml:" + expected], Lines(result.Errors));
    }

    [Fact]
    public void Non_finite_positions_rotations_and_scales_are_refused_with_the_key()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("objects:\n  - name: A\n    position: [NaN, 0, 0]\n    rotation: [0, Infinity, 0]\n    scale: [1, 1, 1e39]\n");
        // One load reports all three, so a bad number does not stop the keys after it from being
        // read.
        Assert.Equal(
            ["test.yaml:3:16: position: NaN is not a finite number", "test.yaml:4:19: rotation: Infinity is not a finite number",
             "test.yaml:5:19: scale: 1e39 is out of range for a float (at most 3.4028235E+38)"],
            Lines(result.Errors));
    }

    /// <summary>
    /// Makes a named pipe at a path; it returns 0 on success and needs a Unix libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    private static void Fifo(ContentFolder content, string relative)
    {
        var path = Path.Combine(content.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 0x1A4 is octal 644, read and write for the owner and read for others; C# has no octal
        // literals.
        Assert.Equal(0, mkfifo(path, 0x1A4));
    }

    [Fact(Timeout = 60_000)]
    public async Task Named_pipes_in_the_content_folder_are_refused_without_waiting_for_a_writer()
    {
        using var content = new ContentFolder().Write("scenes/Scene.yaml", "objects:\n  - include: pipe/P.yaml\n  - prefab: pipe/Q\n");
        // A pipe stands in each place where content is read: an include, a prefab, a scene, the
        // scene list and the input bindings. Opening a pipe to read normally blocks until
        // something opens it to write, and nothing here does, so a plain open would hang until the
        // time limit.
        Fifo(content, "pipe/P.yaml");
        Fifo(content, "prefabs/pipe/Q.yaml");
        Fifo(content, "scenes/Pipe.yaml");
        Fifo(content, "scenes.yaml");
        Fifo(content, InputBindingFile.FileName);
        const string notAFile = "not a regular file (a pipe, a socket or a terminal)";
        TestErrors.Expect("cannot read the scene list");

        var (scene, check, bindings, list) = await Task.Run(() =>
        {
            using var log = LogCapture.Start();
            var l = SceneList.Load(content.Root);
            // The logged errors are copied into a list before the capture is disposed at the end
            // of the lambda.
            return (content.Load("scenes/Scene.yaml"), ContentChecker.Check(content.Root, content.Assets),
                InputBindingFile.Load(Path.Combine(content.Root, InputBindingFile.FileName), new InputMapping()), (l, log.Errors.ToList()));
        });

        Assert.Equal(["pipe/P.yaml:1:1: " + notAFile, "prefabs/pipe/Q.yaml:1:1: " + notAFile], Lines(scene.Errors));
        Assert.Contains(Lines(check), e => e.EndsWith("scenes/Pipe.yaml:1:1: " + notAFile, StringComparison.Ordinal));
        Assert.Contains(Lines(check), e => e.EndsWith("scenes.yaml:1:1: cannot read the scene list: " + notAFile, StringComparison.Ordinal));
        Assert.Equal([$"{content.Root}/input.yaml:1:1: cannot read the input bindings: {notAFile}"], Lines(bindings));
        // The scene list has no error result to return: it comes back empty and its one error goes
        // to the log.
        Assert.Empty(list.l.Entries);
        Assert.Equal([$"{content.Root}/scenes.yaml:1:1: cannot read the scene list: {notAFile}"], list.Item2);
    }

    [Fact]
    public void A_scene_list_nested_past_the_bound_is_one_error_line_at_start_and_in_the_checker()
    {
        using var content = new ContentFolder()
            .Write("scenes.yaml", "scenes:\n  - { name: A, file: scenes/A.yaml, deep: " + new string('[', 100_000) + " }\n")
            .Write("scenes/A.yaml", "objects: []\n");
        // The first bracket stands at column 43 and is already the fourth level, inside the root
        // map, the scenes list and the entry's map. Level d is thus at column 39 + d, and the
        // first level past MaxDepth at 40 + MaxDepth.
        string expected = $"scenes.yaml:2:{40 + YamlReader.MaxDepth}: nesting deeper than {YamlReader.MaxDepth} levels";
        TestErrors.Expect(expected);
        using var log = LogCapture.Start();

        var list = SceneList.Load(content.Root);

        Assert.Empty(list.Entries);
        Assert.Equal($"{content.Root}/{expected}", Assert.Single(log.Errors));
        Assert.Equal($"{content.Root}/{expected}", Assert.Single(Lines(ContentChecker.Check(content.Root, content.Assets))));
    }
}
