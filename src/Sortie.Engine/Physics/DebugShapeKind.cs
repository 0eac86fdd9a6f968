namespace Sortie.Engine.Physics;

/// <summary>What a <see cref="DebugShape"/> outlines.</summary>
public enum DebugShapeKind
{
    Box,
    Sphere,
    /// <summary>A capsule along the local Y axis of <see cref="DebugShape.Rotation"/>.</summary>
    Capsule,
    /// <summary>A triangle mesh: <see cref="DebugShape.Collider"/> is the <see cref="MeshCollider"/>, scaled by <see cref="DebugShape.Size"/>.</summary>
    Mesh,
    /// <summary>A wheel: <see cref="DebugShape.Position"/> is its centre, its axle the local X axis.</summary>
    Wheel,
}
