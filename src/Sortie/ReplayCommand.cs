using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Storage;
using Sortie.Game.Replays;

namespace Sortie;

/// <summary>
/// <c>--replay FILE</c>: plays one recorded run, in a window or headless, from a store of its own
/// (nothing of the player's is read or written, nothing is recorded), and prints whether it ended
/// as recorded: exit 0 when it did, 1 when it diverged, 2 when the file is refused.
/// </summary>
internal static class ReplayCommand
{
    public const int Refused = 2;

    // Real seconds the window stays on the end of the replay before it closes.
    private const double EndShownFor = 2.0;

    public static int Run(LaunchOptions options)
    {
        if (Refusal(options) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return CommandLine.UsageError;
        }
        ReplayRun run;
        try
        {
            run = ReplayFile.Read(options.ReplayPath!);
        }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine(e.Message);
            return Refused;
        }
        using var session = new Session(new SessionOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default,
            OpenLogFile = true,
            Settings = new SettingsStore(),
            Dev = options.Dev,
        });
        Sortie.Game.Settings.PlayerSettings.Apply(session.Runtime);
        var replays = ReplayServices.Of(session.Runtime);
        replays.Pending = run;
        if (!session.Scenes.Load("GamePlay"))
        {
            Console.Error.WriteLine("The GamePlay scene could not be loaded");
            return 1;
        }
        if (options.Headless) RunHeadless(session, options, run, replays);
        else RunInWindow(session, options, replays);
        var verdict = replays.Verdict;
        Console.WriteLine(verdict?.Line ?? $"Replay of level {run.LevelButton} stopped before its end");
        return verdict is { AsRecorded: true } ? 0 : 1;
    }

    private static string? Refusal(LaunchOptions o)
    {
        if (o.Autopilot || o.AllLevels) return "--replay plays a recorded run: leave out --autopilot and --all";
        if (o.Scene is not null || o.Level is not null) return "--replay plays the level the file holds: leave out --scene and --level";
        if (o.Frames is not null || o.ScreenshotPath is not null) return "--replay runs to the replay's end: leave out --frames and --screenshot";
        return null;
    }

    private static void RunHeadless(Session session, LaunchOptions options, ReplayRun run, ReplayServices replays)
    {
        var clock = options.HeadlessClock();
        using var stats = GameLauncher.HeadlessStats(session, options.StatsPath);
        var loop = new FrameLoop(session, clock, stats) { WaitForLoads = true };
        // The recorded frames' own time, at any host rate, with room to spare; the clamp of long frames slows nothing here.
        double recorded = 0;
        foreach (float f in run.Tape.FrameTimes) recorded += f;
        long cap = (long)((recorded + 10) / Math.Min(clock.Step, 0.25f)) + 1000;
        for (long frame = 0; replays.Verdict is null && frame < cap && loop.Running; frame++)
            loop.Step();
    }

    private static void RunInWindow(Session session, LaunchOptions options, ReplayServices replays)
    {
        var endedAt = DateTime.MinValue;
        WindowHost.Run(session, new WindowOptions
        {
            Antialiasing = session.Runtime.Device.Graphics.Antialiasing,
            StatsPath = options.StatsPath,
            IconFiles = AppIcon.Files,
            DataDirectory = options.DataDirectory ?? DataFolder.Default,
            Until = () =>
            {
                if (replays.Verdict is null) return false;
                if (endedAt == DateTime.MinValue) endedAt = DateTime.UtcNow;
                return (DateTime.UtcNow - endedAt).TotalSeconds >= EndShownFor;
            },
        });
    }
}
