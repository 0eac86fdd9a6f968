/*
 * Turns the process arguments into an exit code, either by starting the game or by checking
 * content files. Run builds the command tree, parses against it and then invokes the chosen
 * action, or prints the first error and returns 2. Bad input is caught in stages: ParseNumber
 * judges a single number, the root validators judge combinations of options, and rules that need
 * more than the arguments are checked after the launch begins. Those later checks also report
 * through Refuse, so a bad argument looks the same wherever it is found.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.CommandLine.Invocation;
using System.Globalization;
using Sortie.Engine.Diagnostics;
using Sortie.Game.Mission;

namespace Sortie;

/// <summary>The command line: play (window or headless) and the content check.</summary>
internal static class CommandLine
{
    /// <summary>Exit code of a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>Parses and runs; a bad argument is one line on standard error, saying what is allowed.</summary>
    public static int Run(string[] args)
    {
        // Kept in a variable because Describe needs the same tree to list what is allowed.
        var root = Build();
        var parsed = root.Parse(args);
        if (parsed.Errors.Count == 0) return parsed.Invoke();
        // Reports only the first error even when there are several, which keeps the output to one
        // line. No action has run by then.
        return Refuse(Describe(parsed.Errors[0], root));
    }

    /// <summary>Every bad argument, whether the parser or a later check finds it: its rule as one line on standard error.</summary>
    public static int Refuse(string rule)
    {
        // Returning the code lets a caller write the refusal and its exit as one statement, as
        // GameLauncher and ContentCheck do.
        Console.Error.WriteLine(rule);
        return UsageError;
    }

    /// <summary>
    /// The option objects are also the keys by which validators and actions look up results. A new
    /// game option therefore has to be declared, added to the root's list and copied into
    /// LaunchOptions; missing the last step parses it and then ignores it.
    /// </summary>
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound device" };
        // Nullable, so that leaving the option out stays distinct from any number. The launcher
        // turns null into 600 frames when headless and passes it on unchanged to a window.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames (1/60 s each when headless, or 1/--fps), then exit",
            CustomParser = r => ParseNumber(r, "--frames", 1, int.MaxValue, "--frames must be a whole number of frames, 1 or more"),
        };
        var fps = new Option<int?>("--fps")
        {
            Description = "With --headless: frames per second of the headless clock (default 60)",
            CustomParser = r => ParseNumber(r, "--fps", 1, 1000, "--fps must be a whole number of frames per second, 1 to 1000"),
        };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first of the scene list" };
        // Counts from 1, as the buttons do; the launcher subtracts one before storing it. The
        // upper bound follows LevelCatalogue.Count, so a longer catalogue widens the range without
        // a change here.
        var level = new Option<int?>("--level")
        {
            Description = $"With --scene GamePlay: the level button number, 1-{LevelCatalogue.Count}",
            CustomParser = r => ParseNumber(r, "--level", 1, LevelCatalogue.Count, $"--level must be a number from {LevelCatalogue.ButtonRange}"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to FILE, then exit" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved settings, media cache and log" };
        var host = new Option<string?>("--host") { Description = "Connect to a host application (unix socket path or 127.0.0.1:PORT)" };
        var dev = new Option<bool>("--dev") { Description = "Enable development keys" };
        var stats = new Option<string?>("--stats") { Description = "Write frame statistics per second as CSV to FILE" };
        var measurePasses = new Option<bool>("--measure-passes")
        {
            Description = "With --stats or F2: time each drawing pass to its end on the GPU (slows every frame; for measuring)",
        };
        var promoServer = new Option<string?>("--promo-server") { Description = "Fetch the cross-promotion catalogues from this http(s) server (default: none)" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Play --level N (or --all) with the autopilot; exit 0 on a win" };
        var all = new Option<bool>("--all") { Description = "With --autopilot: play every built level in order" };
        var replay = new Option<string?>("--replay") { Description = "Play the replay FILE; exit 0 when it ends as recorded, 1 when it diverges" };
        var record = new Option<string?>("--record") { Description = "With --autopilot: keep each level's run as a replay in folder DIR" };

        var root = new RootCommand("Sortie: a 3D mission game of tanks, aeroplanes, ships and cars")
        {
            headless, frames, fps, scene, level, screenshot, dataDir, host, dev,
            stats, measurePasses, promoServer, autopilot, all, replay, record,
        };
        // The root command brings its own version option, so it is found by type and only its
        // action is replaced. Its name and help stay as the library sets them.
        foreach (var o in root.Options)
            if (o is VersionOption version) version.Action = new PrintVersion();
        // By presence, not value: reading a value that failed to parse would throw.
        root.Validators.Add(r =>
        {
            // With "--screenshot a.png --frames 0" the frames option is present though its value
            // was refused, so the user sees the range rule and not a second message about a
            // missing count.
            if (r.GetResult(screenshot) is null) return;
            if (r.GetResult(headless) is not null)
                r.AddError("--screenshot needs a window: leave out --headless");
            else if (r.GetResult(frames) is null)
                r.AddError("--screenshot needs a frame count: add --frames N");
        });
        root.Validators.Add(r =>
        {
            if (r.GetResult(fps) is not null && r.GetResult(headless) is null)
                r.AddError("--fps sets the headless clock: add --headless (a window runs at the display's rate)");
        });
        root.Validators.Add(r =>
        {
            if (r.GetResult(record) is not null && r.GetResult(autopilot) is null)
                r.AddError("--record keeps the autopilot's runs: add --autopilot (a player's runs are kept in the data folder's replays/)");
        });
        // Reached only when parsing left no errors, because Run checks that before invoking, so
        // each GetValue here reads a value that passed its rules. The number returned by the
        // launcher becomes the exit code of the process.
        root.SetAction(result => GameLauncher.Run(new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FramesPerSecond = result.GetValue(fps),
            Scene = result.GetValue(scene),
            Level = result.GetValue(level),
            ScreenshotPath = result.GetValue(screenshot),
            DataDirectory = result.GetValue(dataDir),
            HostAddress = result.GetValue(host),
            Dev = result.GetValue(dev),
            StatsPath = result.GetValue(stats),
            MeasurePasses = result.GetValue(measurePasses),
            PromoServer = result.GetValue(promoServer),
            Autopilot = result.GetValue(autopilot),
            AllLevels = result.GetValue(all),
            ReplayPath = result.GetValue(replay),
            RecordFolder = result.GetValue(record),
        }));

        var checkPath = new Argument<string?>("path") { Description = "A content file or folder (default: the shipped content)", Arity = ArgumentArity.ZeroOrOne };
        var defaults = new Option<bool>("--defaults") { Description = "List values written out though they equal the default instead; exit 1 when there is any" };
        var strip = new Option<bool>("--strip") { Description = "Remove those values from the files (keeps comments and layout); needs a path" };
        var check = new Command("check", "Validate content files; exit 1 with one line per problem") { checkPath, defaults, strip };
        // Either flag leads to RunDefaults, so --strip works without --defaults. RunDefaults
        // itself refuses --strip when no path was given.
        check.SetAction(result => result.GetValue(defaults) || result.GetValue(strip)
            ? ContentCheck.RunDefaults(result.GetValue(checkPath), result.GetValue(strip))
            : ContentCheck.Run(result.GetValue(checkPath)));
        root.Subcommands.Add(check);
        return root;
    }

    /// <summary>`sortie --version`: "sortie 0.1.0 (commit 0123456789ab)", the same words the log starts with.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        /// <summary>
        /// Writes to the output of the invocation's configuration instead of straight to the
        /// console, so a caller that redirects that output gets this line too.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"sortie {BuildVersion.Text}");
            return 0;
        }
    }

    /// <summary>
    /// Turns the option's first token into a number within min and max, both included. A refused
    /// value gives null together with an error, and the error keeps the action from running, so
    /// that null is never mistaken for an option left out.
    /// </summary>
    private static int? ParseNumber(ArgumentResult r, string option, int min, int max, string rule)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Text, fractions and numbers too large for an int all fail TryParse and get the same
        // message as a number out of range. For example "--fps 1001" parses but exceeds 1000, and
        // prints the rule followed by: not "1001". The invariant culture keeps the result
        // independent of the machine's language.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
            return n;
        // Empty text has nothing to quote, so the message asks for a value after the option
        // instead.
        r.AddError(text.Length == 0 ? $"{rule}: give one after {option}" : $"{rule}, not \"{text}\"");
        return null;
    }

    // Our own messages already say what is allowed; the parser's own ones get the list of options.
    private static string Describe(ParseError error, RootCommand root)
    {
        string message = error.Message;
        // The leading dashes are the only mark that tells our messages from the parser's. A new
        // rule must start with its option's name, or it will be printed with the whole list of
        // options behind it.
        if (message.StartsWith("--", StringComparison.Ordinal)) return message;
        var names = new List<string>();
        foreach (var o in root.Options)
            if (!o.Hidden) names.Add(o.Name);
        foreach (var c in root.Subcommands)
            names.Add(c.Name);
        // The parser's closing full stop is trimmed because the sentence continues with the list.
        return $"{message.TrimEnd('.')}; allowed: {string.Join(", ", names)} (see --help)";
    }
}
