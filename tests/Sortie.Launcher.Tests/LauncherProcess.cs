using System.Diagnostics;

namespace Sortie.Launcher.Tests;

/// <summary>Runs the built game as a separate process and collects what it printed.</summary>
internal static class LauncherProcess
{
    public sealed record Result(int ExitCode, string Out, string Err, string DataDirectory)
    {
        /// <summary>Standard error's lines, without the log's own header: its first line (version and date) and where the run keeps its files.</summary>
        public string[] ErrLines => Array.FindAll(
            Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            l => !l.Contains(", log opened ", StringComparison.Ordinal)
                && !Array.Exists(Sortie.Engine.Storage.DataFolder.Places(DataDirectory), place => l.EndsWith(" " + place, StringComparison.Ordinal)));
    }

    /// <param name="display">The DISPLAY to give it; null runs it with none.</param>
    public static Result Run(string? display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "sortie.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // --version stands alone; every other run gets a data folder of its own.
        var data = Path.Combine(Path.GetTempPath(), $"sortie-launch-{Guid.NewGuid():N}");
        if (!args.Contains("--version"))
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
        }
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"sortie {string.Join(' ', args)} did not exit");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, data);
    }
}
