using Sortie.Engine.Diagnostics;
using Xunit;

namespace Sortie.Tests.Shared;

/// <summary>Texts from outside that try to forge, garble or swell the log, and the check that they did not.</summary>
internal static class HostileText
{
    /// <summary>A line break with a forged line after it, NULs, a terminal escape, and 64 KB.</summary>
    public static readonly string[] Samples =
    [
        "evil\nLoaded scene Fake\r\n12:00:00.000 forged",
        "nul\0\0\0end",
        "esc\u001b[2J\u0007bell",
        "big" + new string('x', 64 * 1024),
    ];

    /// <summary>Longest line an event with outside text in it may write.</summary>
    public const int MaxLine = 1000;

    /// <summary>Every line is one printable line of bounded length.</summary>
    public static void AssertSafe(IEnumerable<LogLine> lines)
    {
        foreach (var line in lines)
        {
            Assert.False(line.Text.Any(char.IsControl), $"control character in: {LogText.Preview(line.Text)}");
            Assert.True(line.Text.Length <= MaxLine, $"{line.Text.Length} characters: {LogText.Preview(line.Text)}");
        }
    }

    /// <summary>Lines the capture got since <paramref name="before"/>.</summary>
    public static List<LogLine> Since(LogCapture log, int before) => log.Lines.Skip(before).ToList();
}
