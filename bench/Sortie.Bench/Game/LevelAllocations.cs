using System.Globalization;

namespace Sortie.Bench.Game;

/// <summary>Where a level allocates in play: each allocating frame after a warm-up run, to find the code responsible.</summary>
public static class LevelAllocations
{
    public static int Report(int level, TextWriter output)
    {
        Sortie.Game.SortieGame.Register();
        LevelPlayBenchmark.Play(level - 1);
        var run = LevelPlayBenchmark.Play(level - 1, (frame, bytes, gm) => output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame {0} (objective {1}): {2} bytes", frame, gm?.objectiveCount, bytes)));
        output.WriteLine("by callback, in play after the first second:");
        LevelPlayBenchmark.Play(level - 1, probe: true, charges: output);
        output.WriteLine($"level {level}: {run.Outcome}, {run.AllocatingFrames} of {run.CountedFrames} frames allocated {run.Bytes} bytes");
        return run.Won ? 0 : 1;
    }
}
