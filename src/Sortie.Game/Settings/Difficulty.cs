namespace Sortie.Game.Settings;

/// <summary>How hard the game is; saved as these numbers, so keep them.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
