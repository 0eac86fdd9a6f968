using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>The tank's follow camera.</summary>
public sealed class CameraSmoothFollow : Component
{
    /// <summary>What the camera follows; none leaves the camera where it is.</summary>
    public Transform? target;
}
