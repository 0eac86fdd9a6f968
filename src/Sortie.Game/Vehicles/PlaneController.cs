using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>The game's own aeroplane control; the aeroplane flies exactly while it is enabled.</summary>
public sealed class PlaneController : Component
{
}
