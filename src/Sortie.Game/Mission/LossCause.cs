namespace Sortie.Game.Mission;

/// <summary>
/// Why a mission was lost: the sentence on the lose dialog and the short form in the log. A hazard
/// that can end a mission states its own; the mission knows only the causes of its own rules.
/// </summary>
public sealed class LossCause(string logText, string description)
{
    /// <summary>A failure whose cause the caller did not give.</summary>
    public static readonly LossCause Unknown = new("failed", "The mission could not be completed.");

    public static readonly LossCause Health = new("health gone", "Your vehicle was destroyed by enemy fire.");

    public static readonly LossCause Time = new("time ran out", "Time ran out before the mission was done.");

    /// <summary>The short form for the log line ("Level 3 lost: time ran out").</summary>
    public string LogText { get; } = logText;

    /// <summary>The sentence on the lose dialog.</summary>
    public string Description { get; } = description;

    /// <summary>A hazard's own cause: named on the dialog over the health running out that came with it.</summary>
    public bool Specific => this != Unknown && this != Health;

    public override string ToString() => LogText;
}
