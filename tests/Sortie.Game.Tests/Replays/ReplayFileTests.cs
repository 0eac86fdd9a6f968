/*
 * Checks that a recorded run survives being turned into bytes and back, that unusable files are
 * refused with a reason, and that the shelf keeps the right files per level. Run supplies the
 * material by recording a short tape on a headless host and wrapping it in a ReplayRun with a
 * chosen outcome, time and level. The first two tests work on bytes in memory; the shelf test
 * writes to a temporary folder, which Dispose removes.
 */
using Sortie.Engine.Replay;
using Sortie.Engine.Testing;
using Sortie.Game.Replays;

namespace Sortie.Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each gets its own folder name.
    /// The folder itself is made by the shelf, hence the check in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"sortie-replays-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The outcome, seconds and level are labels set on the run; the tape is 30 steps long whatever
    /// they say.
    /// </summary>
    private static ReplayRun Run(ReplayOutcome outcome = ReplayOutcome.Won, double seconds = 40, int level = 2)
    {
        using var host = new HeadlessHost();
        var recorder = new TapeRecorder(host.Runtime);
        for (int i = 0; i < 30; i++)
        {
            // W is down for steps 6 to 19, so the tape holds both a press and a release.
            host.Runtime.Input.SetKey("W", i is > 5 and < 20);
            host.Step();
        }
        recorder.Stop();
        var run = new ReplayRun
        {
            GameVersion = "0.1.0 (commit test)", Level = level, RandomSeed = 1002, EffectsSeed = 1003, StoryShown = true,
            SettingInts = [new("CurrentLevel", level)], SettingTexts = [new("Bindings", "Throttle=key:W")], Tape = recorder.Tape,
            Outcome = outcome, ResultStep = recorder.Tape.Steps, PlaySeconds = seconds,
        };
        run.ObjectiveSteps.Add(7);
        return run;
    }

    [Fact]
    public void A_run_reads_back_as_it_was_written()
    {
        var run = Run();
        var back = ReplayFile.FromBytes(ReplayFile.ToBytes(run), "test");
        Assert.Equal((run.Level, run.Outcome, run.ResultStep, run.PlaySeconds, run.StoryShown), (back.Level, back.Outcome, back.ResultStep, back.PlaySeconds, back.StoryShown));
        Assert.Equal(run.ObjectiveSteps, back.ObjectiveSteps);
        Assert.Equal(run.SettingTexts, back.SettingTexts);
        Assert.Equal(run.Tape.FrameTimes, back.Tape.FrameTimes);
        Assert.Equal(run.Tape.Events, back.Tape.Events);
        Assert.Equal(run.Tape.Checkpoints, back.Tape.Checkpoints);
        Assert.Equal((run.Tape.StartClock, run.Tape.Steps), (back.Tape.StartClock, back.Tape.Steps));
    }

    public static TheoryData<string, string> Damage() => new()
    {
        { "cut", "cut short" },
        { "cut to its header", "cut short" },
        { "another format", "made in replay format 7; this game plays format 1" },
        { "a byte changed", "its checksum does not match" },
        { "bytes added", "follow its end" },
        { "not a replay", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_one_line_saying_why(string damage, string said)
    {
        byte[] bytes = ReplayFile.ToBytes(Run());
        // Each case spoils a good file in one way, except the last, which is unrelated text. The
        // format number sits at byte 8, so a cut to 10 bytes ends inside it, and a changed number
        // has to be reported as another format, not as a bad checksum.
        bytes = damage switch
        {
            "cut" => bytes[..(bytes.Length * 2 / 3)],
            "cut to its header" => bytes[..10],
            "another format" => Patch(bytes, 8, 7),
            "a byte changed" => Flip(bytes, bytes.Length / 2),
            "bytes added" => [.. bytes, 0],
            _ => "format: 1\nobjects: []\n"u8.ToArray(),
        };
        // The name passed in serves the message; no file of that name is read.
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.FromBytes(bytes, "level-02-last.replay"));
        Assert.StartsWith("Replay level-02-last.replay: ", e.Message);
        Assert.Contains(said, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Overwrites the four bytes of an int in place and returns the same array.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        BitConverter.GetBytes(value).CopyTo(bytes, at);
        return bytes;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Flipping one bit guarantees that the byte differs, whatever it was.
        bytes[at] ^= 0x40;
        return bytes;
    }

    [Fact]
    public void The_shelf_keeps_each_levels_last_run_and_its_quickest_win()
    {
        var shelf = new ReplayShelf(folder);
        shelf.Keep(Run(ReplayOutcome.Won, seconds: 40));
        shelf.Keep(Run(ReplayOutcome.Won, seconds: 55));
        // The loss is the shortest run at 12 s, yet it replaces just the last run. The best stays
        // at 40 s, which the win of 55 s did not beat either.
        shelf.Keep(Run(ReplayOutcome.Lost, seconds: 12));
        shelf.Keep(Run(ReplayOutcome.Won, seconds: 30, level: 5));

        Assert.Equal(ReplayOutcome.Lost, ReplayFile.Read(shelf.LastPath(2)).Outcome);
        Assert.Equal(40, ReplayFile.Read(shelf.BestPath(2)).PlaySeconds);
        Assert.Equal(30, ReplayFile.Read(shelf.BestPath(5)).PlaySeconds);
        // File names count levels from one, so index 2 is level-03. Comparing the whole folder
        // also shows that no other file is left behind.
        Assert.Equal(["level-03-best.replay", "level-03-last.replay", "level-06-best.replay", "level-06-last.replay"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());

        // A quicker win takes the best's place; a damaged best is replaced rather than kept.
        shelf.Keep(Run(ReplayOutcome.Won, seconds: 35));
        Assert.Equal(35, ReplayFile.Read(shelf.BestPath(2)).PlaySeconds);
        File.WriteAllText(shelf.BestPath(5), "damaged");
        // 90 s is slower than the 30 s kept before, but that file can no longer be read, so there
        // is no time to beat.
        shelf.Keep(Run(ReplayOutcome.Won, seconds: 90, level: 5));
        Assert.Equal(90, ReplayFile.Read(shelf.BestPath(5)).PlaySeconds);
    }
}
