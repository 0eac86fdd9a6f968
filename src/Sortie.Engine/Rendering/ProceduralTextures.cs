using System.Collections.Concurrent;

namespace Sortie.Engine.Rendering;

/// <summary>
/// Textures made in code, by name, for scene data ("texture: checker"): "checker", "stripes",
/// "grid", "track" (tank tread), "noise" and "white". Light and dark greys, so a material's colour
/// tints them. Each name is built once and shared.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 128;
    private const int Cell = Size / 8;

    private static readonly ConcurrentDictionary<string, Texture> cache = new();

    public static IReadOnlyList<string> Names { get; } = ["checker", "stripes", "grid", "track", "noise", "white"];

    /// <summary>The texture of that name, or null when there is none.</summary>
    public static Texture? Get(string name)
    {
        if (!Names.Contains(name)) return null;
        return cache.GetOrAdd(name, static n => Build(n));
    }

    private static Texture Build(string name)
    {
        var t = new Texture(Size, Size, name: name);
        uint seed = 0x9E3779B9;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = name switch
                {
                    "checker" => ((x / Cell + y / Cell) & 1) == 0 ? 1f : 0.8f,
                    "stripes" => (y / Cell & 1) == 0 ? 1f : 0.78f,
                    "grid" => x % (Size / 2) == 0 || y % (Size / 2) == 0 ? 0.8f : 1f,
                    "track" => Tread(x, y),
                    "noise" => 0.82f + 0.18f * Next(ref seed),
                    _ => 1f,
                };
                byte g = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
                int i = (y * Size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = g;
                t.Pixels[i + 3] = 255;
            }
        return t;
    }

    // Cleats across the tread with a darker groove between them.
    private static float Tread(int x, int y)
    {
        int band = x % (Cell * 2);
        if (band < Cell / 3) return 0.35f;
        bool edge = y < Cell * 3 / 4 || y >= Size - Cell * 3 / 4;
        return edge ? 0.6f : 0.85f - 0.1f * (band / Cell);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
