using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Sortie.Engine.Core;
using Sortie.Bench.Game;
using Sortie.Engine.Testing;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Bench.Content;

/// <summary>
/// Loading the shipped "GamePlay" warm (a second visit in a running game): the scene load (read,
/// build, swap in, the stored level built on demand) and the first frame, for each level played;
/// and the same scene with its levels left out, and with every level built at once, which give
/// the cost of one level and of the stand-ins, and from them the cost with sixteen, with the bytes each
/// load allocates. Target: the load goal (<see cref="Goals"/>) for the objects loaded.
/// </summary>
public static partial class GamePlayLoadBenchmark
{
    private const int Slots = 16;
    private const string ScenePath = "scenes/GamePlay.yaml";

    /// <summary>The scene load reads, builds and swaps the scene in (the stored level built on the way); the first frame starts it.</summary>
    public readonly record struct Timing(double SceneLoadMs, double FirstFrameMs, int Objects, double Megabytes)
    {
        public double TotalMs => SceneLoadMs + FirstFrameMs;

        /// <summary>Within the load goal, scaled to the objects loaded (never below the goal for 2,000).</summary>
        public bool MeetsGoal
        {
            get
            {
                double share = Math.Max(1, Objects / (double)Goals.LoadObjects);
                return TotalMs <= Goals.LoadMilliseconds * share && Megabytes <= Goals.LoadMegabytes * share;
            }
        }
    }

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static int Report(int runs, TextWriter output)
    {
        SortieGame.Register();
        var bareRoot = CopyContent(WithoutLevels, out int built);
        var eagerRoot = CopyContent(BuildingEveryLevel, out _);
        try
        {
            var bare = Measure(bareRoot, 0, runs);
            var eager = Measure(eagerRoot, 0, runs);
            var played = LevelPlayBenchmark.BuiltLevels()
                .Select(level => (Name: $"level {level.Stored + 1} played", Timing: Measure(ContentRoot, level.Stored, runs)))
                .ToList();

            output.WriteLine($"\"GamePlay\" loaded warm, median of {runs} loads, {OneCore.Describe()}");
            output.WriteLine();
            output.WriteLine("| GamePlay | objects | scene load ms | first frame ms | load + first frame ms | MB allocated |");
            output.WriteLine("|----------|--------:|--------------:|---------------:|----------------------:|-------------:|");
            Row(output, "no levels", bare);
            foreach (var (name, timing) in played) Row(output, $"as shipped, {name}", timing);
            Row(output, $"every one of its {built} levels built", eager);
            if (built == 0) return 0;

            double perLevelMs = (eager.TotalMs - bare.TotalMs) / built;
            double perLevelObjects = (double)(eager.Objects - bare.Objects) / built;
            // Each shipped load holds one level and built - 1 stand-ins; the levels together cost what the eager load adds.
            double standInMs = built < 2 ? 0 : Math.Max(0, (played.Sum(p => p.Timing.TotalMs) - built * bare.TotalMs - (eager.TotalMs - bare.TotalMs)) / (built * (built - 1.0)));
            var worst = played.MaxBy(p => p.Timing.TotalMs);
            output.WriteLine();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "a level: {0:0.00} ms, {1:0} objects; a stand-in: {2:0.000} ms. With {3} levels every one built: about {4:0.0} ms; as shipped: about {5:0.0} ms ({6})",
                perLevelMs, perLevelObjects, standInMs, Slots, bare.TotalMs + Slots * perLevelMs,
                worst.Timing.TotalMs + (Slots - built) * standInMs, worst.Name));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "goal: {0:0} ms and {1:0} MB per {2:N0} objects: {3}", Goals.LoadMilliseconds, Goals.LoadMegabytes, Goals.LoadObjects,
                played.All(p => p.Timing.MeetsGoal) ? "met by every level played" : "NOT met by " + string.Join(", ", played.Where(p => !p.Timing.MeetsGoal).Select(p => p.Name))));
            return 0;
        }
        finally
        {
            Directory.Delete(bareRoot, recursive: true);
            Directory.Delete(eagerRoot, recursive: true);
        }
    }

    private static void Row(TextWriter output, string name, Timing t) => output.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "| {0} | {1} | {2:0.00} | {3:0.00} | {4:0.00} | {5:0.0} |", name, t.Objects, t.SceneLoadMs, t.FirstFrameMs, t.TotalMs, t.Megabytes));

    /// <summary>Median timings of <paramref name="runs"/> loads of stored level <paramref name="stored"/>, after warm-up loads.</summary>
    public static Timing Measure(string contentRoot, int stored, int runs)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = contentRoot });
        host.ExpectError("JavaObject");   // no host application here
        host.ExpectError("no level root");   // the scene without its levels
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, stored);
        var load = new List<double>();
        var first = new List<double>();
        var megabytes = new List<double>();
        int objects = 0;
        // Enough warm-up loads for the loader's methods to reach their optimised code.
        for (int i = -10; i < runs; i++)
        {
            // Each load starts from a collected heap, so one load's garbage is not charged to the next.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            if (!host.LoadScene("GamePlay")) throw new InvalidOperationException("GamePlay did not load");
            long t1 = Stopwatch.GetTimestamp();
            host.Step();
            long t2 = Stopwatch.GetTimestamp();
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            objects = host.Runtime.Roots.Sum(r => LevelPlayBenchmark.CountObjects(r.Transform));
            if (i < 0) continue;
            megabytes.Add(bytes / 1e6);
            load.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            first.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        }
        return new Timing(Median.Of(load), Median.Of(first), objects, Median.Of(megabytes));
    }

    /// <summary>A copy of the content with "GamePlay" rewritten by <paramref name="rewrite"/>, which counts what it changed.</summary>
    private static string CopyContent(Func<string, (string Text, int Changed)> rewrite, out int changed)
    {
        var copy = Path.Combine(Path.GetTempPath(), "sortie-bench-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(ContentRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var scene = Path.Combine(copy, ScenePath);
        (var text, changed) = rewrite(File.ReadAllText(scene));
        File.WriteAllText(scene, text);
        return copy;
    }

    /// <summary>Every level slot left empty, with the scene's handlers that reach into a level.</summary>
    private static (string, int) WithoutLevels(string scene)
    {
        int count = 0;
        var text = LevelInclude().Replace(scene, m =>
        {
            count++;
            var indent = m.Groups["indent"].Value;
            return $"{indent}- name: \"Level{m.Groups["n"].Value} (not built)\"\n{indent}  active: false";
        });
        return (LevelHandlers().Replace(text, "[]"), count);
    }

    /// <summary>Every level read with the scene, as before levels were built on demand.</summary>
    private static (string, int) BuildingEveryLevel(string scene) =>
        (DeferredLevels().Replace(scene, ""), DeferredLevels().Count(scene));

    [GeneratedRegex(@"^[ ]*deferIncludes: true[ ]*\n", RegexOptions.Multiline)]
    private static partial Regex DeferredLevels();

    [GeneratedRegex(@"^(?<indent>[ ]*)- include: levels/Level(?<n>\d\d)\.yaml[ ]*$", RegexOptions.Multiline)]
    private static partial Regex LevelInclude();

    [GeneratedRegex(@"\[\{ target: ""@L\d+[^\]]*\]")]
    private static partial Regex LevelHandlers();
}
