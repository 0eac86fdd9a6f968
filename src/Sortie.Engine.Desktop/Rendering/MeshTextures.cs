using Raylib_cs;
using EngineTexture = Sortie.Engine.Rendering.Texture;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures for 3D surfaces: repeating and mipmapped, unlike interface
/// pictures. Uploaded on first use and again when the texture's version changes.
/// </summary>
internal sealed unsafe class MeshTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GL texture id for <paramref name="texture"/> (raylib's white texture for none).</summary>
    public uint Get(EngineTexture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            TextureUpload.Update(e.Gpu, texture);
            Raylib.GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
        }
        return e.Gpu.Id;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        var gpu = TextureUpload.Load(texture);
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
