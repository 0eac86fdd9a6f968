using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>Camera settings kept on some vehicles' targets; nothing reads them.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class PPL_CamStats : Component
{
    public float distance;
    public float height;
    public float rotationDamping;
    public float heightDamping;
}
