using System.Reflection;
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
        LoadGameAssemblies();
        var dataDir = options.DataDirectory ?? DataFolder.Default;
        DataFolder.OpenLog(dataDir);
        var session = new Session(new SessionOptions
        {
            DataDirectory = dataDir,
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
        for (int i = 0; i < frames && !session.Runtime.QuitRequested; i++)
        {
            if (session.Scenes.IsLoading)
                session.Scenes.FinishPendingLoad();
            session.Runtime.Frame(HeadlessHost.FrameTime);
        }
        Log.Info($"Ran {frames} frames headless; scene {session.Scenes.ActiveSceneName}");
        return 0;
    }

    /// <summary>Scene data names component types of every game assembly, so they must be loaded before the first scene.</summary>
    internal static void LoadGameAssemblies()
    {
        foreach (var name in Assembly.GetExecutingAssembly().GetReferencedAssemblies())
            if (name.Name?.StartsWith("Sortie", StringComparison.Ordinal) == true)
                Assembly.Load(name);
    }
}
