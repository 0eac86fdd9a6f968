namespace Sortie.Game.Mission;

/// <summary>The player's words for each <see cref="FailReason"/>.</summary>
public static class FailReasons
{
    /// <summary>The sentence on the lose dialog.</summary>
    public static string Describe(FailReason reason) => reason switch
    {
        FailReason.Health => "Your vehicle was destroyed by enemy fire.",
        FailReason.Time => "Time ran out before the mission was done.",
        FailReason.Sea => "Your vehicle was lost in the sea.",
        FailReason.Crash => "Your aeroplane crashed.",
        FailReason.Charge => "You set off a hidden charge.",
        FailReason.AirStrike => "An air strike hit you.",
        _ => "The mission could not be completed.",
    };

    /// <summary>The short form for the log line ("Level 3 lost: time ran out").</summary>
    public static string LogText(FailReason reason) => reason switch
    {
        FailReason.Health => "health gone",
        FailReason.Time => "time ran out",
        FailReason.Sea => "lost in the sea",
        FailReason.Crash => "crashed",
        FailReason.Charge => "set off a charge",
        FailReason.AirStrike => "air strike",
        _ => "failed",
    };
}
