using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;
using Sortie.Engine.Storage;

namespace Sortie;

/// <summary>Builds the session from the launch options and hands it to a host.</summary>
internal static class GameLauncher
{
    public const string CurrentLevelKey = "CurrentLevel";

    public static int Run(LaunchOptions options)
    {
        var dataDir = options.DataDirectory ?? DataFolder.Default;
        using var session = new Session(new SessionOptions
        {
            DataDirectory = dataDir,
            OpenLogFile = true,
            Dev = options.Dev,
        });

        Sortie.Game.Settings.PlayerSettings.Apply(session.Runtime);

        if (options.HostAddress is { } address)
        {
            try
            {
                // Connecting logs "Host connected" itself.
                session.Runtime.Host = HostInterop.Connect(address);
            }
            catch (HostException e)
            {
                // The game runs on as it does outside its host; the reason names the address.
                Log.Error(e.Message);
            }
        }

        if (options.Level is { } level)
        {
            if (level is < 1 or > 16)
            {
                Log.Error($"--level must be 1-16, not {level}");
                return 2;
            }
            session.Runtime.Settings.SetInt(CurrentLevelKey, level - 1);
        }

        bool loaded = options.Scene is { } name ? session.Scenes.Load(name) : session.Scenes.Load(0);
        if (!loaded)
            Log.Error("No scene could be loaded; the game goes on with an empty scene");

        if (options.Headless)
            return RunHeadless(session, options.Frames ?? 600);
        return WindowHost.Run(session, new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath, Frames = options.Frames, Dev = options.Dev,
            DataDirectory = dataDir, StatsPath = options.StatsPath,
            Antialiasing = session.Runtime.Device.Graphics.Antialiasing,
        });
    }

    private static int RunHeadless(Session session, int frames)
    {
        new FrameLoop(session, FixedFrameClock.Sixtieth) { WaitForLoads = true }.Run(frames);
        Log.Info($"Ran {frames} frames headless; scene {session.Scenes.ActiveSceneName}");
        return 0;
    }
}
