using System.Collections.Concurrent;

namespace Sortie.Engine.Rendering;

/// <summary>
/// Textures made in code, by name, for scene data ("texture: checker"): "checker", "stripes",
/// "grid", "track" (tank tread), "noise", "white", and the natural surfaces "grass", "dirt",
/// "sand", "brick" and "concrete", and "fields" (farmland seen from the air). Light and dark greys, so a material's colour tints them; all
/// tile seamlessly. Each name is built once and shared.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 128;
    private const int Cell = Size / 8;

    private static readonly ConcurrentDictionary<string, Texture> cache = new();

    public static IReadOnlyList<string> Names { get; } =
        ["checker", "stripes", "grid", "track", "noise", "white", "grass", "dirt", "sand", "brick", "concrete", "fields"];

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
                    // Soft patches of lighter and darker turf, with blade-sized speckle on top.
                    "grass" => 0.72f + 0.2f * Fractal(x, y, 4, 3) + 0.1f * Next(ref seed),
                    "dirt" => 0.66f + 0.26f * Fractal(x, y, 8, 3) + 0.08f * Next(ref seed),
                    "sand" => 0.84f + 0.1f * Fractal(x, y, 2, 2) + 0.06f * Next(ref seed),
                    "brick" => Brick(x, y) * (0.9f + 0.1f * Next(ref seed)),
                    "concrete" => Concrete(x, y) * (0.93f + 0.07f * Next(ref seed)),
                    "fields" => Fields(x, y) * (0.94f + 0.06f * Next(ref seed)),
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

    // Bricks in running bond: 4 courses of 2 bricks, mortar lines darker, each brick its own shade.
    private static float Brick(int x, int y)
    {
        const int courseHeight = Size / 4, brickWidth = Size / 2;
        int course = y / courseHeight;
        int shifted = x + (course % 2) * brickWidth / 2;
        int brick = (shifted / brickWidth) % 2;
        bool mortar = y % courseHeight < 3 || shifted % brickWidth < 3;
        if (mortar) return 0.95f;
        return 0.68f + 0.12f * Hash(course * 7 + brick, 3) + 0.06f * Fractal(x, y, 16, 1);
    }

    // Cast slabs: a joint round each quarter, faint stains.
    private static float Concrete(int x, int y)
    {
        bool joint = x % (Size / 2) < 2 || y % (Size / 2) < 2;
        return joint ? 0.7f : 0.86f + 0.1f * Fractal(x, y, 4, 3);
    }

    // Farmland from the air: uneven plots, each its own shade with a faint furrow, and darker
    // hedgerows between them. Big enough shapes that a mipmapped texture still reads from height.
    private static float Fields(int x, int y)
    {
        const int plot = Size / 4;
        int row = y / plot;
        // Every other row of plots is shifted, so the hedges do not run in one grid.
        int shifted = (x + (row % 2) * plot / 2 + (int)(Hash(row, 11) * plot / 3)) % Size;
        int column = shifted / plot;
        int inX = shifted % plot, inY = y % plot;
        if (inX < 2 || inY < 2) return 0.55f;
        float shade = 0.72f + 0.28f * Hash(row * 5 + column, 7);
        bool furrow = ((column + row) % 2 == 0 ? inX : inY) % 4 == 0;
        return shade * (furrow ? 0.93f : 1f) * (0.95f + 0.05f * Fractal(x, y, 8, 1));
    }

    /// <summary>Tileable value noise, 0..1: <paramref name="cells"/> lattice cells across, octaves halving in weight.</summary>
    private static float Fractal(int x, int y, int cells, int octaves)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += weight * ValueNoise(x, y, cells << o, o);
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    private static float ValueNoise(int x, int y, int cells, int salt)
    {
        float fx = x * cells / (float)Size, fy = y * cells / (float)Size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float Corner(int cx, int cy) => Hash((cx % cells) + (cy % cells) * 131, salt);
        float top = Lerp(Corner(x0, y0), Corner(x0 + 1, y0), tx);
        float bottom = Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(int n, int salt)
    {
        uint h = (uint)n * 0x27D4EB2Du ^ (uint)salt * 0x165667B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
