using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>The nearest hit of a ray or line cast: the normal faces the ray's origin.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
