namespace Sortie.Game.Records;

/// <summary>What the win dialog shows of a win: its time, the best time now kept, whether this win set it, and its medal.</summary>
public readonly record struct WinRecord(float Time, float Best, bool NewBest, Medal Medal);
