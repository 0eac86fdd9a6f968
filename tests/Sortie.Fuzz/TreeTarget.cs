using System.Text;
using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Fuzz;

/// <summary>
/// Whole content trees (see <see cref="ContentTree"/>), as <c>sortie check</c> and the game meet
/// them: every file the tree writes is checked, then the first scene of its scene list is loaded
/// and played headless for 60 frames. The shipped prefabs lie beside it. The seeds are the corpus
/// of reproducers (corpus/*.tree) and the shipped scenes; the mutations mix the kinds of
/// <see cref="TreeMutations"/> with byte-level changes of the seeds.
/// </summary>
internal sealed class TreeTarget : IFuzzTarget, IDisposable
{
    public const int Frames = 60;

    /// <summary>
    /// Largest tree made by mutation. Each tree is parsed twice (checked, then played), and single
    /// files up to the reader's limit are the yaml target's part.
    /// </summary>
    private const int MaxInputBytes = 4 * 1024 * 1024;

    private readonly string root = Repository.NewTempFolder("tree");
    private readonly HashSet<string> shipped = new(StringComparer.Ordinal);
    private readonly Mutator bytes;

    public TreeTarget()
    {
        var prefabs = Path.Combine(Repository.Content, "prefabs");
        foreach (var file in Directory.GetFiles(prefabs, "*.yaml", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, "prefabs", Path.GetRelativePath(prefabs, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
            shipped.Add(to);
        }
        foreach (var dir in Directory.GetDirectories(Path.Combine(root, "prefabs"), "*", SearchOption.AllDirectories))
            shipped.Add(dir);
        shipped.Add(Path.Combine(root, "prefabs"));
        var seeds = new List<byte[]>();
        if (Directory.Exists(Corpus))
            seeds.AddRange(Directory.GetFiles(Corpus, "*.tree").Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        foreach (var scene in Directory.GetFiles(Path.Combine(Repository.Content, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            seeds.Add(Encoding.UTF8.GetBytes(TreeMutations.List + "=== scenes/Fuzz.yaml\n" + File.ReadAllText(scene)));
        Seeds = seeds;
        bytes = new Mutator(seeds, Tokens, MaxInputBytes);
    }

    /// <summary>The reproducers, copied beside the harness.</summary>
    public static string Corpus => Path.Combine(AppContext.BaseDirectory, "corpus");

    public string Name => "tree";

    public IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>Longest the checker, and then the game, may take over one tree: each is a run of its own.</summary>
    public static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(5);

    public TimeSpan SlowLimit => 2 * RunLimit;

    public long MemoryLimitBytes => 600L * 1024 * 1024;

    public IEnumerable<string> Tokens =>
    [
        "=== ", "=== scenes.yaml\n", "=== fifo scenes/Fuzz.yaml\n", "=== link scenes/Fuzz.yaml -> Fuzz.yaml\n", "include: ", "prefab: ",
        "- include: scenes/Fuzz.yaml\n", "- prefab: fuzz/p1\n", "NaN", "Infinity", "-Infinity", "1e30", "1e39", "3.4e38", "[", "{", "- ",
        "children:\n", "components:\n", "  - CarController\n", "  - AeroplaneFlightModel\n", "  - ParticleEmitter: { MaxParticles: 2147483647 }\n",
    ];

    public byte[] Make(int seed, long index)
    {
        ulong mixed = unchecked((ulong)seed * 0xD1B54A32D192ED03UL ^ (ulong)index * 0x94D049BB133111EBUL);
        var random = new Random(unchecked((int)(mixed ^ (mixed >> 29))));
        // Half the trees are built by kind, a third of those with byte changes on top; the rest are byte changes of the seeds.
        if (random.Next(2) == 0)
            return bytes.Make(seed, index);
        var tree = TreeMutations.Make(random, Seeds);
        return random.Next(3) == 0 ? new Mutator([tree], Tokens, MaxInputBytes).Make(seed, index) : tree;
    }

    public string? Run(byte[] input)
    {
        var entries = ContentTree.Parse(Encoding.UTF8.GetString(input));
        var made = ContentTree.Write(entries, root, shipped);
        try
        {
            var start = WorkTime.Now;
            foreach (var path in made)
            {
                if (!path.EndsWith(".yaml", StringComparison.Ordinal) || Directory.Exists(path)) continue;
                if (YamlTarget.Judge(ContentChecker.Check(path)) is { } problem)
                    return problem;
            }
            if (WorkTime.Since(start) is var checking && checking > RunLimit)
                return $"checking took {checking.TotalSeconds:F1} s";
            start = WorkTime.Now;
            var outcome = Play();
            if (WorkTime.Since(start) is var playing && playing > RunLimit)
                return outcome ?? $"playing took {playing.TotalSeconds:F1} s";
            return outcome;
        }
        finally
        {
            ContentTree.Remove(made);
        }
    }

    private string? Play()
    {
        using var log = LogCapture.Start();
        using (var session = new Session(new SessionOptions { ContentRoot = root }))
        {
            var scenes = session.Scenes;
            if (scenes.Count > 0 && scenes.Load(0))
                new FrameLoop(session, FixedFrameClock.Sixtieth) { WaitForLoads = true }.Run(frames: Frames);
        }
        foreach (var line in log.Errors)
        {
            // The frame loop's and the loader's last guards: something got past the checks meant for it.
            if (line.StartsWith("Frame ", StringComparison.Ordinal) && line.Contains(" failed: ", StringComparison.Ordinal)
                || line.Contains("loading failed", StringComparison.Ordinal))
                return "the last guard caught: " + (line.Length <= 300 ? line : line[..300]);
            if (line.Contains('\n') || line.Contains("   at ", StringComparison.Ordinal))
                return "an error line of more than one line: " + (line.Length <= 300 ? line : line[..300]);
        }
        return null;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
