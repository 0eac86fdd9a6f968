using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sortie.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space, for static ground and scenery (or a kinematic body).
/// <see cref="Triangles"/> holds three vertex indices per triangle; either winding works. A mesh
/// carried by a moving, non-kinematic body is left out of the simulation with an error line.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[]? vertices;
    private int[]? triangles;

    public Vector3[]? Vertices
    {
        get => vertices;
        set { vertices = value; ShapeChanged(); }
    }

    public int[]? Triangles
    {
        get => triangles;
        set { triangles = value; ShapeChanged(); }
    }

    /// <summary>Sets vertices and triangles at once (one rebuild).</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        vertices = meshVertices;
        triangles = meshTriangles;
        ShapeChanged();
    }

    internal override bool HasVolume => false;

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapeFrame frame)
    {
        if (vertices is null || triangles is null || triangles.Length == 0)
            return;
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"{triangles.Length} triangle indices is not a multiple of 3");
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            placed[i] = (frame.Translation + Vector3.Transform(vertices[i] * frame.Scale, frame.Rotation)).ToJ();
        foreach (int index in triangles)
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"triangle index {index} is outside the {vertices.Length} vertices");
        // Jitter2 triangles collide on their front side only; a second, reversed copy makes the
        // mesh solid from both sides so either winding works.
        var reversed = new int[triangles.Length];
        for (int i = 0; i < triangles.Length; i += 3)
        {
            reversed[i] = triangles[i];
            reversed[i + 1] = triangles[i + 2];
            reversed[i + 2] = triangles[i + 1];
        }
        foreach (var indices in (ReadOnlySpan<int[]>)[triangles, reversed])
        {
            var mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
            for (int i = 0; i < mesh.Indices.Length; i++)
                output.Add(new TriangleProxy(this, mesh, i));
        }
    }

    internal override DebugShape Describe(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic, bool isSleeping) =>
        new(DebugShapeKind.Mesh, position, rotation, scale, 0f, 0f, IsTrigger, isStatic, isSleeping, this);
}
