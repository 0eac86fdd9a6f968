using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>A vehicle's preferred follow-camera settings, placed on its camera target.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class CamStats : Component
{
    public float distance;
    public float height;
    public float rotationDamping;

    /// <summary>Copied to the camera's position damping.</summary>
    public float heightDamping;
}
