namespace Sortie.Game.Mission;

/// <summary>
/// The campaign's levels by stored number (zero-based: level button n plays stored level n − 1), and
/// the stored levels that carry a rule of their own. The rules are known by these numbers.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>The levels shipped: one slot each under the GamePlay scene's <c>Levels</c>, in level order.</summary>
    public const int Count = 16;

    /// <summary>Winning it shows the final text instead of the next-level button, and unlocks nothing.</summary>
    public const int FinalLevel = Count - 1;

    /// <summary>The object tagged "Env" is hidden once the player is placed.</summary>
    public const int EnvironmentHidden = 6;

    /// <summary>A charge going off completes the objective: no parking spot moves the mission on there.</summary>
    public const int ChargeCompletesObjective = 11;

    /// <summary>The missile fire button is hidden.</summary>
    public const int WithoutFireButton = 13;

    /// <summary>Level button numbers run from 1 to <see cref="Count"/>.</summary>
    public static bool IsButton(int number) => number is >= 1 and <= Count;

    /// <summary>The button range as the command line and its errors write it.</summary>
    public static string ButtonRange => $"1 to {Count}";
}
