namespace Sortie.Game.Mission;

/// <summary>Why a mission was lost; shown on the lose dialog and written to the log.</summary>
public enum FailReason
{
    /// <summary>A failure whose cause the caller did not give.</summary>
    Unknown,
    Health,
    Time,
    Sea,
    Crash,
    Charge,
    AirStrike,
}
