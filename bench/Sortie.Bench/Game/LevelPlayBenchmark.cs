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
/// headless, several times each, in a process started on one core: median frames per second, the
/// bytes the game allocates per frame once in play, and the level's first load in a fresh session.
/// Targets: <see cref="Goals.LevelFramesPerSecond"/> frames per second for the heaviest level, 0 bytes
/// per frame, the load goal for the objects loaded. Levels are found in the loaded scene, so levels
/// added later are measured without a change here.
/// </summary>
public static class LevelPlayBenchmark
{
    /// <summary>Frames after START not counted for allocation: the first objective's one-off set-up.</summary>
    public const int WarmupFrames = 60;

    private const int FrameCap = 60 * 60 * 20;

    /// <summary>One autopilot run of one level; bytes are the game's own (the frame loop), not the autopilot's.</summary>
    /// <remarks>
    /// Counted are the frames of plain play: after the warm-up, before the outcome, and not writing a log line (a
    /// line's text is made when it is written, once per event). Frames that wrote a line are kept apart
    /// (<see cref="LoggingFrames"/>, <see cref="LoggingBytes"/>) and shown; frames from the outcome on (the result
    /// dialog, the saved record) are not play. <see cref="Bytes"/> leaves out what the physics library allocated in its
    /// own step (<see cref="LibraryBytes"/>), which has a rule of its own.
    /// </remarks>
    public readonly record struct Run(string Outcome, bool Won, long Frames, double WallSeconds, long Bytes, long CountedFrames, int AllocatingFrames,
        double LoadMs = 0, long LoadBytes = 0, int LoadedObjects = 0, int LoggingFrames = 0, long LoggingBytes = 0, long LibraryBytes = 0)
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
        output.WriteLine("| level | name | frames | median FPS | x real time | bytes/frame | allocating frames | objects | load ms | load MB |");
        output.WriteLine("|------:|------|-------:|-----------:|------------:|------------:|------------------:|--------:|--------:|--------:|");
        bool allWon = true, loadsMet = true;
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
                output.WriteLine($"| {level.Stored + 1} | {level.Name} | {(warm.Won ? failed : warm).Outcome} | | | | | | | |");
                continue;
            }
            double fps = Median.Of(measured.Select(r => r.FramesPerSecond));
            medians.Add((level, fps));
            double loadMs = Median.Of(measured.Select(r => r.LoadMs)), loadMb = Median.Of(measured.Select(r => r.LoadBytes / 1e6));
            int objects = measured[^1].LoadedObjects;
            double share = objects / (double)Goals.LoadObjects;
            loadsMet &= loadMs <= Goals.LoadMilliseconds * Math.Max(1, share) && loadMb <= Goals.LoadMegabytes * Math.Max(1, share);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3:0} | {4:0.0} | {5:0.#} | {6} | {7} | {8:0.0} | {9:0.0} |",
                level.Stored + 1, level.Name, measured[^1].Frames, fps, fps * HeadlessHost.FrameTime,
                Median.Of(measured.Select(r => r.BytesPerFrame)), measured[^1].AllocatingFrames, objects, loadMs, loadMb));
        }
        if (medians.Count > 0)
        {
            var heaviest = medians.MinBy(m => m.Fps);
            output.WriteLine();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "heaviest: level {0} at {1:0} frames per second ({2:0.00} x the goal of {3:0})",
                heaviest.Level.Stored + 1, heaviest.Fps, heaviest.Fps / Goals.LevelFramesPerSecond, Goals.LevelFramesPerSecond));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "first loads (GamePlay and the level, in a fresh session, with its first frame): goal {0:0} ms and {1:0} MB per {2:N0} objects, {3}",
                Goals.LoadMilliseconds, Goals.LoadMegabytes, Goals.LoadObjects, loadsMet ? "met" : "NOT met"));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "physics: goal at most {0:0.00} x bare Jitter2 (dotnet run -c Release --project bench/Sortie.Bench -- --filter *PhysicsStep*)", Goals.PhysicsRatio));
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
        // A player's play of the level before showed its vehicles' first-run hints, and they never show again.
        foreach (var kind in Enum.GetValues<VehicleKind>())
            host.Runtime.Settings.SetInt(Sortie.Game.Settings.FirstRunHint.KeyPrefix + kind, 1);
        long loadBytes = GC.GetTotalAllocatedBytes(precise: true);
        long loadStart = Stopwatch.GetTimestamp();
        if (!host.LoadScene("GamePlay")) throw new InvalidOperationException("GamePlay did not load");
        host.Loop.Step();
        double loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        loadBytes = GC.GetTotalAllocatedBytes(precise: true) - loadBytes;
        int loadedObjects = host.Runtime.Roots.Sum(r => CountObjects(r.Transform));
        var pilot = new LevelAutopilot(host.Runtime);
        var frameProbe = new FrameAllocationProbe(host.Runtime, perCallback: probe);
        long startTimestamp = 0, startFrame = -1, bytes = 0, counted = 0, driverBytes = 0, loggingBytes = 0, libraryBytes = 0, library = 0;
        int allocating = 0, logging = 0;
        for (long frame = 0; frame < FrameCap && !pilot.Done; frame++)
        {
            pilot.BeforeFrame();
            bool inPlay = startFrame >= 0 && frame - startFrame >= WarmupFrames && GameManager.instance is not { gameOver: true };
            frameProbe.Counting = inPlay;
            if (startFrame < 0 && pilot.PlaySeconds > 0)
            {
                startFrame = frame;
                startTimestamp = Stopwatch.GetTimestamp();
            }
            long lines = Sortie.Engine.Diagnostics.Log.LinesWritten;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Loop.Step();
            long driver = frameProbe.DriverBytes - driverBytes;
            driverBytes = frameProbe.DriverBytes;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - driver;
            long libraryNow = frameProbe.LibraryBytes - libraryBytes;
            libraryBytes = frameProbe.LibraryBytes;
            inPlay &= GameManager.instance is not { gameOver: true };
            bool wroteLine = Sortie.Engine.Diagnostics.Log.LinesWritten != lines;
            frameProbe.EndFrame(inPlay && !wroteLine);
            if (inPlay && wroteLine)
            {
                logging++;
                loggingBytes += allocated;
            }
            else if (inPlay)
            {
                counted++;
                library += libraryNow;
                allocated -= libraryNow;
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
        if (charges != null && logging > 0)
            charges.WriteLine($"not counted: {loggingBytes} bytes in {logging} frames that wrote a log line (its text, once per event)");
        if (charges != null && bytes > frameProbe.Total)
            charges.WriteLine($"{bytes - frameProbe.Total,10} bytes  between callbacks (input, starts, compaction)");
        return new Run(result?.OutcomeText ?? "unfinished", result?.Won == true, frames, wall, bytes, counted, allocating, loadMs, loadBytes, loadedObjects,
            logging, loggingBytes, library);
    }

    internal static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot });
        GameManager.playStory = true;   // after the host, which starts from a fresh run's class-wide state: no story before START
        host.ExpectError("JavaObject");   // no host application here
        return host;
    }
}
