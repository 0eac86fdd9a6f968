namespace Sortie.Packages.Vehicles;

/// <summary>Which wheels the motor drives.</summary>
public enum CarDriveType
{
    RearWheels,
    FrontWheels,
    AllWheels,
}
