using System.Globalization;

namespace Sortie.Game.Replays;

/// <summary>
/// Whether a playback ended as its run was recorded: the same result, each objective and the
/// result within one step of the recorded ones, and the physics state the same at every check.
/// </summary>
public sealed record ReplayVerdict(bool AsRecorded, long? DivergedAtStep, string Line)
{
    /// <summary>Steps an objective or the result may fall off the recorded one.</summary>
    public const long StepTolerance = 1;

    public static ReplayVerdict Judge(ReplayRun recorded, ReplayOutcome outcome, IReadOnlyList<long> objectiveSteps,
        long resultStep, double playSeconds, long? stateDivergedAt)
    {
        long? at = stateDivergedAt;
        int shared = Math.Min(objectiveSteps.Count, recorded.ObjectiveSteps.Count);
        for (int i = 0; i < shared; i++)
            if (Math.Abs(objectiveSteps[i] - recorded.ObjectiveSteps[i]) > StepTolerance)
                at = Earliest(at, Math.Min(objectiveSteps[i], recorded.ObjectiveSteps[i]));
        if (objectiveSteps.Count != recorded.ObjectiveSteps.Count)
        {
            long missed = objectiveSteps.Count > shared ? objectiveSteps[shared] : recorded.ObjectiveSteps[shared];
            at = Earliest(at, missed);
        }
        if (outcome != recorded.Outcome || Math.Abs(resultStep - recorded.ResultStep) > StepTolerance)
            at = Earliest(at, Math.Min(resultStep, recorded.ResultStep));

        string level = $"Replay of level {recorded.LevelButton}";
        if (at is null) return new(true, null, $"{level} ({recorded.Summary}) ended as recorded");
        string played = string.Format(CultureInfo.InvariantCulture, outcome switch
        {
            ReplayOutcome.Won => "won in {0:0.0} s",
            ReplayOutcome.Lost => "lost after {0:0.0} s",
            _ => "not ended after {0:0.0} s",
        }, playSeconds);
        string build = recorded.GameVersion == Engine.Diagnostics.BuildVersion.Text ? "" : $" (recorded by sortie {recorded.GameVersion})";
        return new(false, at, $"{level} diverged at step {at}: recorded {recorded.Summary}, played {played}{build}");
    }

    private static long Earliest(long? a, long b) => a is { } x && x < b ? x : b;
}
