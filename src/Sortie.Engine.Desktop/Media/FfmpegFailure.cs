using System.ComponentModel;

namespace Sortie.Engine.Desktop.Media;

/// <summary>
/// Tells why ffmpeg or ffprobe failed, in one line: the program is missing (it could not be
/// started), or it ran and refused the file. Only a failure to start counts as missing: what the
/// programs print about a bad file ("moov atom not found") says nothing about being installed.
/// </summary>
internal static class FfmpegFailure
{
    /// <summary>Lines of the program's own report kept in a reason: its last ones say what was wrong.</summary>
    private const int ReportLines = 2;

    public static bool IsMissingProgram(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is Win32Exception or Instances.Exceptions.InstanceFileNotFoundException)
                return true;
        return false;
    }

    /// <summary>"ffprobe is not installed or not on PATH", or <paramref name="badFile"/> with the program's last words.</summary>
    public static string Describe(Exception e, string program, string badFile) =>
        IsMissingProgram(e) ? $"{program} is not installed or not on PATH" : $"{badFile} ({LastLines(e.Message)})";

    /// <summary>The last non-empty lines of a program's report, joined into one.</summary>
    internal static string LastLines(string report)
    {
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int first = Math.Max(0, lines.Length - ReportLines);
        return string.Join("; ", lines, first, lines.Length - first);
    }
}
