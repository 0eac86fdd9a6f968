using System.Numerics;

namespace Sortie.Engine.Rendering;

/// <summary>
/// Triangle-list geometry: three vertices per triangle, no sharing, so every face is flat. Each
/// triangle (a, b, c) has cross(b - a, c - a) pointing out of the surface.
/// </summary>
public sealed class MeshData
{
    internal MeshData(float[] positions, float[] texCoords)
    {
        Positions = positions;
        TexCoords = texCoords;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }

    /// <summary>u, v per vertex.</summary>
    public float[] TexCoords { get; }

    public int VertexCount => Positions.Length / 3;

    public Vector3 Vertex(int i) => new(Positions[i * 3], Positions[i * 3 + 1], Positions[i * 3 + 2]);
}
