/*
 * Starts the game from parsed options and returns the exit code of the process. Run first makes
 * the checks that need no session, then passes replay and autopilot runs to their own commands.
 * For ordinary play it opens a session, sets up media, settings and the replay shelf, picks the
 * level and scene, and lets either a FrameLoop or the window host run the frames. The level is
 * stored before the scene loads. AutopilotCommand shares HeadlessStats.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;
using Sortie.Game.Mission;

namespace Sortie;

/// <summary>Builds the session from the launch options and hands it to a host.</summary>
internal static class GameLauncher
{
    public const string NoDisplayMessage = "no display: set DISPLAY, or run with --headless";

    public static int Run(LaunchOptions options)
    {
        if (options.PromoServer is { } promo && Sortie.Engine.Net.WebAddress.Parse(promo) is null)
        {
            return CommandLine.Refuse($"--promo-server must be an http or https address, not '{promo}'");
        }
        // Set ahead of the replay and autopilot branches, so it holds for those runs too; null
        // when the option was left out.
        Sortie.Game.CrossPromo.PromoServer.CommandLineValue = options.PromoServer;
        // Without a display the window library crashes the process; say so before it is touched.
        if (!options.Headless && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        // Tested first, so a replay wins when --autopilot is given as well.
        if (options.ReplayPath is not null)
            return ReplayCommand.Run(options);
        // --all without --autopilot also goes this way, because AutopilotCommand holds the refusal
        // that explains how the two belong together.
        if (options.Autopilot || options.AllLevels)
            return AutopilotCommand.Run(options);
        var dataDir = options.DataDirectory ?? DataFolder.Default;
        using var session = new Session(new SessionOptions
        {
            DataDirectory = dataDir,
            OpenLogFile = true,
            Dev = options.Dev,
            HostAddress = options.HostAddress,
        });
        var media = Sortie.Engine.Media.MediaServices.Of(session.Runtime);
        media.DataFolder = dataDir;
        if (!options.Headless) media.VideoDecoder = new Sortie.Engine.Desktop.Media.FfmpegVideoDecoder();

        Sortie.Game.Settings.PlayerSettings.Apply(session.Runtime);
        Sortie.Game.Replays.ReplayServices.Of(session.Runtime).Shelf =
            new Sortie.Game.Replays.ReplayShelf(Path.Combine(dataDir, Sortie.Game.Replays.ReplayShelf.FolderName));
        Sortie.Game.Settings.FirstStartGraphics.Watch(session.Runtime);

        if (options.Level is { } level)
        {
            if (!LevelCatalogue.IsButton(level))
                return CommandLine.Refuse($"--level must be a number from {LevelCatalogue.ButtonRange}, not \"{level}\"");
            // Buttons count from 1 and the saved value from 0, so "--level 5" stores 4.
            session.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, level - 1);
        }

        // Checked before loading, so a mistyped name ends with the list of valid ones instead of
        // falling through to the empty scene below.
        if (options.Scene is { } wanted && session.Scenes.IndexOf(wanted) < 0)
            return CommandLine.Refuse($"--scene must be one of {SceneNames(session)}, not \"{wanted}\"");

        bool loaded = options.Scene is { } name ? session.Scenes.Load(name) : session.Scenes.Load(0);
        if (!loaded)
            Log.Error("No scene could be loaded; the game goes on with an empty scene");

        // Without --frames a headless run must still end: 600 frames are 10 seconds of game time
        // at the default 60 per second, or 20 seconds with "--fps 30".
        if (options.Headless)
            return RunHeadless(session, options.Frames ?? 600, options.HeadlessClock(), options.StatsPath);
        return WindowHost.Run(session, new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath, Frames = options.Frames, Dev = options.Dev,
            DataDirectory = dataDir, StatsPath = options.StatsPath, MeasurePasses = options.MeasurePasses,
            Antialiasing = session.Runtime.Device.Graphics.Antialiasing,
            IconFiles = AppIcon.Files,
        });
    }

    /// <summary>The statistics of a run without a window (--stats), or null when not asked for.</summary>
    internal static HeadlessFrameStats? HeadlessStats(Session session, string? path) =>
        path is null ? null : new HeadlessFrameStats(session.Runtime, path);

    private static int RunHeadless(Session session, int frames, IFrameClock clock, string? statsPath)
    {
        // The block disposes the statistics as soon as the last frame is done, before the closing
        // log line. Without --stats the variable is null, which a using statement accepts.
        using (var stats = HeadlessStats(session, statsPath))
            new FrameLoop(session, clock, stats) { WaitForLoads = true }.Run(frames);
        Log.Info($"Ran {frames} frames headless; scene {session.Scenes.ActiveSceneName}");
        return 0;
    }

    private static string SceneNames(Session session)
    {
        // Names keep the order of the scene list, so the first one shown is the scene that starts
        // when --scene is left out.
        var names = new string[session.Scenes.Count];
        for (int i = 0; i < names.Length; i++) names[i] = session.Scenes.NameAt(i)!;
        return string.Join(", ", names);
    }
}
