namespace Sortie.Engine.Rendering;

/// <summary>
/// An RGBA8 image held by the engine. The window uploads it on first use and again whenever
/// <see cref="Version"/> changes (video frames, decoded downloads).
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer size does not match the size", nameof(pixels));
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows top to bottom, 4 bytes per pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    public string Name { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were rewritten.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
