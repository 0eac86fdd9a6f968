using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>Sails a ship; the ship is steerable exactly while this component is enabled.</summary>
public sealed class ShipMovement : Component
{
}
