using Raylib_cs;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Desktop.Interface;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, re-uploaded when <see cref="Texture.Version"/>
/// changes, and dropped after a while unused. Window thread only, with the window open.
/// </summary>
public sealed class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private const long UnusedFramesBeforeUnload = 600;
    private const long TrimEvery = 120;

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Reused by trimming so it allocates nothing in the steady state.
    private readonly List<Texture> stale = new();
    private long frame;

    /// <summary>Sampling filter for newly uploaded textures.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public int Count => entries.Count;

    /// <summary>Counts a frame and now and then unloads textures nobody drew for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % TrimEvery != 0) return;
        stale.Clear();
        foreach (var (texture, entry) in entries)
            if (frame - entry.LastUsed > UnusedFramesBeforeUnload) stale.Add(texture);
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
        stale.Clear();
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded or refreshed as needed.</summary>
    public Texture2D Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            Rendering.TextureUpload.Update(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    private Texture2D Upload(Texture texture)
    {
        var gpu = Rendering.TextureUpload.Load(texture);
        Raylib.SetTextureFilter(gpu, Filter);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Unload()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
