/*
 * Prints a table of load time and allocated bytes for generated scenes of growing size, and says
 * whether they keep to the load goal. For each size Report writes a temporary content folder
 * through SceneLoadBenchmark, loads it once to check the object count, has Time measure fresh
 * loaders and then the reused one, and deletes the folder. Flags and per-object costs gathered
 * across the sizes make up the closing line.
 */
using System.Diagnostics;
using System.Globalization;
using Sortie.Engine.Content;

namespace Sortie.Bench.Content;

/// <summary>
/// Loading the generated scene of <see cref="SceneLoadBenchmark"/> at 1,000 to 16,000 objects: first by a
/// fresh loader (read, parse, build: a scene's first visit) and again by one that has loaded it (a later
/// visit), with the bytes allocated. Targets: <see cref="Goals.LoadMilliseconds"/> ms and
/// <see cref="Goals.LoadMegabytes"/> MB for each 2,000 objects, and a cost per object that stays flat as
/// the scene grows.
/// </summary>
public static class SceneLoadScaling
{
    /// <summary>
    /// The order matters: the closing ratio divides the last size's cost by the first's, and its
    /// text names 16,000 and 1,000.
    /// </summary>
    private static readonly int[] sizes = [1_000, 2_000, 4_000, 8_000, 16_000];

    /// <summary>
    /// The two medians are taken separately, so they may come from different loads.
    /// </summary>
    private readonly record struct Measure(double Ms, double Mb);

    public static int Report(int runs, TextWriter output)
    {
        Sortie.Engine.Core.GameDescription.Register(new() { ComponentAssemblies = [typeof(SceneLoadScaling).Assembly] });
        output.WriteLine($"generated scenes, median of {runs} loads after warm-up loads, {OneCore.Describe()}");
        output.WriteLine();
        output.WriteLine("| objects | first load ms | MB | ms per 2,000 | again ms | MB | ms per 2,000 |");
        output.WriteLine("|--------:|--------------:|---:|-------------:|---------:|---:|-------------:|");
        bool againMet = true, firstMet = true;
        double? firstPerObject = null, lastPerObject = null;
        foreach (int objects in sizes)
        {
            var root = Path.Combine(Path.GetTempPath(), "sortie-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                SceneLoadBenchmark.WriteContent(root, objects);
                var warmLoader = new SceneLoader(root);
                // This load also primes warmLoader, which is what makes the second timing a later
                // visit.
                if (SceneLoadBenchmark.CountObjects(warmLoader.LoadFile(SceneLoadBenchmark.ScenePath)) != objects)
                    throw new InvalidOperationException($"the generated scene of {objects} objects is broken");
                var fresh = Time(runs, () => new SceneLoader(root).LoadFile(SceneLoadBenchmark.ScenePath));
                var again = Time(runs, () => warmLoader.LoadFile(SceneLoadBenchmark.ScenePath));
                // Scales a result to the goal's object count: with a goal per 2,000, a scene of
                // 16,000 gives 0.125, so 40 ms there counts as 5 ms.
                double per = Goals.LoadObjects / (double)objects;
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:0.00} | {2:0.0} | {3:0.00} | {4:0.00} | {5:0.0} | {6:0.00} |",
                    objects, fresh.Ms, fresh.Mb, fresh.Ms * per, again.Ms, again.Mb, again.Ms * per));
                // One size over the goal in time or in bytes turns the flag false for the rest of
                // the report.
                againMet &= again.Ms * per <= Goals.LoadMilliseconds && again.Mb * per <= Goals.LoadMegabytes;
                firstMet &= fresh.Ms * per <= Goals.LoadMilliseconds && fresh.Mb * per <= Goals.LoadMegabytes;
                // Set by the first size only, while lastPerObject is overwritten each time and
                // ends on the last size.
                firstPerObject ??= fresh.Ms / objects;
                lastPerObject = fresh.Ms / objects;
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }
        output.WriteLine();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "goal: {0:0} ms and {1:0} MB per {2:N0} objects: first loads {3}, later loads {4}; a first load's cost per object at 16,000 is {5:0.00} x that at 1,000",
            Goals.LoadMilliseconds, Goals.LoadMegabytes, Goals.LoadObjects, firstMet ? "met" : "NOT met", againMet ? "met" : "NOT met", lastPerObject / firstPerObject));
        // The goals decide only the printed words; a broken scene or a failed load throws instead.
        return 0;
    }

    private static Measure Time(int runs, Func<LoadResult> load)
    {
        var ms = new List<double>();
        var mb = new List<double>();
        // The loads with a negative i are checked but not recorded, so 5 runs make eight loads and
        // a median of five.
        for (int i = -3; i < runs; i++)
        {
            // From a collected heap, so one load's garbage is not charged to the next.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            var result = load();
            // Read before the Ok check, so the elapsed time covers the load alone.
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!result.Ok) throw new InvalidOperationException(string.Join("\n", result.Errors));
            if (i < 0) continue;
            ms.Add(elapsed);
            mb.Add((GC.GetTotalAllocatedBytes(precise: true) - bytes) / 1e6);
        }
        return new Measure(Median.Of(ms), Median.Of(mb));
    }
}
