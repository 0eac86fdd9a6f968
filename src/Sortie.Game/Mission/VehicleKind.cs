namespace Sortie.Game.Mission;

/// <summary>Player vehicle kinds; never stored, always told from the vehicle's components.</summary>
public enum VehicleKind
{
    None,
    Car,
    Tank,
    Aeroplane,
    Ship,
}
