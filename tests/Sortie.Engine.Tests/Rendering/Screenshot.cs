using StbImageSharp;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>A saved PNG, read back for pixel checks; (0, 0) is the top-left corner.</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string path)
    {
        image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>The pixel under a point given from the bottom-left, as cameras report screen points.</summary>
    public (int r, int g, int b) AtScreenPoint(float x, float yFromBottom) =>
        At((int)MathF.Round(x), Height - 1 - (int)MathF.Round(yFromBottom));

    public static bool Near((int r, int g, int b) actual, (int r, int g, int b) expected, int tolerance) =>
        Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;
}
