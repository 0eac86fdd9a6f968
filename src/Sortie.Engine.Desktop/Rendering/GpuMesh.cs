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
        CreateInstanceBuffer(256);
        Rlgl.DisableVertexArray();
    }

    public int VertexCount { get; }

    /// <summary>Draws <paramref name="count"/> instances whose data starts at <paramref name="instances"/>; the shader must be bound.</summary>
    public void DrawInstanced(float[] instances, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(vao);
        if (count > instanceCapacity)
            CreateInstanceBuffer(Math.Max(count, instanceCapacity * 2));
        fixed (float* p = instances)
            Rlgl.UpdateVertexBuffer(instanceBuffer, p, count * strideFloats * sizeof(float), 0);
        Rlgl.DrawVertexArrayInstanced(0, VertexCount, count);
        Rlgl.DisableVertexArray();
    }

    // Called with the vertex array bound, so the attribute pointers land in it.
    private void CreateInstanceBuffer(int capacity)
    {
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceCapacity = capacity;
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * strideFloats * sizeof(float), true);
        int stride = strideFloats * sizeof(float);
        foreach (var (location, size, offset) in instanceLayout)
        {
            Rlgl.SetVertexAttribute(location, size, GlFloat, false, stride, offset * sizeof(float));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(instanceBuffer);
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(texCoordBuffer);
        Rlgl.UnloadVertexArray(vao);
    }
}
