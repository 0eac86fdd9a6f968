using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Device;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// Remembers the window's size, position and fullscreen state in the saved settings
/// ("Window.Width", "Window.Height", "Window.X", "Window.Y", "Window.Fullscreen") and restores them at
/// the next start; applies the size and fullscreen the player asks for through <see cref="WindowSettings"/>.
/// </summary>
internal sealed class WindowMemory
{
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string XKey = "Window.X";
    public const string YKey = "Window.Y";
    public const string FullscreenKey = "Window.Fullscreen";

    private readonly SettingsStore settings;
    private readonly WindowSettings window;
    private int appliedVersion;
    private double nextCheck;

    public WindowMemory(SettingsStore settings, WindowSettings window)
    {
        this.settings = settings;
        this.window = window;
    }

    /// <summary>The size to open the window at: the saved one, when there is a sane one, else the given one.</summary>
    public (int width, int height) SizeToOpen(int width, int height)
    {
        int w = settings.GetInt(WidthKey), h = settings.GetInt(HeightKey);
        if (w is >= 320 and <= 7680 && h is >= 180 and <= 4320) (width, height) = (w, h);
        window.RequestSize(width, height);
        window.RequestFullscreen(settings.GetInt(FullscreenKey) == 1);
        return (width, height);
    }

    /// <summary>Puts the open window back where it was, unless that place is off every monitor.</summary>
    public void RestorePlace()
    {
        if (settings.HasKey(XKey) && settings.HasKey(YKey))
        {
            var at = new Vector2(settings.GetInt(XKey), settings.GetInt(YKey));
            if (OnSomeMonitor(at)) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        }
        ReportMonitor();
        if (!window.Fullscreen) FitOnMonitor();
        if (window.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
        appliedVersion = window.Version;
    }

    private void ReportMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        window.ReportMonitor(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    // A size saved on a bigger monitor would put the window's buttons off this one: shrink it to fit, centred.
    private void FitOnMonitor()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (window.Fits(w, h)) return;
        int mw = window.MonitorWidth, mh = window.MonitorHeight;
        float scale = MathF.Min(0.9f * mw / w, 0.9f * mh / h);
        int nw = Math.Max(320, (int)(w * scale)), nh = Math.Max(180, (int)(h * scale));
        Raylib.SetWindowSize(nw, nh);
        var origin = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
        Raylib.SetWindowPosition((int)origin.X + (mw - nw) / 2, (int)origin.Y + (mh - nh) / 2);
        window.RequestSize(nw, nh);
    }

    /// <summary>Each frame: applies a new request, reports what the window is, and saves it about once a second.</summary>
    public void Update(double now)
    {
        if (window.Version != appliedVersion)
        {
            appliedVersion = window.Version;
            if (window.Fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
            if (!window.Fullscreen && (Raylib.GetScreenWidth() != window.Width || Raylib.GetScreenHeight() != window.Height))
                Raylib.SetWindowSize(window.Width, window.Height);
        }
        if (now < nextCheck) return;
        nextCheck = now + 1.0;
        ReportMonitor();
        window.Report(IsFullscreen, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Save();
    }

    /// <summary>Writes what the window is now (store writes happen only for values that changed).</summary>
    public void Save()
    {
        bool full = IsFullscreen;
        settings.SetInt(FullscreenKey, full ? 1 : 0);
        // Borderless fullscreen covers the monitor; the windowed size and place are what to come back to.
        if (full) return;
        settings.SetInt(WidthKey, Raylib.GetScreenWidth());
        settings.SetInt(HeightKey, Raylib.GetScreenHeight());
        var at = Raylib.GetWindowPosition();
        settings.SetInt(XKey, (int)at.X);
        settings.SetInt(YKey, (int)at.Y);
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static bool OnSomeMonitor(Vector2 at)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // The title bar must be reachable: the top-left corner, give or take, on the monitor.
            if (at.X >= origin.X - 40 && at.X < origin.X + w - 80 && at.Y >= origin.Y && at.Y < origin.Y + h - 60) return true;
        }
        return false;
    }
}
