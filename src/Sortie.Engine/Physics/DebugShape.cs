using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// One collider outline for the debug view, in world space as the simulation has it.
/// Box: <see cref="Size"/> is the full extent. Sphere and wheel: <see cref="Radius"/>.
/// Capsule: <see cref="Radius"/> and total <see cref="Height"/> along local Y. Mesh: <see cref="Size"/> is the scale.
/// </summary>
public readonly record struct DebugShape(
    DebugShapeKind Kind,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Size,
    float Radius,
    float Height,
    bool IsTrigger,
    bool IsStatic,
    bool IsSleeping,
    Component Collider);
