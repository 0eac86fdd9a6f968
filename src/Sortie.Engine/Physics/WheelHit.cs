using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>Where a grounded wheel touches the ground, from the last physics step.</summary>
/// <param name="Force">Suspension force pressing the wheel on the ground, in newtons.</param>
/// <param name="ForwardSlip">Speed along <paramref name="ForwardDir"/> at the contact, m/s.</param>
/// <param name="SidewaysSlip">Sideways speed at the contact before grip acted, m/s.</param>
public readonly record struct WheelHit(
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    float Force,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float ForwardSlip,
    float SidewaysSlip);
