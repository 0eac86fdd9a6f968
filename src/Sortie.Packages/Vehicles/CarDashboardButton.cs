namespace Sortie.Packages.Vehicles;

/// <summary>The buttons of the car dashboard.</summary>
public enum CarDashboardButton
{
    Record,
    Replay,
    Neutral,
}
