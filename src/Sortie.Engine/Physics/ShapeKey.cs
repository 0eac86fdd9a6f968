using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>What a collider's shapes are built from besides their frame: its centre and sizes.</summary>
internal readonly record struct ShapeKey(Vector3 Center, Vector4 Sizes);
