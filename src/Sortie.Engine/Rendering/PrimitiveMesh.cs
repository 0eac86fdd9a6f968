namespace Sortie.Engine.Rendering;

/// <summary>
/// The built-in meshes. Sizes in local units: cube 1 on each side, sphere 1 across, cylinder and
/// capsule 1 across and 2 tall, cone 1 across and 1 tall, plane 10 by 10 in XZ facing +Y. All are
/// centred on the origin.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}
