using System.Diagnostics;
using System.Globalization;
using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Bench.Game;

/// <summary>
/// Every level of "GamePlay" played by the autopilot from the mission dialog's START to the win,
/// headless, several times each: median frames per second and the bytes the game allocates per
/// frame once in play. Targets: at least 2,000 frames per second on one core for the heaviest
/// level, 0 bytes per frame. Levels are found in the loaded scene, so levels added later are
/// measured without a change here.
/// </summary>
public static class LevelPlayBenchmark
{
    /// <summary>Frames after START not counted for allocation: the first objective's one-off set-up.</summary>
    public const int WarmupFrames = 60;

    private const float FramesPerSecondTarget = 2000f;
    private const int FrameCap = 60 * 60 * 20;

    /// <summary>One autopilot run of one level; bytes are the game's own (the frame loop), not the autopilot's.</summary>
    public readonly record struct Run(string Outcome, bool Won, long Frames, double WallSeconds, long Bytes, long CountedFrames, int AllocatingFrames)
    {
        public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

        public double BytesPerFrame => CountedFrames > 0 ? (double)Bytes / CountedFrames : 0;
    }

    /// <summary>A level root of "GamePlay": its stored number (button - 1) and what the table calls it.</summary>
    public readonly record struct Level(int Stored, string Name);

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static int Report(int runs, int? only, TextWriter output)
    {
        SortieGame.Register();
        var levels = BuiltLevels();
        if (only is { } n) levels = levels.Where(l => l.Stored == n - 1).ToList();
        if (levels.Count == 0)
        {
            output.WriteLine(only is null ? "no built level in GamePlay" : $"level {only} is not built");
            return 1;
        }
        output.WriteLine($"{levels.Count} built levels, {runs} measured runs each after one warm-up run, {OneCore.Describe()}");
        output.WriteLine();
        output.WriteLine("| level | name | frames | median FPS | x real time | bytes/frame | allocating frames |");
        output.WriteLine("|------:|------|-------:|-----------:|------------:|------------:|------------------:|");
        bool allWon = true;
        var medians = new List<(Level Level, double Fps)>();
        foreach (var level in levels)
        {
            var warm = Play(level.Stored);
            var measured = new List<Run>();
            if (warm.Won)
                for (int i = 0; i < runs; i++) measured.Add(Play(level.Stored));
            var failed = measured.FirstOrDefault(r => !r.Won);
            if (!warm.Won || failed.Outcome != null)
            {
                allWon = false;
                output.WriteLine($"| {level.Stored + 1} | {level.Name} | {(warm.Won ? failed : warm).Outcome} | | | | |");
                continue;
            }
            double fps = Median.Of(measured.Select(r => r.FramesPerSecond));
            medians.Add((level, fps));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3:0} | {4:0.0} | {5:0.#} | {6} |",
                level.Stored + 1, level.Name, measured[^1].Frames, fps, fps * HeadlessHost.FrameTime,
                Median.Of(measured.Select(r => r.BytesPerFrame)), measured[^1].AllocatingFrames));
        }
        if (medians.Count > 0)
        {
            var heaviest = medians.MinBy(m => m.Fps);
            output.WriteLine();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "heaviest: level {0} at {1:0} frames per second ({2:0.00} x the target of {3:0})",
                heaviest.Level.Stored + 1, heaviest.Fps, heaviest.Fps / FramesPerSecondTarget, FramesPerSecondTarget));
        }
        return allWon ? 0 : 1;
    }

    /// <summary>The level roots the shipped "GamePlay" holds, in button order.</summary>
    public static List<Level> BuiltLevels()
    {
        using var host = NewHost();
        if (!host.LoadScene("GamePlay")) throw new InvalidOperationException("GamePlay did not load");
        host.Step();
        var gm = GameManager.instance ?? throw new InvalidOperationException("GamePlay has no mission controller");
        var levels = new List<Level>();
        for (int i = 0; i < gm.Levels!.Transform.ChildCount; i++)
        {
            if (!gm.HasLevel(i)) continue;
            var root = gm.Levels.Transform.GetChild(i).Object;
            // A level waiting as a stand-in is built here only to be named.
            root = root.GetComponent<Sortie.Engine.Content.DeferredInclude>()?.Build() ?? root;
            var kinds = root.GetComponent<LevelStats>()!.player.Select(p => LevelStats.KindOf(p).ToString().ToLowerInvariant()).Distinct();
            levels.Add(new Level(i, $"{root.Name} ({string.Join(", ", kinds)})"));
        }
        return levels;
    }

    /// <summary>
    /// Plays stored level <paramref name="stored"/> once from a fresh settings store; with
    /// <paramref name="allocations"/> each frame in play that allocates is reported there.
    /// </summary>
    public static Run Play(int stored, Action<long, long, GameManager?>? allocations = null, bool probe = false, TextWriter? charges = null)
    {
        using var host = NewHost();
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, stored);
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, stored);
        if (!host.LoadScene("GamePlay")) throw new InvalidOperationException("GamePlay did not load");
        var pilot = new LevelAutopilot(host.Runtime);
        var frameProbe = new FrameAllocationProbe(host.Runtime, perCallback: probe);
        long startTimestamp = 0, startFrame = -1, bytes = 0, counted = 0, driverBytes = 0;
        int allocating = 0;
        for (long frame = 0; frame < FrameCap && !pilot.Done; frame++)
        {
            pilot.BeforeFrame();
            frameProbe.Counting = startFrame >= 0 && frame - startFrame >= WarmupFrames;
            if (startFrame < 0 && pilot.PlaySeconds > 0)
            {
                startFrame = frame;
                startTimestamp = Stopwatch.GetTimestamp();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Loop.Step();
            long driver = frameProbe.DriverBytes - driverBytes;
            driverBytes = frameProbe.DriverBytes;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - driver;
            if (startFrame >= 0 && frame - startFrame >= WarmupFrames)
            {
                counted++;
                bytes += allocated;
                if (allocated > 0)
                {
                    allocating++;
                    allocations?.Invoke(frame - startFrame, allocated, GameManager.instance);
                }
            }
            if ((frame & 1023) == 0) host.CheckErrors();
        }
        double wall = startFrame < 0 ? 0 : Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds;
        var result = pilot.Done ? pilot.Result() : null;
        host.CheckErrors();
        long frames = startFrame < 0 ? 0 : host.Runtime.Time.FrameCount - startFrame;
        if (charges != null)
            foreach (var (what, charged) in frameProbe.Charged())
                charges.WriteLine($"{charged,10} bytes  {what}");
        if (charges != null && bytes > frameProbe.Total)
            charges.WriteLine($"{bytes - frameProbe.Total,10} bytes  between callbacks (input, starts, compaction)");
        return new Run(result?.OutcomeText ?? "unfinished", result?.Won == true, frames, wall, bytes, counted, allocating);
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot });
        GameManager.playStory = true;   // after the host, which starts from a fresh run's class-wide state: no story before START
        host.ExpectError("JavaObject");   // no host application here
        return host;
    }
}
