namespace Sortie.Engine.Device;

/// <summary>
/// The window the player asked for. Each change raises <see cref="Version"/>; the desktop window
/// applies the newest request at the start of a frame and writes back what it got.
/// </summary>
public sealed class WindowSettings
{
    private bool fullscreen;
    private int width = 1280, height = 720;

    public bool Fullscreen => fullscreen;
    public int Width => width;
    public int Height => height;

    public int Version { get; private set; }

    /// <summary>The monitor the window is on, in pixels; 0 until the window reports it.</summary>
    public int MonitorWidth { get; private set; }

    public int MonitorHeight { get; private set; }

    /// <summary>Whether a window of this size fits on the monitor (any size does while it is unknown).</summary>
    public bool Fits(int w, int h) => MonitorWidth <= 0 || MonitorHeight <= 0 || (w <= MonitorWidth && h <= MonitorHeight);

    public void ReportMonitor(int w, int h) => (MonitorWidth, MonitorHeight) = (Math.Max(0, w), Math.Max(0, h));

    public void RequestFullscreen(bool on)
    {
        if (fullscreen == on) return;
        fullscreen = on;
        Version++;
    }

    public void RequestSize(int w, int h)
    {
        w = Math.Clamp(w, 320, 7680);
        h = Math.Clamp(h, 180, 4320);
        if (w == width && h == height) return;
        (width, height) = (w, h);
        Version++;
    }

    /// <summary>The window reports its state (the player resized it or toggled fullscreen by key) without a new request.</summary>
    public void Report(bool isFullscreen, int w, int h)
    {
        fullscreen = isFullscreen;
        if (!isFullscreen) (width, height) = (w, h);
    }
}
