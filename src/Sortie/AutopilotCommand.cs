using System.Globalization;
using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;
using Sortie.Game.Mission;

namespace Sortie;

/// <summary>
/// <c>--autopilot</c>: plays one level, or with <c>--all</c> every built level in order, with the settings
/// of <see cref="AutopilotSettings"/> (the player's own progress is never touched), and prints one line per level.
/// </summary>
internal static class AutopilotCommand
{
    private const string GamePlay = "GamePlay";

    // Far beyond any level's own bound: only a run that stopped counting game time (a frozen clock) gets here.
    private const float GameSecondsPerLevelCap = 60f * 20;

    public static int Run(LaunchOptions options)
    {
        if (Refusal(options) is { } refusal)
            return CommandLine.Refuse(refusal);
        var dataDirectory = options.DataDirectory ?? DataFolder.Default;
        using var session = new Session(new SessionOptions
        {
            DataDirectory = dataDirectory,
            OpenLogFile = true,
            Settings = AutopilotSettings.Open(dataDirectory, options.Headless),
            Dev = options.Dev,
            // An embedding host can watch the whole level played.
            HostAddress = options.HostAddress,
        });
        Sortie.Game.Settings.PlayerSettings.Apply(session.Runtime);
        // The player's own replays are never touched: only a folder asked for gets the autopilot's.
        if (options.RecordFolder is { } folder)
            Sortie.Game.Replays.ReplayServices.Of(session.Runtime).Shelf = new Sortie.Game.Replays.ReplayShelf(folder);
        int first = options.AllLevels ? 1 : options.Level!.Value;
        session.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, first - 1);
        session.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, first - 1);
        if (!session.Scenes.Load(GamePlay))
        {
            Console.Error.WriteLine("The GamePlay scene could not be loaded");
            return 1;
        }

        var campaign = new CampaignAutopilot(session.Runtime, options.AllLevels ? int.MaxValue : 1);
        bool finished = options.Headless
            ? RunHeadless(session, campaign, options.HeadlessClock(), options.StatsPath)
            : RunInWindow(session, campaign, options.StatsPath, options.MeasurePasses);
        PrintNewResults(campaign);
        if (!finished)
            Console.WriteLine(campaign.Results.Count == 0 ? $"level {first}: stopped before the result" : "stopped before the next result");
        if (options.AllLevels)
            Console.WriteLine(Total(campaign.Results));
        return finished && campaign.AllWon ? 0 : 1;
    }

    private static string? Refusal(LaunchOptions o)
    {
        if (!o.Autopilot) return "--all goes with --autopilot: sortie --autopilot --all --headless";
        if (o.Scene is { } scene && scene != GamePlay) return $"--autopilot plays the GamePlay scene, not \"{scene}\"";
        if (o.AllLevels && o.Level is not null) return "--all plays every built level; leave out --level";
        if (!o.AllLevels && o.Level is null) return $"--autopilot needs --level N (a number from {LevelCatalogue.ButtonRange}) or --all";
        if (o.Level is { } n && !LevelCatalogue.IsButton(n)) return $"--level must be a number from {LevelCatalogue.ButtonRange}, not \"{n}\"";
        if (o.Frames is not null || o.ScreenshotPath is not null) return "--autopilot runs until the result: leave out --frames and --screenshot";
        return null;
    }

    private static bool RunHeadless(Session session, CampaignAutopilot campaign, FixedFrameClock clock, string? statsPath)
    {
        using var stats = GameLauncher.HeadlessStats(session, statsPath);
        var loop = new FrameLoop(session, clock, stats) { WaitForLoads = true };
        long cap = (long)(GameSecondsPerLevelCap * LevelCatalogue.Count / MathF.Min(clock.Step, GameTime.MaxFrameTime));
        for (long frame = 0; !campaign.Done && frame < cap && loop.Running; frame++)
        {
            campaign.BeforeFrame();
            loop.Step();
            PrintNewResults(campaign);
        }
        return campaign.Done;
    }

    // In a window the run goes at the speed of play, so what is seen is what a player would see.
    private static bool RunInWindow(Session session, CampaignAutopilot campaign, string? statsPath, bool measurePasses)
    {
        int code = WindowHost.Run(session, new WindowOptions
        {
            Antialiasing = session.Runtime.Device.Graphics.Antialiasing,
            StatsPath = statsPath,
            MeasurePasses = measurePasses,
            IconFiles = AppIcon.Files,
            BeforeFrame = _ => campaign.BeforeFrame(),
            Until = () =>
            {
                PrintNewResults(campaign);
                return campaign.Done;
            },
        });
        return code == 0 && campaign.Done;
    }

    private static int printed;

    /// <summary>Each level's line as soon as it is known, so a run cut short still reports what it played.</summary>
    private static void PrintNewResults(CampaignAutopilot campaign)
    {
        for (; printed < campaign.Results.Count; printed++)
            Console.WriteLine(campaign.Results[printed]);
    }

    private static string Total(IReadOnlyList<LevelRunResult> results)
    {
        int won = results.Count(r => r.Won);
        double game = results.Sum(r => r.GameSeconds), wall = results.Sum(r => r.WallSeconds);
        long frames = results.Sum(r => r.Frames);
        return string.Format(CultureInfo.InvariantCulture, "total: {0} of {1} levels won, {2:0.0} s of game time, {3:0} frames per second",
            won, results.Count, game, wall > 0 ? frames / wall : 0);
    }
}
