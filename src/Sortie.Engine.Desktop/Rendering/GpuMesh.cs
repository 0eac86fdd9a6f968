/*
 * Holds a mesh's positions, texture coordinates and computed face normals in GPU buffers that are
 * filled once, plus an instance buffer rewritten at each draw. The constructor records the
 * attribute pointers of all of them in one vertex array, so DrawInstanced has only to bind it,
 * upload the instances and draw. CreateInstanceBuffer makes the first instance buffer and replaces
 * it when a draw needs more room.
 */
using Raylib_cs;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU with a per-instance buffer: draws any number of copies in one call. The
/// instance layout is given as float offsets within one instance's stride.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly uint vao;
    private readonly uint positionBuffer;
    private readonly uint texCoordBuffer;
    private readonly uint normalBuffer;
    /// <summary>
    /// Shader location, number of floats and offset in floats: size 4 at offset 4 reads bytes 16 to
    /// 31 of each instance.
    /// </summary>
    private readonly (uint location, int size, int offset)[] instanceLayout;
    private readonly int strideFloats;
    private uint instanceBuffer;
    private int instanceCapacity;

    public GpuMesh(MeshData data, int strideFloats, (uint location, int size, int offset)[] instanceLayout)
    {
        VertexCount = data.VertexCount;
        this.strideFloats = strideFloats;
        this.instanceLayout = instanceLayout;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = data.Positions)
            positionBuffer = Rlgl.LoadVertexBuffer(p, data.Positions.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderSources.PositionLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderSources.PositionLocation);
        fixed (float* t = data.TexCoords)
            texCoordBuffer = Rlgl.LoadVertexBuffer(t, data.TexCoords.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderSources.TexCoordLocation, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderSources.TexCoordLocation);
        fixed (float* n = FaceNormals(data))
            normalBuffer = Rlgl.LoadVertexBuffer(n, data.Positions.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderSources.NormalLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderSources.NormalLocation);
        CreateInstanceBuffer(256);
        Rlgl.DisableVertexArray();
    }

    public int VertexCount { get; }

    /// <summary>Draws <paramref name="count"/> instances whose data starts at <paramref name="instances"/>; the shader must be bound.</summary>
    public void DrawInstanced(float[] instances, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(vao);
        // Grows at least twofold, so a slowly rising count does not reallocate each frame: from
        // 256, a draw of 300 makes room for 512 and one of 1000 for 1000. The vertex array has to
        // be bound by now.
        if (count > instanceCapacity)
            CreateInstanceBuffer(Math.Max(count, instanceCapacity * 2));
        fixed (float* p = instances)
            Rlgl.UpdateVertexBuffer(instanceBuffer, p, count * strideFloats * sizeof(float), 0);
        Rlgl.DrawVertexArrayInstanced(0, VertexCount, count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Each vertex gets its triangle's unit normal (zero for a triangle without area).</summary>
    internal static float[] FaceNormals(MeshData data)
    {
        var normals = new float[data.Positions.Length];
        // Vertices are not indexed: each three in a row are one triangle. One or two left over at
        // the end keep a zero normal.
        for (int v = 0; v + 2 < data.VertexCount; v += 3)
        {
            var a = data.Vertex(v);
            var n = System.Numerics.Vector3.Cross(data.Vertex(v + 1) - a, data.Vertex(v + 2) - a);
            float length = n.Length();
            // Without the test a triangle with no area would divide by zero and put NaN in the
            // buffer.
            if (length > 0f) n /= length;
            for (int k = 0; k < 3; k++)
            {
                normals[(v + k) * 3] = n.X;
                normals[(v + k) * 3 + 1] = n.Y;
                normals[(v + k) * 3 + 2] = n.Z;
            }
        }
        return normals;
    }

    // Called with the vertex array bound, so the attribute pointers land in it.
    private void CreateInstanceBuffer(int capacity)
    {
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceCapacity = capacity;
        // Null reserves the space without filling it. The new buffer stays bound, and the pointers
        // set below attach to it, so they have to be set again for each new buffer.
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * strideFloats * sizeof(float), true);
        int stride = strideFloats * sizeof(float);
        foreach (var (location, size, offset) in instanceLayout)
        {
            Rlgl.SetVertexAttribute(location, size, GlFloat, false, stride, offset * sizeof(float));
            Rlgl.EnableVertexAttribute(location);
            // Moves on once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(instanceBuffer);
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(texCoordBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexArray(vao);
    }
}
