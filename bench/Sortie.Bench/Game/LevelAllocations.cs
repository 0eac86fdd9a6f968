using System.Globalization;

namespace Sortie.Bench.Game;

/// <summary>
/// Where a level allocates in play. The rule: no built level allocates once warm, beyond what is
/// still allowed to the levels that did when the rule came in (<see cref="Ceiling"/>).
/// Warm means a first play of the same level in the process has run (the runtime's type caches and
/// compiled code are the process's, as a player's earlier play leaves them) and the first
/// <see cref="LevelPlayBenchmark.WarmupFrames"/> frames after START have passed. What a level's own
/// pools hold is made as it loads, so every measured play starts with empty pools.
/// </summary>
public static class LevelAllocations
{
    /// <summary>
    /// Bytes per frame each level may still allocate once warm, by level number: what it allocated when
    /// the rule came in, rounded up. Only lowered, towards 0; a level not listed gets 0.
    /// What is left: objects first woken mid-level (their bodies, shapes and buffers), one-off event
    /// texts (objective banners), the health bar's tween settings, routines started per spawn, and
    /// registries growing to their most.
    /// </summary>
    private static readonly Dictionary<int, double> ceilings = new()
    {
        [1] = 9, [2] = 9, [3] = 31, [4] = 6, [5] = 5, [6] = 2, [7] = 6, [8] = 22,
        [9] = 6, [10] = 6, [11] = 13, [12] = 33, [13] = 19, [14] = 6, [15] = 20, [16] = 17,
    };

    /// <summary>
    /// Bytes a level may allocate in all beyond its allowance: one-off refills of process-wide buffers
    /// (after a collection, say) land in one level or another depending on the levels played before.
    /// </summary>
    public const long Slack = 16 * 1024;

    public static double Ceiling(int level) => ceilings.GetValueOrDefault(level);

    /// <summary>What a run of <paramref name="level"/> may allocate once warm, per counted frame.</summary>
    public static double Allowed(int level, LevelPlayBenchmark.Run run) =>
        Ceiling(level) + (run.CountedFrames > 0 ? (double)Slack / run.CountedFrames : 0);

    /// <summary>Each allocating frame of one level and the callbacks charged; fails if it allocated beyond what it is allowed or was not won.</summary>
    public static int Report(int level, TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        LevelPlayBenchmark.Play(level - 1);
        var run = Detail(level, output);
        return run.Won && run.BytesPerFrame <= Allowed(level, run) ? 0 : 1;
    }

    /// <summary>The table for every built level, with the detail of those that allocate; fails if any does.</summary>
    public static int ReportAll(TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        var levels = LevelPlayBenchmark.BuiltLevels();
        output.WriteLine($"bytes per frame once warm (a play of the level before, then {LevelPlayBenchmark.WarmupFrames} frames after START), {levels.Count} built levels");
        output.WriteLine();
        output.WriteLine("| level | name | outcome | frames counted | bytes/frame | allowed | allocating frames |");
        output.WriteLine("|------:|------|---------|---------------:|------------:|--------:|------------------:|");
        var failing = new List<LevelPlayBenchmark.Level>();
        foreach (var level in levels)
        {
            LevelPlayBenchmark.Play(level.Stored);
            var run = LevelPlayBenchmark.Play(level.Stored);
            double allowed = Allowed(level.Stored + 1, run);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:0.##} | {5:0.##} | {6} |",
                level.Stored + 1, level.Name, run.Outcome, run.CountedFrames, run.BytesPerFrame, allowed, run.AllocatingFrames));
            if (!run.Won || run.BytesPerFrame > allowed) failing.Add(level);
        }
        foreach (var level in failing)
        {
            output.WriteLine();
            Detail(level.Stored + 1, output);
        }
        output.WriteLine();
        output.WriteLine(failing.Count == 0
            ? "no level allocates more once warm than it is allowed"
            : $"levels that allocate more once warm than they are allowed, or were not won: {string.Join(", ", failing.Select(l => l.Stored + 1))}");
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
