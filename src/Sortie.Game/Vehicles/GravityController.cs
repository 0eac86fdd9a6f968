using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>A marker some scene objects carry; it has no settings and does nothing.</summary>
public sealed class GravityController : Component
{
}
