namespace Sortie.Autopilot;

public enum AutopilotOutcome
{
    Running,
    Won,
    Lost,

    /// <summary>Not won within the level's bound of game time.</summary>
    TimedOut,

    /// <summary>The autopilot could not go on (no route, no driver, the player lost control); see the failure text.</summary>
    Failed,
}
