using StbImageSharp;

namespace Sortie.Content.Tests;

/// <summary>
/// What the window tests share: where their PNGs go (SORTIE_CAPTURE_DIR keeps them), the small
/// window they play in, and pixels read at a place of the 1280×720 layout, which the interface
/// scales to any window of its shape.
/// </summary>
internal static class Captures
{
    /// <summary>Half the layout: the software renderer draws a quarter of its pixels, and the interface keeps its places.</summary>
    public const int Width = 640, Height = 360;

    private const int LayoutWidth = 1280, LayoutHeight = 720;

    public static string Folder(string prefix) => Environment.GetEnvironmentVariable("SORTIE_CAPTURE_DIR") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : Directory.CreateTempSubdirectory(prefix).FullName;

    public static ImageResult Load(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>) of the layout, in a picture of any size.</summary>
    public static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        int px = x * image.Width / LayoutWidth, py = y * image.Height / LayoutHeight;
        int i = (py * image.Width + px) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static (int r, int g, int b) Pixel(string png, int x, int y) => Pixel(Load(png), x, y);

    public static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
