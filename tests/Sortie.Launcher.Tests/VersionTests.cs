using Sortie.Engine.Diagnostics;

namespace Sortie.Launcher.Tests;

/// <summary>The version a player reports: the same words from --version and at the top of the log.</summary>
public class VersionTests
{
    [Fact]
    public void Version_prints_the_number_and_commit_and_the_log_starts_with_them()
    {
        var r = LauncherProcess.Run(null, "--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"sortie {BuildVersion.Text}\n", r.Out);
        Assert.Equal("", r.Err);

        var run = LauncherProcess.Run(null, "--headless", "--frames", "1");
        Assert.Equal(0, run.ExitCode);
        Assert.Matches($@"^\d\d:\d\d:\d\d\.\d\d\d Sortie {System.Text.RegularExpressions.Regex.Escape(BuildVersion.Text)}, log opened ", run.Err);
    }
}
