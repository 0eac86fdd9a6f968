using System.Globalization;

namespace Sortie.Bench.Game;

/// <summary>
/// Where a level allocates in play. The rule: no built level allocates a byte per frame once warm.
/// Warm means a first play of the same level in the process has run (the runtime's type caches and
/// compiled code are the process's, as a player's earlier play leaves them) and the first
/// <see cref="LevelPlayBenchmark.WarmupFrames"/> frames after START have passed. What a level's own
/// pools hold is made as it loads, so every measured play starts with empty pools.
/// </summary>
public static class LevelAllocations
{
    /// <summary>Each allocating frame of one level and the callbacks charged; fails if it allocated or was not won.</summary>
    public static int Report(int level, TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        LevelPlayBenchmark.Play(level - 1);
        var run = Detail(level, output);
        return run.Won && run.Bytes == 0 ? 0 : 1;
    }

    /// <summary>The table for every built level, with the detail of those that allocate; fails if any does.</summary>
    public static int ReportAll(TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        var levels = LevelPlayBenchmark.BuiltLevels();
        output.WriteLine($"bytes per frame once warm (a play of the level before, then {LevelPlayBenchmark.WarmupFrames} frames after START), {levels.Count} built levels");
        output.WriteLine();
        output.WriteLine("| level | name | outcome | frames counted | bytes/frame | allocating frames |");
        output.WriteLine("|------:|------|---------|---------------:|------------:|------------------:|");
        var failing = new List<LevelPlayBenchmark.Level>();
        foreach (var level in levels)
        {
            LevelPlayBenchmark.Play(level.Stored);
            var run = LevelPlayBenchmark.Play(level.Stored);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:0.##} | {5} |",
                level.Stored + 1, level.Name, run.Outcome, run.CountedFrames, run.BytesPerFrame, run.AllocatingFrames));
            if (!run.Won || run.Bytes > 0) failing.Add(level);
        }
        foreach (var level in failing)
        {
            output.WriteLine();
            Detail(level.Stored + 1, output);
        }
        output.WriteLine();
        output.WriteLine(failing.Count == 0
            ? "no level allocates once warm"
            : $"levels that allocate once warm or were not won: {string.Join(", ", failing.Select(l => l.Stored + 1))}");
        return failing.Count == 0 ? 0 : 1;
    }

    private static LevelPlayBenchmark.Run Detail(int level, TextWriter output)
    {
        var run = LevelPlayBenchmark.Play(level - 1, (frame, bytes, gm) => output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame {0} (objective {1}): {2} bytes", frame, gm?.objectiveCount, bytes)));
        output.WriteLine("by callback, in play after the warm-up:");
        LevelPlayBenchmark.Play(level - 1, probe: true, charges: output);
        output.WriteLine($"level {level}: {run.Outcome}, {run.AllocatingFrames} of {run.CountedFrames} frames allocated {run.Bytes} bytes");
        return run;
    }
}
