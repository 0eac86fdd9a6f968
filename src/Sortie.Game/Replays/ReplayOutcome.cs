namespace Sortie.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum ReplayOutcome : byte
{
    /// <summary>Left before a result (restart, menu, the window closed).</summary>
    Unfinished,
    Won,
    Lost,
}
