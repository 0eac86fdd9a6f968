using System.Globalization;
using Raylib_cs;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// F12: saves the frame as a PNG in the data folder's screenshots/ ("sortie-20250101-120000.png",
/// with "-2", "-3" for more in the same second) and says so on screen for a few seconds.
/// </summary>
internal sealed class ScreenshotKey
{
    public const string FolderName = Storage.DataFolder.ScreenshotsFolderName;
    private const double ToastSeconds = 3.0;
    private static readonly Color Accent = new(46, 204, 113, 255);

    private readonly string folder;
    private readonly Func<DateTime> clock;
    private readonly string[] toast = new string[1];
    private double toastUntil;
    private bool pending;

    public ScreenshotKey(string dataDirectory, Func<DateTime>? clock = null)
    {
        folder = Path.Combine(dataDirectory, FolderName);
        this.clock = clock ?? (() => DateTime.Now);
    }

    public void Request() => pending = true;

    /// <summary>Saves the frame if asked; call after the frame is drawn and before the toast and the swap.</summary>
    public void CaptureIfAsked(double now)
    {
        if (!pending) return;
        pending = false;
        string? saved = Save();
        toast[0] = saved is null ? "SCREENSHOT FAILED (see the log)" : "SCREENSHOT SAVED: " + Path.Combine(FolderName, Path.GetFileName(saved));
        toastUntil = now + ToastSeconds;
    }

    public void DrawToast(double now, OverlayText text, int screenWidth, int screenHeight)
    {
        if (now >= toastUntil) return;
        float w = text.Measure(toast[0]) + 24f;
        text.DrawPanel(toast, 1, (screenWidth - w) * 0.5f, screenHeight - 90f, Accent);
    }

    /// <summary>The path for a new screenshot: the date and time, and a count when that name is taken.</summary>
    public string NextPath()
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"sortie-{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"sortie-{stamp}-{n}.png");
        return path;
    }

    private string? Save()
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save a screenshot in {folder}: {e.Message}");
            return null;
        }
        var path = NextPath();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Log.Error($"Cannot save screenshot {path}");
            return null;
        }
        Log.Info($"Screenshot saved to {path}");
        return path;
    }
}
