/*
 * Runs the autopilot in a separate process against a listening peer, then checks the exit code,
 * the lines the peer received and the statistics file. The run has ended before the peer is read.
 */
namespace Sortie.Launcher.Tests;

public sealed class AutopilotRunTests
{
    [Fact]
    public void The_autopilot_plays_to_a_host_and_writes_frame_statistics()
    {
        // The cut keeps "sortie-" and 13 characters of the GUID, because Unix socket paths have a
        // small length limit.
        using var peer = HostPeer.Listen(Path.Combine(Path.GetTempPath(), $"sortie-{Guid.NewGuid():N}"[..20] + ".sock"));
        var stats = Path.Combine(Path.GetTempPath(), $"sortie-stats-{Guid.NewGuid():N}.csv");
        try
        {
            var r = LauncherProcess.Run(null, "--autopilot", "--level", "1", "--headless", "--host", peer.Address, "--stats", stats);
            Assert.Equal(0, r.ExitCode);
            // Reading stops at the first two-second wait that brings no line.
            var sent = new List<string>();
            while (peer.TryReceive(TimeSpan.FromSeconds(2), out var line)) sent.Add(line);
            // The host sees the level start and end as a player's run would show it.
            Assert.Equal("hello\t1", sent[0]);
            Assert.Contains(sent, l => l.EndsWith("\tinvoke\tLoadGamePlay", StringComparison.Ordinal));
            Assert.Contains(sent, l => l.EndsWith("\tinvoke\tOpenGameWin", StringComparison.Ordinal));
            Assert.StartsWith("time_s,frames,", File.ReadLines(stats).First());
            Assert.Contains("Frame statistics written to", r.Err);
        }
        finally
        {
            File.Delete(stats);
        }
    }
}
