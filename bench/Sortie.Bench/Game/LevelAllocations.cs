using System.Globalization;

namespace Sortie.Bench.Game;

/// <summary>
/// Where a level allocates in play. The rule: no built level allocates in a frame of plain play once warm.
/// Warm means a first play of the same level in the process has run (the runtime's type caches and
/// compiled code are the process's, as a player's earlier play leaves them) and the first
/// <see cref="LevelPlayBenchmark.WarmupFrames"/> frames after START have passed. What a level's own
/// pools hold is made as it loads, so every measured play starts with empty pools. Frames that wrote a
/// log line and those from the outcome on are shown but not counted (see <see cref="LevelPlayBenchmark.Run"/>).
/// Two allowances are left, each named with its reason where the table is printed (<see cref="Reasons"/>).
/// </summary>
public static class LevelAllocations
{
    /// <summary>
    /// Bytes in all (not per frame) each level may still allocate in play, by level number: the most it allocated
    /// when the rule came in, and 1 KB for process-wide refills that land in one play or another, rounded up to
    /// a KB. Only lowered, towards 0; a level not listed gets 0.
    /// </summary>
    private static readonly Dictionary<int, long> stillOpen = new()
    {
        [1] = 2048, [2] = 3072, [3] = 6144, [4] = 3072, [5] = 2048, [6] = 3072, [7] = 6144, [8] = 7168,
        [9] = 5120, [10] = 7168, [11] = 7168, [12] = 4096, [13] = 7168, [14] = 2048, [15] = 9216, [16] = 10240,
    };

    /// <summary>Bytes in all a level's play may see the physics library allocate inside its own step.</summary>
    public const long LibraryGrowth = 32 * 1024;

    public static readonly string[] Reasons =
    [
        "still open, at most the bytes in all listed per level (LevelAllocations): 2 to 30 frames a level, not yet traced to their " +
        "source inside these callbacks: turrets' target routines as they wake (EnemyFire.OnStart), strike calls (AirStrike), shots' " +
        "contacts (MoverBullet, MissileMover), destruction, traffic, the replay director; 'allocations --level N' lists each level's",
        $"physics library, at most {LibraryGrowth / 1024} KB in all a level: Jitter2 grows its arbiter pool, arbiter dictionary shards and " +
        "island sets as a level's contacts first reach their most in a new world, by an amount that differs from run to run " +
        "(14 to 26 KB seen in the busiest levels, why not yet traced); it offers no way to size them ahead",
    ];

    public static long StillOpen(int level) => stillOpen.GetValueOrDefault(level);

    /// <summary>Whether a run of <paramref name="level"/> keeps the rule: won, plain play within what is still open, the library within its growth.</summary>
    public static bool Keeps(int level, LevelPlayBenchmark.Run run) =>
        run.Won && run.Bytes <= StillOpen(level) && run.LibraryBytes <= LibraryGrowth;

    /// <summary>Each allocating frame of one level and the callbacks charged; fails if it allocated beyond what it is allowed or was not won.</summary>
    public static int Report(int level, TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        LevelPlayBenchmark.Play(level - 1);
        var run = Detail(level, output);
        return Keeps(level, run) ? 0 : 1;
    }

    /// <summary>The table for every built level, with the detail of those that allocate beyond the rule; fails if any does.</summary>
    public static int ReportAll(TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        var levels = LevelPlayBenchmark.BuiltLevels();
        output.WriteLine($"bytes in plain play once warm (a play of the level before, then {LevelPlayBenchmark.WarmupFrames} frames after START), {levels.Count} built levels");
        output.WriteLine();
        output.WriteLine("| level | name | outcome | frames counted | bytes/frame | bytes in all | still open | allocating frames | physics library, bytes in all | frames with a log line (not counted) | their bytes |");
        output.WriteLine("|------:|------|---------|---------------:|------------:|-------------:|-----------:|------------------:|------------------------------:|------------------------------------:|------------:|");
        var failing = new List<LevelPlayBenchmark.Level>();
        foreach (var level in levels)
        {
            LevelPlayBenchmark.Play(level.Stored);
            var run = LevelPlayBenchmark.Play(level.Stored);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:0.##} | {5} | {6} | {7} | {8} | {9} | {10} |",
                level.Stored + 1, level.Name, run.Outcome, run.CountedFrames, run.BytesPerFrame, run.Bytes, StillOpen(level.Stored + 1),
                run.AllocatingFrames, run.LibraryBytes, run.LoggingFrames, run.LoggingBytes));
            if (!Keeps(level.Stored + 1, run)) failing.Add(level);
        }
        output.WriteLine();
        output.WriteLine("allowed beyond 0:");
        foreach (var reason in Reasons) output.WriteLine($"- {reason}");
        foreach (var level in failing)
        {
            output.WriteLine();
            Detail(level.Stored + 1, output);
        }
        output.WriteLine();
        output.WriteLine(failing.Count == 0
            ? "no level allocates in plain play once warm beyond what is still open"
            : $"levels that allocate in plain play once warm beyond what is still open, or were not won: {string.Join(", ", failing.Select(l => l.Stored + 1))}");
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
