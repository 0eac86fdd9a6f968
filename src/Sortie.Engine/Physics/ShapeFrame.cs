using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>Where a collider's own frame sits in the frame of the Jitter2 body that carries it, and its world scale.</summary>
internal readonly record struct ShapeFrame(Vector3 Translation, Quaternion Rotation, Vector3 Scale);
