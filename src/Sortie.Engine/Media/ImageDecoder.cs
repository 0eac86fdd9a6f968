using StbImageSharp;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Media;

/// <summary>Decodes JPEG and PNG bytes into RGBA textures. Anything else, or an image too large, is refused. Thread-safe.</summary>
public static class ImageDecoder
{
    /// <summary>Wider or taller images are refused, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxSide = 4096;

    /// <summary>The texture, or null with <paramref name="error"/> saying why not.</summary>
    public static Texture? TryDecode(ReadOnlySpan<byte> data, string name, out string error)
    {
        error = "";
        if (!IsJpeg(data) && !IsPng(data))
        {
            error = "not a JPEG or PNG image";
            return null;
        }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data.ToArray()));
            if (info is null)
            {
                error = "broken image: unreadable header";
                return null;
            }
            if (info.Value.Width is <= 0 or > MaxSide || info.Value.Height is <= 0 or > MaxSide)
            {
                error = $"image of {info.Value.Width} x {info.Value.Height} pixels is over the limit of {MaxSide} a side";
                return null;
            }
            var image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            // The decoder's reasons are C strings: a NUL ends them (one made of NULs says nothing).
            int end = e.Message.IndexOf('\0');
            var reason = end < 0 ? e.Message : e.Message[..end];
            error = reason.Length == 0 ? "broken image" : $"broken image: {reason}";
            return null;
        }
    }

    /// <summary>Reads and decodes a whole image file; null with <paramref name="error"/> when it cannot.</summary>
    public static Texture? TryDecodeFile(string path, out string error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        return TryDecode(data, Path.GetFileName(path), out error);
    }

    private static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length > 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    private static bool IsPng(ReadOnlySpan<byte> d) =>
        d.Length > 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G';
}
