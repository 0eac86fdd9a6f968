using Raylib_cs;
using EngineTexture = Sortie.Engine.Rendering.Texture;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>Moves engine textures (RGBA8) to the GPU; shared by the 3D and the interface caches.</summary>
internal static unsafe class TextureUpload
{
    public static Texture2D Load(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>Rewrites the GPU copy after the engine texture's pixels changed (same size).</summary>
    public static void Update(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
            Raylib.UpdateTexture(gpu, pixels);
    }
}
