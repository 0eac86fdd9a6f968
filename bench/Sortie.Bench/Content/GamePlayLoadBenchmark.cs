using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Bench.Content;

/// <summary>
/// Loading the shipped "GamePlay" warm (the loader has read it before, as a second visit in a
/// running game): reading and building, the swap into the runtime, and the first frame. The
/// same scene with its levels left out gives the cost of one level, and from it the cost with
/// all sixteen built. Target: under 100 ms warm with sixteen levels.
/// </summary>
public static partial class GamePlayLoadBenchmark
{
    private const int Slots = 16;
    private const double TargetMs = 100;
    private const string ScenePath = "scenes/GamePlay.yaml";

    /// <summary>Read+build is the loader alone; the scene load reads, builds and swaps the scene in.</summary>
    public readonly record struct Timing(double BuildMs, double SceneLoadMs, double FirstFrameMs, int Objects)
    {
        public double TotalMs => SceneLoadMs + FirstFrameMs;
    }

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static int Report(int runs, TextWriter output)
    {
        SortieGame.Register();
        var stripped = WithoutLevels(ContentRoot, out int built);
        try
        {
            var full = Measure(ContentRoot, runs, out var levelObjects);
            var bare = Measure(stripped, runs, out _);
            output.WriteLine($"\"GamePlay\" loaded warm, median of {runs} loads, {OneCore.Describe()}");
            output.WriteLine();
            output.WriteLine("| scene | objects | read+build ms | scene load ms (read+build+swap) | first frame ms | load + first frame ms |");
            output.WriteLine("|-------|--------:|--------------:|-------------------------------:|---------------:|----------------------:|");
            Row(output, $"GamePlay, {built} levels", full);
            Row(output, "GamePlay, no levels", bare);
            output.WriteLine();
            foreach (var (name, objects) in levelObjects)
                output.WriteLine($"{name}: {objects} objects");
            if (built == 0) return 0;

            double perLevelMs = (full.TotalMs - bare.TotalMs) / built;
            double perLevelBuildMs = (full.BuildMs - bare.BuildMs) / built;
            double perLevelObjects = (double)(full.Objects - bare.Objects) / built;
            double projected = bare.TotalMs + Slots * perLevelMs;
            output.WriteLine();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "per level: {0:0.00} ms ({1:0.00} ms of it read+build), {2:0} objects; with {3} levels: about {4:0.0} ms, {5:0} objects (target {6:0} ms)",
                perLevelMs, perLevelBuildMs, perLevelObjects, Slots, projected, bare.Objects + Slots * perLevelObjects, TargetMs));
            return 0;
        }
        finally
        {
            Directory.Delete(stripped, recursive: true);
        }
    }

    private static void Row(TextWriter output, string name, Timing t) => output.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "| {0} | {1} | {2:0.00} | {3:0.00} | {4:0.00} | {5:0.00} |", name, t.Objects, t.BuildMs, t.SceneLoadMs, t.FirstFrameMs, t.TotalMs));

    /// <summary>Median timings of <paramref name="runs"/> loads after warm-up loads; the objects of each level root.</summary>
    public static Timing Measure(string contentRoot, int runs, out List<(string Name, int Objects)> levelObjects)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = contentRoot });
        host.ExpectError("JavaObject");   // no host application here
        host.ExpectError("no level root");   // the scene without its levels
        var loader = host.Session.Loader;
        var file = host.Session.Scenes.List.Entries.First(e => e.Name == "GamePlay").File;
        var build = new List<double>();
        var load = new List<double>();
        var first = new List<double>();
        int objects = 0;
        // Enough warm-up loads for the loader's methods to reach their optimised code.
        for (int i = -10; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var result = loader.LoadFile(file);
            long t1 = Stopwatch.GetTimestamp();
            if (!result.Ok) throw new InvalidOperationException(string.Join("\n", result.Errors));
            objects = result.Roots.Sum(r => CountObjects(r.Transform));
            if (!host.LoadScene("GamePlay")) throw new InvalidOperationException("GamePlay did not load");
            long t2 = Stopwatch.GetTimestamp();
            host.Step();
            long t3 = Stopwatch.GetTimestamp();
            if (i < 0) continue;   // warm-up: JIT and the prefab cache
            build.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            load.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            first.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        }
        levelObjects = [];
        var levels = GameManager.instance?.Levels?.Transform;
        for (int i = 0; levels != null && i < levels.ChildCount; i++)
            if (GameManager.instance!.HasLevel(i))
                levelObjects.Add((levels.GetChild(i).Object.Name, CountObjects(levels.GetChild(i))));
        return new Timing(Median.Of(build), Median.Of(load), Median.Of(first), objects);
    }

    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    /// <summary>A copy of the content whose "GamePlay" keeps every level slot empty; the number of levels it left out.</summary>
    private static string WithoutLevels(string contentRoot, out int removed)
    {
        var copy = Path.Combine(Path.GetTempPath(), "sortie-bench-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(contentRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var scene = Path.Combine(copy, ScenePath);
        int count = 0;
        var text = LevelInclude().Replace(File.ReadAllText(scene), m =>
        {
            count++;
            var indent = m.Groups["indent"].Value;
            return $"{indent}- name: \"Level{m.Groups["n"].Value} (not built)\"\n{indent}  active: false";
        });
        // The scene's own handlers that reach into a level go with it.
        text = LevelHandlers().Replace(text, "[]");
        File.WriteAllText(scene, text);
        removed = count;
        return copy;
    }

    [GeneratedRegex(@"^(?<indent>[ ]*)- include: levels/Level(?<n>\d\d)\.yaml[ ]*$", RegexOptions.Multiline)]
    private static partial Regex LevelInclude();

    [GeneratedRegex(@"\[\{ target: ""@L\d+[^\]]*\]")]
    private static partial Regex LevelHandlers();
}
