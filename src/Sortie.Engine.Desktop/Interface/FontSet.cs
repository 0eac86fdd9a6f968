/*
 * Finds sans-serif TrueType files on the system, rasterises them at fixed sizes and hands out the
 * face that suits a requested text size. Load must run first, with the window open: it asks
 * fontconfig through Find, falls back to the usual font folders, and fills four arrays that share
 * their index with Sizes. Pick then returns a face with its advance table, which text layout uses
 * for measuring, and Spacing gives the matching gap between letters. Unload releases the faces,
 * allowing for entries that share one texture.
 */
using System.Diagnostics;
using Raylib_cs;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Desktop.Interface;

/// <summary>
/// The interface's fonts: a sans-serif TTF from the system, regular and bold, each rasterised at a
/// few sizes so text is drawn from a size at or above the one asked for; the built-in font when
/// the system has none.
/// </summary>
internal sealed class FontSet
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96];

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly Dictionary<int, float>[] regularAdvance = new Dictionary<int, float>[Sizes.Length];
    private readonly Dictionary<int, float>[] boldAdvance = new Dictionary<int, float>[Sizes.Length];
    /// <summary>
    /// Set when no regular font file was found; it turns on letter spacing and tells Unload there
    /// is nothing to free.
    /// </summary>
    private bool builtIn;

    public unsafe void Load()
    {
        string? regularFile = Find(bold: false);
        // Without a bold file the regular one stands in, so boldFile is null only when regularFile
        // is too.
        string? boldFile = Find(bold: true) ?? regularFile;
        if (regularFile is null)
        {
            Log.Info("Interface: no TTF font found on the system; using the built-in font");
            builtIn = true;
            var font = Raylib.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++)
            {
                regular[i] = bold[i] = font;
                regularAdvance[i] = boldAdvance[i] = Advances(font);
            }
            return;
        }
        int[] codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = LoadOne(regularFile, Sizes[i], codepoints);
            bold[i] = boldFile == regularFile ? regular[i] : LoadOne(boldFile!, Sizes[i], codepoints);
            regularAdvance[i] = Advances(regular[i]);
            // Equal texture ids mean both weights ended up as the same font, so one advance table
            // serves both.
            boldAdvance[i] = bold[i].Texture.Id == regular[i].Texture.Id ? regularAdvance[i] : Advances(bold[i]);
        }
    }

    private static Font LoadOne(string file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) return Raylib.GetFontDefault();
        // Text is usually drawn at a size between two rasterised ones, so the glyphs are scaled
        // and need smoothing.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with, and its advance table.</summary>
    public Font Pick(float pixelSize, bool isBold, out Dictionary<int, float> advances)
    {
        // Takes the first size that is at least 95% of the request, allowing slight enlargement:
        // 16.5 px needs 15.675 and gets the 16 face, while 17 px needs 16.15 and gets 24. Anything
        // too large for every entry stops at 96.
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f) i++;
        advances = isBold ? boldAdvance[i] : regularAdvance[i];
        return isBold ? bold[i] : regular[i];
    }

    // Raylib's built-in font is 10 px high and spaced by its size / 10.
    public float Spacing(Font font, float pixelSize) => builtIn ? pixelSize / 10f : 0f;

    private static unsafe Dictionary<int, float> Advances(Font font)
    {
        var table = new Dictionary<int, float>(font.GlyphCount);
        for (int g = 0; g < font.GlyphCount; g++)
        {
            var glyph = font.Glyphs[g];
            // Advances are in pixels at the font's own base size, so callers must scale them. A
            // glyph that carries no advance uses its drawn width plus its left offset instead.
            table[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width + glyph.OffsetX;
        }
        return table;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // The gap from 127 to 159 holds control characters, which have nothing to draw. A
        // character outside this list gets no glyph of its own.
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    private static string? Find(bool bold)
    {
        string? file = FcMatch(bold ? "sans-serif:bold" : "sans-serif");
        // Null covers a missing fc-match, empty output, a file that is not .ttf and a path that
        // does not exist. Only then are the folders searched.
        if (file is null) return SearchFolders(bold);
        // fontconfig answers with the regular face when there is no bold one: draw bold with it then.
        return !bold || file.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? file : null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return path.Length > 0 && IsTrueType(path) && File.Exists(path) ? path : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig here; look in the usual folders
        }
    }

    /// <summary>
    /// Within one root the order of preferred names decides, wherever the files lie; the first root
    /// with an acceptable file wins over the second. Regular text accepts any .ttf as a last
    /// resort, but bold does not, since Load can fall back to the regular file.
    /// </summary>
    private static string? SearchFolders(bool bold)
    {
        string[] preferred = bold
            ? ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf"]
            : ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf"];
        foreach (var root in (string[])["/usr/share/fonts", "/usr/local/share/fonts"])
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                // One unreadable subfolder makes this call throw, which skips the whole root.
                var all = Directory.GetFiles(root, "*.ttf", SearchOption.AllDirectories);
                foreach (var name in preferred)
                    foreach (var f in all)
                        if (Path.GetFileName(f).Equals(name, StringComparison.OrdinalIgnoreCase)) return f;
                if (!bold && all.Length > 0) return all[0];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder: try the next.
            }
        }
        return null;
    }

    private static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase);

    public void Unload()
    {
        if (builtIn) return;
        // A Font is a struct, so shared faces are recognised by texture id and freed once. The
        // default font belongs to raylib and is left alone.
        var done = new HashSet<uint>();
        foreach (var f in regular.Concat(bold))
            if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id && done.Add(f.Texture.Id))
                Raylib.UnloadFont(f);
    }
}
