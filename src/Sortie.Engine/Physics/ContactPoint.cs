using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>One point of a contact: <see cref="Normal"/> points from the other collider towards the receiving one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
