/*
 * Records an autopilot run of level 1, replays it in a second process, then checks that a
 * truncated recording is refused. The three runs share one temporary folder and must keep this
 * order, because the last step overwrites the recording with its own first half.
 */
namespace Sortie.Launcher.Tests;

public sealed class ReplayRunTests
{
    [Fact]
    public void The_autopilot_records_its_run_and_replay_plays_it_headless_at_another_rate_to_the_same_end()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"sortie-record-{Guid.NewGuid():N}");
        try
        {
            var played = LauncherProcess.Run(null, "--autopilot", "--level", "1", "--headless", "--record", folder);
            Assert.Equal(0, played.ExitCode);
            string file = Path.Combine(folder, "level-01-last.replay");
            Assert.True(File.Exists(file) && File.Exists(Path.Combine(folder, "level-01-best.replay")));

            // The recording run was given no --fps, so reaching the same end at 144 shows that the
            // result does not hang on the frame rate.
            var replayed = LauncherProcess.Run(null, "--replay", file, "--headless", "--fps", "144");
            Assert.Equal(0, replayed.ExitCode);
            Assert.Matches(@"^Replay of level 1 \(won in [\d.]+ s\) ended as recorded$", replayed.Out.Trim());

            // Cut short: refused before anything runs, with one line.
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            var refused = LauncherProcess.Run(null, "--replay", file, "--headless");
            Assert.Equal(2, refused.ExitCode);
            // Halving rounds down, so 1001 bytes would read as "500 of 1001".
            Assert.Equal($"Replay {file}: cut short ({bytes.Length / 2} of {bytes.Length} bytes)", Assert.Single(refused.ErrLines));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
