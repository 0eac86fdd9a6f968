/*
 * Picks one font at construction and uses it to measure and draw overlay text. The font search
 * asks the fc-match tool for a file; when that yields nothing, raylib's default font is used. The
 * loaded flag records which case holds and decides both letter spacing and whether Dispose unloads
 * the font. Construction needs an open window, because loading a font creates a GPU texture.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Sortie.Engine.Desktop.Window;

/// <summary>A bold monospace system font for the window's own overlays, and boxed text drawn with it; the built-in font when the system has none.</summary>
internal sealed class OverlayText : IDisposable
{
    public const int Size = 20;
    private Font font;
    private bool loaded;

    public OverlayText()
    {
        var file = FindMonospace();
        if (file is not null)
        {
            // Null and 0 ask raylib for its default character set, so text should stay within
            // basic ASCII.
            font = Raylib.LoadFontEx(file, Size, null, 0);
            loaded = Raylib.IsFontValid(font);
            if (loaded) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!loaded) font = Raylib.GetFontDefault();
    }

    /// <summary>Draws lines of text on a dark rounded panel with its top-left corner at (x, y); returns the panel's size.</summary>
    public Vector2 DrawPanel(string[] lines, int lineCount, float x, float y, Color accent)
    {
        float spacing = loaded ? 0f : 2f, lineHeight = Size + 4f, width = 0f;
        for (int i = 0; i < lineCount; i++)
            width = MathF.Max(width, Raylib.MeasureTextEx(font, lines[i], Size, spacing).X);
        // Padding is 12 at each side and 8 above and below: two lines give a height of 2 * 24 + 16
        // = 64.
        var panel = new Rectangle(x, y, width + 24f, lineCount * lineHeight + 16f);
        Raylib.DrawRectangleRounded(panel, 0.12f, 6, new Color(11, 15, 26, 215));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.12f, 6, 2f, accent);
        for (int i = 0; i < lineCount; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(x + 12f, y + 8f + i * lineHeight), Size, spacing,
                i == 0 ? accent : new Color(236, 240, 241, 255));
        return new Vector2(panel.Width, panel.Height);
    }

    /// <summary>
    /// Uses the same spacing as DrawPanel, so adding 24 gives the panel width, as needed to centre
    /// a one-line panel.
    /// </summary>
    public float Measure(string text) => Raylib.MeasureTextEx(font, text, Size, loaded ? 0f : 2f).X;

    public void Dispose()
    {
        // Only a font loaded here is unloaded; the default one belongs to raylib. Clearing the
        // flag makes a second call harmless.
        if (loaded) Raylib.UnloadFont(font);
        loaded = false;
    }

    private static string? FindMonospace()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "monospace:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            // Output is read before waiting, so the process cannot stall on a full output pipe.
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // Other formats, such as .otf or .ttc, count as no font found.
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Reached, for example, when fc-match is not installed; the constructor then falls
            // back to the default font.
            return null;
        }
    }
}
