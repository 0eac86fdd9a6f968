/*
 * Builds a content tree as one text, in which a line starting with "===" names the file, pipe or
 * link that follows. Make draws a kind, has one builder write the text and returns it as UTF-8;
 * TreeTarget then parses it, writes it to disk, checks it and plays its first scene. The builders
 * keep no state and draw each choice from the Random they are given, so the order and bounds of
 * the draws are part of what an input number means. Adding a draw or resizing a table turns
 * recorded numbers into other trees.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Sortie.Fuzz;

/// <summary>
/// Content trees built to break a loader the way whole folders do, not single bytes: a deeply
/// nested scene list, include and prefab trees that multiply, non-finite and extreme numbers,
/// components with nothing to work on, pipes and links where files should be, link loops and
/// oversized levels. Each kind is drawn from the input's number, so a tree is reproduced by it alone.
/// </summary>
internal static partial class TreeMutations
{
    /// <summary>
    /// The scene list of one entry that most builders start from, and that TreeTarget puts before
    /// each shipped scene. It ends in a line break because the next "===" header is appended
    /// straight after it. Builders that attack the scene list itself write their own instead.
    /// </summary>
    public const string List = "=== scenes.yaml\nformat: 1\nscenes:\n  - { name: Fuzz, file: scenes/Fuzz.yaml }\n";

    /// <summary>
    /// Values on both sides of the numeric limits. 3.4e38 fits a float and 3.5e38 does not, 1e39 is
    /// finite only as a double, and 1e999 is past a double too. 1e-300 becomes zero as a float,
    /// 2147483647 is the largest int, and 9.3e18 is just past the largest long.
    /// </summary>
    private static readonly string[] numbers =
    [
        "NaN", "nan", "-NaN", "Infinity", "-Infinity", ".inf", "-.inf", "1e30", "-1e30", "1e39", "-1e39", "3.4e38", "3.5e38",
        "1e300", "1e999", "1e-45", "1e-300", "2147483647", "-2147483648", "4294967296", "9.3e18", "0", "-0",
    ];

    /// <summary>
    /// Drawn by index, so inserting or sorting names changes the trees that existing input numbers
    /// give.
    /// </summary>
    private static readonly string[] bareComponents =
    [
        "CarController", "AeroplaneFlightModel", "AeroplaneUserInput", "CarDashboard", "WheelCollider", "RigidBody",
        "TankController", "ShipController", "AeroplaneController", "FollowCamera", "EnemyTurret", "EnemyFire", "TNT",
        "ParticleEmitter", "SoundSource", "Animator", "SimpleAnimation", "MeshCollider", "Joystick", "Slider", "LevelStats",
        "GameManager", "UIManager", "PlayerTagDetector", "AirStrike", "WaypointHud", "CrossPromo", "MeshRenderer", "Camera",
    ];

    /// <summary>
    /// Draws 3 and 8 both lead to ExtremeNumbers, which gives it two trees in nine and the other
    /// kinds one each. It is the only builder that reads the seeds.
    /// </summary>
    public static byte[] Make(Random random, IReadOnlyList<byte[]> seeds) =>
        Encoding.UTF8.GetBytes((random.Next(9)) switch
        {
            0 => SceneListNesting(random),
            1 => IncludeBomb(random),
            2 => PrefabBomb(random),
            3 => ExtremeNumbers(random, seeds),
            4 => BareComponents(random),
            5 => SpecialFiles(random),
            6 => LinkLoops(random),
            7 => BigLevel(random),
            _ => ExtremeNumbers(random, seeds),
        });

    private static string SceneListNesting(Random random)
    {
        // The inner draw picks the range first: half the trees get 200 to 2,199 repeats, the other
        // half anything up to 200,199.
        int depth = 200 + random.Next(random.Next(2) == 0 ? 2_000 : 200_000);
        var sb = new StringBuilder("=== scenes.yaml\nformat: 1\nscenes:\n  - { name: Fuzz, file: scenes/Fuzz.yaml, deep: ");
        // The third form opens two levels per repeat, a list and a mapping, so its nesting is
        // twice the depth.
        string open = random.Next(3) switch { 0 => "[", 1 => "{a: ", _ => "[{a: " };
        for (int i = 0; i < depth; i++) sb.Append(open);
        // Half the trees are left unclosed, so a reader meets both balanced nesting and input that
        // ends deep inside it. The length of the opener selects its closer: 1 for "[", 4 for "{a:
        // ", otherwise both.
        if (random.Next(2) == 0)
            for (int i = 0; i < depth; i++) sb.Append(open.Length == 1 ? "]" : open.Length == 4 ? "}" : "}]");
        // The brace closes the scene entry opened in the first line. The scene itself is plain,
        // which leaves the nesting in the list as the only trouble.
        sb.Append(" }\n=== scenes/Fuzz.yaml\nobjects:\n  - name: A\n");
        return sb.ToString();
    }

    /// <summary>
    /// Each file includes the next one fan times, so the leaf is reached fan^(depth-1) times from a
    /// small text. With fan 6 and depth 14 that is 6^13, about 13 billion, from 78 include lines.
    /// </summary>
    private static string IncludeBomb(Random random)
    {
        int fan = 2 + random.Next(5), depth = 3 + random.Next(12);
        var sb = new StringBuilder(List);
        sb.Append("=== scenes/Fuzz.yaml\nobjects:\n  - include: bomb/b1.yaml\n");
        for (int level = 1; level < depth; level++)
        {
            sb.Append($"=== bomb/b{level}.yaml\nobjects:\n");
            // One include in four sits under a child object and uses a "./" path, so both
            // spellings and both positions occur in the same chain.
            for (int k = 0; k < fan; k++)
                sb.Append(random.Next(4) == 0
                    ? $"  - name: N{k}\n    children:\n      - include: ./b{level + 1}.yaml\n"
                    : $"  - include: bomb/b{level + 1}.yaml\n");
        }
        sb.Append($"=== bomb/b{depth}.yaml\nobjects:\n  - name: Leaf\n    components:\n      - BoxCollider\n");
        return sb.ToString();
    }

    /// <summary>
    /// Multiplies like IncludeBomb, but through prefab references, with up to 10 per file and 12
    /// levels.
    /// </summary>
    private static string PrefabBomb(Random random)
    {
        int fan = 2 + random.Next(9), depth = 3 + random.Next(10);
        var sb = new StringBuilder(List);
        // In a third of the trees p1 is also named inside a component's field, so it is reached as
        // a value as well as an object.
        bool template = random.Next(3) == 0;
        sb.Append(template
            ? "=== scenes/Fuzz.yaml\nobjects:\n  - name: Spawner\n    components:\n      - PlayerTagDetector: { explosion: { prefab: fuzz/p1 } }\n  - prefab: fuzz/p1\n"
            : "=== scenes/Fuzz.yaml\nobjects:\n  - prefab: fuzz/p1\n");
        for (int level = 1; level < depth; level++)
        {
            sb.Append($"=== prefabs/fuzz/p{level}.yaml\nobjects:\n  - name: P{level}\n    children:\n");
            // One reference in eight goes back to p1, which adds cycles to the multiplication; in
            // p1 itself that is a direct self-reference.
            for (int k = 0; k < fan; k++)
                sb.Append($"      - prefab: fuzz/p{(random.Next(8) == 0 ? 1 : level + 1)}\n");
        }
        sb.Append($"=== prefabs/fuzz/p{depth}.yaml\nobjects:\n  - name: Leaf\n");
        return sb.ToString();
    }

    private static string ExtremeNumbers(Random random, IReadOnlyList<byte[]> seeds)
    {
        var text = Encoding.UTF8.GetString(seeds[random.Next(seeds.Count)]);
        var matches = Number().Matches(text);
        // Without this return the draws below would give index 0 of an empty match list, and
        // reading it would throw.
        if (matches.Count == 0) return text;
        var sb = new StringBuilder(text);
        // The limit is the number of matches or 3 or 200, whichever is smaller. The set drops
        // repeated draws, so fewer numbers than swaps may change.
        int swaps = 1 + random.Next(Math.Min(matches.Count, random.Next(2) == 0 ? 3 : 200));
        var chosen = new SortedSet<int>();
        for (int i = 0; i < swaps; i++) chosen.Add(random.Next(matches.Count));
        // Replaces from the last match to the first, because the match positions belong to the
        // unchanged text. Putting "Infinity" over "5" moves everything behind it by seven
        // characters, but nothing before it.
        foreach (int i in chosen.Reverse())
        {
            var m = matches[i];
            sb.Remove(m.Index, m.Length).Insert(m.Index, numbers[random.Next(numbers.Length)]);
        }
        return sb.ToString();
    }

    private static string BareComponents(Random random)
    {
        var sb = new StringBuilder(List).Append("=== scenes/Fuzz.yaml\nobjects:\n");
        int objects = 1 + random.Next(6);
        for (int o = 0; o < objects; o++)
        {
            sb.Append($"  - name: Bare{o}\n    position: [0, {random.Next(5)}, 0]\n    components:\n");
            int count = 1 + random.Next(4);
            for (int c = 0; c < count; c++)
            {
                var type = bareComponents[random.Next(bareComponents.Length)];
                // Three shapes: the bare name, one field with an extreme number, or that field set
                // to null or to a reference. Bare0 exists in every tree, since the object count
                // starts at 1.
                sb.Append(random.Next(3) switch
                {
                    0 => $"      - {type}\n",
                    1 => $"      - {type}: {{ {Field(type)}: {numbers[random.Next(numbers.Length)]} }}\n",
                    _ => $"      - {type}: {{ {Field(type)}: {(random.Next(2) == 0 ? "~" : "\"@Bare0\"")} }}\n",
                });
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Picks the field that receives the odd value; types without a case of their own get "speed".
    /// </summary>
    private static string Field(string type) => type switch
    {
        "ParticleEmitter" => new[] { "Rate", "MaxParticles", "Burst", "Lifetime", "Duration", "Speed", "Radius" }[Math.Abs(type.Length) % 7],
        "CarController" => "recordSeconds",
        "RigidBody" => "Mass",
        "WheelCollider" => "Radius",
        "SoundSource" => "Pitch",
        _ => "speed",
    };

    private static string SpecialFiles(Random random)
    {
        var sb = new StringBuilder();
        // Opening a pipe that has no writer blocks, and /dev/zero has no end, so a loader that
        // reads either like a plain file hangs. The cases place them as scene list, scene, include
        // and prefab.
        switch (random.Next(6))
        {
            case 0:
                sb.Append("=== fifo scenes.yaml\n=== scenes/Fuzz.yaml\nobjects: []\n");
                break;
            case 1:
                sb.Append(List).Append("=== fifo scenes/Fuzz.yaml\n");
                break;
            case 2:
                sb.Append(List).Append("=== scenes/Fuzz.yaml\nobjects:\n  - include: pipe/P.yaml\n  - prefab: fuzz/Pipe\n=== fifo pipe/P.yaml\n=== fifo prefabs/fuzz/Pipe.yaml\n");
                break;
            // No object refers to levels/Tty.yaml, so playing the scene does not lead to it.
            case 3:
                sb.Append(List).Append("=== link scenes/Fuzz.yaml -> /dev/zero\n=== link levels/Tty.yaml -> /dev/tty\n");
                break;
            case 4:
                sb.Append(List).Append("=== scenes/Fuzz.yaml\nobjects:\n  - include: dev/Zero.yaml\n=== link dev/Zero.yaml -> /dev/zero\n=== link dev/Random.yaml -> /dev/urandom\n");
                break;
            default:
                sb.Append("=== link scenes.yaml -> /dev/zero\n=== fifo input.yaml\n=== scenes/Fuzz.yaml\nobjects: []\n");
                break;
        }
        return sb.ToString();
    }

    private static string LinkLoops(Random random)
    {
        var sb = new StringBuilder();
        switch (random.Next(5))
        {
            case 0:
                sb.Append(List).Append("=== link scenes/Fuzz.yaml -> Fuzz.yaml\n");
                break;
            case 1:
                sb.Append(List).Append("=== scenes/Fuzz.yaml\nobjects:\n  - include: loop/a.yaml\n=== link loop/a.yaml -> b.yaml\n=== link loop/b.yaml -> a.yaml\n");
                break;
            // A link to "." is no endless loop: ring/ring/x.yaml is x.yaml under a longer name, so
            // one file gets many paths.
            case 2:
                sb.Append(List).Append("=== scenes/Fuzz.yaml\nobjects:\n  - include: ring/ring/ring/ring/ring/ring/ring/x.yaml\n  - prefab: ring/ring/P\n=== link ring -> .\n=== link prefabs/ring -> .\n=== x.yaml\nobjects:\n  - name: X\n");
                break;
            case 3:
                sb.Append("=== link scenes.yaml -> scenes.yaml\n=== link input.yaml -> scenes.yaml\n=== scenes/Fuzz.yaml\nobjects: []\n");
                break;
            default:
            {
                int n = 2 + random.Next(60);
                sb.Append(List).Append("=== scenes/Fuzz.yaml\nobjects:\n  - include: chain/l0.yaml\n");
                // The remainder closes the chain into a ring: with n = 3, l0 leads to l1, l1 to l2
                // and l2 back to l0.
                for (int i = 0; i < n; i++) sb.Append($"=== link chain/l{i}.yaml -> l{(i + 1) % n}.yaml\n");
                break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A block of objects included again and again, each copy placed apart: under the object budget or past it.</summary>
    private static string BigLevel(Random random)
    {
        // At most 3,199 entries in 60 copies, about 192,000 in all.
        int block = 200 + random.Next(3_000), copies = 1 + random.Next(random.Next(3) == 0 ? 60 : 8);
        var sb = new StringBuilder(List).Append("=== scenes/Fuzz.yaml\nobjects:\n  - name: Level\n    children:\n");
        // Copies stand eight to a row, 150 apart: copy 9 is at x 150, z 150.
        for (int k = 0; k < copies; k++)
            sb.Append($"      - name: B{k}\n        position: [{k % 8 * 150}, 0, {k / 8 * 150}]\n        children:\n          - include: big/Block.yaml\n");
        sb.Append("=== big/Block.yaml\nobjects:\n");
        string[] prefabs = ["scenery/Tree", "scenery/Rock", "scenery/Barrier", "hazards/Ring"];
        // Entries stand 40 to a row, 3 apart, so a block is 117 wide and fits the 150 between
        // copies.
        for (int i = 0; i < block; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"[{i % 40 * 3}, {random.Next(3)}, {i / 40 * 3}]");
            sb.Append(random.Next(3) == 0
                ? $"  - {{ prefab: {prefabs[random.Next(prefabs.Length)]}, position: {at} }}\n"
                : $"  - {{ name: C{i}, position: {at}, components: [BoxCollider{(random.Next(4) == 0 ? ", RigidBody" : "")}] }}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The characters around a number are only looked at, not matched, so a replacement keeps the
    /// brackets and commas. Digits inside a name such as Tree2 are left alone.
    /// </summary>
    [GeneratedRegex(@"(?<=[\s\[,:])-?\d+(\.\d+)?(e-?\d+)?(?=[\s\],}])")]
    private static partial Regex Number();
}
