using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Desktop.Rendering;

namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// The window's comforts around the frame loop: remembered size, place and fullscreen; the
/// player's vsync; F2 frame statistics and their CSV (--stats); F12 screenshots. Counted runs
/// (--frames) neither restore nor save the window, so their pictures repeat. Main thread only.
/// </summary>
internal sealed class WindowExtras : IDisposable
{
    private readonly Runtime runtime;
    private readonly WindowMemory? memory;
    private readonly WindowOptions options;
    private readonly FrameStats stats = new();
    private readonly FrameStatsOverlay overlay = new();
    private readonly ScreenshotKey? screenshots;
    private FrameStatsCsv? csv;
    private FramePacer? pacer;
    private OverlayText? text;
    private bool vsync;
    private bool open;

    public WindowExtras(Session session, WindowOptions options)
    {
        runtime = session.Runtime;
        this.options = options;
        if (options.Frames is null) memory = new WindowMemory(runtime.Settings, runtime.Device.Window);
        if (options.DataDirectory is { } data) screenshots = new ScreenshotKey(data);
    }

    /// <summary>The size to open the window at.</summary>
    public (int width, int height) SizeToOpen() =>
        memory?.SizeToOpen(options.Width, options.Height) ?? (options.Width, options.Height);

    /// <summary>The window is open on a display of <paramref name="refreshRate"/> frames a second.</summary>
    public void Opened(int refreshRate)
    {
        open = true;
        text = new OverlayText();
        memory?.RestorePlace();
        vsync = true;
        if (options.Frames is null)
        {
            pacer = new FramePacer(refreshRate, vsync);
            Raylib.SetTargetFPS(pacer.TargetFps);
        }
        if (options.StatsPath is { } path) csv = new FrameStatsCsv(stats, path);
    }

    public void BeginFrame()
    {
        stats.BeginFrame();
        memory?.Update(stats.Now);
        bool wanted = runtime.Device.Graphics.VSync;
        if (pacer is null) return;
        if (wanted != vsync)
        {
            vsync = wanted;
            if (wanted) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            pacer.SetVSync(wanted);
            Raylib.SetTargetFPS(pacer.TargetFps);
        }
        else if (pacer.Observe(Raylib.GetFrameTime()))
        {
            Raylib.SetTargetFPS(pacer.TargetFps);
        }
    }

    /// <summary>F2 and F12, once the devices are polled into <paramref name="keys"/>.</summary>
    public void HandleKeys(InputRegistry keys)
    {
        if (keys.KeyWentDownSinceLastFrame("F2")) overlay.Visible = !overlay.Visible;
        if (keys.KeyWentDownSinceLastFrame("F12")) screenshots?.Request();
    }

    public void UpdateDone() => stats.UpdateDone(runtime.PhysicsTicksLastFrame);

    /// <summary>After the 3D view and before the interface, so dialogs cover the F2 panel rather than it covering them.</summary>
    public void DrawStatistics(int height)
    {
        if (text is not null) overlay.Draw(stats, text, height);
    }

    /// <summary>After the interface is drawn: takes an asked-for screenshot, then says so over it.</summary>
    public void DrawOverlays(SceneRenderer scene, RenderPassTimer passes, int width, int height)
    {
        stats.DrawSubmitted(scene.LastDrawCalls, scene.LastTriangles, scene.LastPrepareTicks, passes);
        double now = stats.Now;
        screenshots?.CaptureIfAsked(now);
        if (text is not null) screenshots?.DrawToast(now, text, width, height);
    }

    public void Presented() => stats.Presented();

    /// <summary>Saves the window's state and closes the statistics; call while the window is still open.</summary>
    public void Dispose()
    {
        if (!open) return;
        open = false;
        memory?.Save();
        csv?.Dispose();
        text?.Dispose();
    }
}
