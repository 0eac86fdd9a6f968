using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>Where a grounded wheel touches the ground, from the last physics step.</summary>
public readonly record struct WheelHit(
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    /// <summary>Suspension force pressing the wheel on the ground, in newtons.</summary>
    float Force,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    /// <summary>Speed along <see cref="ForwardDir"/> at the contact, m/s.</summary>
    float ForwardSlip,
    /// <summary>Sideways speed at the contact before friction acted, m/s.</summary>
    float SidewaysSlip);
