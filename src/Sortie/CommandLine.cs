using System.CommandLine;

namespace Sortie;

/// <summary>The command line: play (window or headless) and the content check.</summary>
internal static class CommandLine
{
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound device" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames (1/60 s each when headless), then exit" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first of the scene list" };
        var level = new Option<int?>("--level") { Description = "With --scene GamePlay: the level button number, 1-16" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to FILE, then exit" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved settings, media cache and log" };
        var host = new Option<string?>("--host") { Description = "Connect to a host application (unix socket path or 127.0.0.1:PORT)" };
        var dev = new Option<bool>("--dev") { Description = "Enable development keys" };
        var stats = new Option<string?>("--stats") { Description = "Write frame statistics per second as CSV to FILE" };

        var root = new RootCommand("Sortie: a 3D mission game of tanks, aeroplanes, ships and cars")
        {
            headless, frames, scene, level, screenshot, dataDir, host, dev,
            stats,
        };
        root.SetAction(result => GameLauncher.Run(new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Scene = result.GetValue(scene),
            Level = result.GetValue(level),
            ScreenshotPath = result.GetValue(screenshot),
            DataDirectory = result.GetValue(dataDir),
            HostAddress = result.GetValue(host),
            Dev = result.GetValue(dev),
            StatsPath = result.GetValue(stats),
        }));

        var checkPath = new Argument<string?>("path") { Description = "A content file or folder (default: the shipped content)", Arity = ArgumentArity.ZeroOrOne };
        var check = new Command("check", "Validate content files; exit 1 with one line per problem") { checkPath };
        check.SetAction(result => ContentCheck.Run(result.GetValue(checkPath)));
        root.Subcommands.Add(check);
        return root;
    }
}
