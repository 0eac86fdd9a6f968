/*
 * Carries the outcome and timings of one level run, and derives from them the win flag, the frame
 * rate and a culture-independent line of text.
 */
using System.Globalization;

namespace Sortie.Autopilot;

/// <summary>How one level went under the autopilot.</summary>
public sealed record LevelRunResult(int Level, AutopilotOutcome Outcome, string? Failure, double GameSeconds, long Frames, double WallSeconds)
{
    public bool Won => Outcome == AutopilotOutcome.Won;

    /// <summary>
    /// A run with no measured wall time gives 0 rather than a division by zero; 1800 frames in 30 s
    /// give 60.
    /// </summary>
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    public string OutcomeText => Outcome switch
    {
        AutopilotOutcome.Won => "won",
        AutopilotOutcome.Lost => "lost",
        AutopilotOutcome.TimedOut => "not won in time",
        AutopilotOutcome.Failed => "failed: " + Failure,
        _ => "unfinished",
    };

    /// <summary>One line: level, result, game time, frames per second.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "level {0}: {1}, {2:0.0} s of game time, {3:0} frames per second", Level, OutcomeText, GameSeconds, FramesPerSecond);
}
