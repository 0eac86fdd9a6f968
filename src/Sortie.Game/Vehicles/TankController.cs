using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>Drives a tank: its presence on a vehicle marks the vehicle as a tank.</summary>
public sealed class TankController : Component
{
}
