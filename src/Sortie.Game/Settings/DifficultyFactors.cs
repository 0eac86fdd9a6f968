using Sortie.Game.Mission;

namespace Sortie.Game.Settings;

/// <summary>
/// What each difficulty changes, all in one place. Every factor multiplies the level's own value where
/// it is used; NORMAL is 1 throughout, so NORMAL is the game as the levels were made.
/// </summary>
public sealed class DifficultyFactors
{
    /// <summary>Health taken by a bullet or an air-strike hit (a set-off charge destroys the vehicle at any difficulty).</summary>
    public float IncomingDamage { get; private init; } = 1f;

    /// <summary>Length of a level's countdown.</summary>
    public float CountdownLength { get; private init; } = 1f;

    /// <summary>Time between an air strike's warning circle and the bomb.</summary>
    public float AirStrikeWarning { get; private init; } = 1f;

    /// <summary>Shots per second of an enemy turret (its interval between shots is divided by this).</summary>
    public float TurretFireRate { get; private init; } = 1f;

    public static readonly DifficultyFactors Easy = new() { IncomingDamage = 0.5f, CountdownLength = 1.5f, AirStrikeWarning = 1.5f, TurretFireRate = 0.65f };
    public static readonly DifficultyFactors Normal = new();
    public static readonly DifficultyFactors Hard = new() { IncomingDamage = 1.5f, CountdownLength = 0.75f, AirStrikeWarning = 0.65f, TurretFireRate = 1.4f };

    public static DifficultyFactors Of(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The factors of the mission in play; NORMAL where no mission runs (sandboxes, the hazard yard).</summary>
    public static DifficultyFactors InPlay => GameManager.instance is { } gm ? Of(gm.difficulty) : Normal;
}
