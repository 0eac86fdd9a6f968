namespace Sortie.Game.Mission;

/// <summary>The saved settings that hold the player's progress.</summary>
public static class SavedKeys
{
    /// <summary>Stored level number in play, zero-based.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Stored number of the highest unlocked level, zero-based.</summary>
    public const string UnlockedLevels = "UnlockedLevels";

    /// <summary>1 once the level with this stored number has been won (the level tile shows it).</summary>
    public static string Won(int storedLevel) =>
        "Won.Level" + (storedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
