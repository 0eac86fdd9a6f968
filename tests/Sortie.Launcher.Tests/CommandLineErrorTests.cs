/*
 * Starts the built launcher with good and bad arguments and checks its exit code and what it
 * prints. Refused arguments exit with 2 and one error line, while a screenshot that cannot be
 * saved exits with 1. The tests share no state: each goes through LauncherProcess.Run, whose
 * ErrLines drops the log's header and data folder lines before the comparison.
 */
namespace Sortie.Launcher.Tests;

/// <summary>Bad command lines: one line saying what is wrong and what is allowed, and a non-zero exit.</summary>
public class CommandLineErrorTests
{
    /// <summary>
    /// Each row gives the whole expected line first and the arguments after it, so a change of
    /// wording needs its row changed too. The numbers sit just outside the ranges, as 17 for a
    /// limit of 16, and "-1" also shows that a value starting with a dash is read as a value and
    /// not as a switch.
    /// </summary>
    [Theory]
    [InlineData("--level must be a number from 1 to 16, not \"abc\"", "--level", "abc", "--headless")]
    [InlineData("--level must be a number from 1 to 16, not \"17\"", "--level", "17", "--headless")]
    [InlineData("--frames must be a whole number of frames, 1 or more, not \"abc\"", "--frames", "abc", "--headless")]
    [InlineData("--frames must be a whole number of frames, 1 or more, not \"-1\"", "--headless", "--frames", "-1")]
    [InlineData("--frames must be a whole number of frames, 1 or more, not \"0\"", "--frames", "0", "--screenshot", "x.png")]
    [InlineData("--screenshot needs a window: leave out --headless", "--headless", "--screenshot", "x.png", "--frames", "2")]
    [InlineData("--fps must be a whole number of frames per second, 1 to 1000, not \"0\"", "--headless", "--fps", "0")]
    [InlineData("--fps sets the headless clock: add --headless (a window runs at the display's rate)", "--fps", "30", "--frames", "2")]
    // Found after parsing, and said the same way.
    [InlineData("--promo-server must be an http or https address, not 'ftp://x'", "--promo-server", "ftp://x", "--headless", "--frames", "2")]
    [InlineData("--all goes with --autopilot: sortie --autopilot --all --headless", "--all", "--headless")]
    [InlineData("--record keeps the autopilot's runs: add --autopilot (a player's runs are kept in the data folder's replays/)", "--record", "out", "--headless")]
    [InlineData("--replay plays the level the file holds: leave out --scene and --level", "--replay", "x.replay", "--level", "3", "--headless")]
    public void A_bad_value_is_one_line_and_a_usage_exit(string line, params string[] args)
    {
        var r = LauncherProcess.Run(null, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal([line], r.ErrLines);
        // These two words would appear if an exception or a help page were printed. Both streams
        // are searched, because ErrLines covers standard error alone.
        Assert.DoesNotContain("System.", r.Out + r.Err);
        Assert.DoesNotContain("Description:", r.Out + r.Err);
    }

    [Fact]
    public void An_unknown_scene_lists_the_scene_list()
    {
        // The names as the shipped scene list gives them, in order.
        var names = new List<string>();
        // Reading the list beside the test binaries means a new scene needs no change here. The
        // order counts, because the message is compared as one joined string.
        foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "scenes.yaml")))
            if (line.TrimStart().StartsWith("- name: ", StringComparison.Ordinal))
                names.Add(line.TrimStart()["- name: ".Length..].Trim());
        var r = LauncherProcess.Run(null, "--scene", "Nope", "--headless", "--frames", "2");
        Assert.Equal(2, r.ExitCode);
        Assert.Equal([$"--scene must be one of {string.Join(", ", names)}, not \"Nope\""], r.ErrLines);
    }

    [Fact]
    public void An_unknown_argument_lists_what_is_allowed()
    {
        var r = LauncherProcess.Run(null, "--bogus");
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrLines);
        // Only the start of the line and one known switch are checked, so adding a switch does not
        // break the test.
        Assert.StartsWith("Unrecognized command or argument '--bogus'; allowed: ", line);
        Assert.Contains("--level", line);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened()
    {
        // A null display makes Run remove both DISPLAY and WAYLAND_DISPLAY from the child, so the
        // result does not depend on the machine the tests run on.
        var r = LauncherProcess.Run(null, "--frames", "2");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Equal(["no display: set DISPLAY, or run with --headless"], r.ErrLines);
    }

    [Fact]
    public void A_good_headless_run_exits_cleanly()
    {
        var r = LauncherProcess.Run(null, "--headless", "--frames", "3");
        Assert.Equal(0, r.ExitCode);
        // The frame count goes to standard error, while the autopilot's result is read from
        // standard output.
        Assert.Contains("Ran 3 frames headless", r.Err);
    }

    [Fact]
    public void The_autopilot_plays_a_level_on_a_headless_clock_of_its_own_rate()
    {
        var r = LauncherProcess.Run(null, "--scene", "GamePlay", "--level", "1", "--autopilot", "--headless", "--fps", "144");
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        Assert.Contains("level 1: won", r.Out);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return;   // needs a window; the rendered run under xvfb-run covers it
        // On Linux no folder can be made under /proc, so the save fails whatever rights the user
        // has.
        var r = LauncherProcess.Run(display, "--screenshot", "/proc/no-such-folder/shot.png", "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(r.ErrLines, l => l.Contains("Cannot save screenshot /proc/no-such-folder/shot.png", StringComparison.Ordinal));
    }
}
