using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop.Audio;
using Sortie.Engine.Desktop.Input;
using Sortie.Engine.Desktop.Interface;
using Sortie.Engine.Desktop.Rendering;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Input;

namespace Sortie.Engine.Desktop;

/// <summary>
/// Runs a session in a desktop window through the <see cref="FrameLoop"/>: each frame polls input (through
/// <see cref="Runtime.InputPoll"/>), runs the runtime, follows the sound sources, and draws the 3D
/// scene and then the interface. F11 and Alt+Enter toggle fullscreen. One window per process;
/// call from the main thread.
/// </summary>
public static class WindowHost
{
    private const int FallbackFrameCap = 60;

    /// <summary>Opens the window and runs until it is closed or the frame count is reached. Returns the exit code.</summary>
    public static int Run(Session session, WindowOptions options)
    {
        var runtime = session.Runtime;
        bool counted = options.Frames is not null;
        if (options.ScreenshotPath is not null && !counted)
        {
            Log.Error("A screenshot needs a frame count (--frames N)");
            return 2;
        }

        Raylib.SetTraceLogLevel(options.Dev ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var extras = new Window.WindowExtras(session, options);
        var (openWidth, openHeight) = extras.SizeToOpen();
        Window.XServerHold.Hold();
        Raylib.InitWindow(openWidth, openHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            extras.Dispose();
            Log.Error("Cannot open a window (is there a display?)");
            return 1;
        }

        SceneRenderer? scene = null;
        RaylibAudio? audio = null;
        var ui = new InterfaceRenderer();
        var physicsOverlay = new PhysicsDebugOverlay();
        var input = new DesktopInput();
        FrameLoop? loop = null;
        // The window's part of polling: the caller's hook, the devices, then the window's own keys,
        // read from the runtime's keys so a tap between two frames counts as the game's keys do.
        Action poll = () =>
        {
            extras.BeginFrame();
            options.BeforeFrame?.Invoke(loop!.FrameCount);
            input.Poll(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var keys = runtime.Input;
            extras.HandleKeys(keys);
            HandleWindowKeys(keys);
            if (keys.KeyWentDownSinceLastFrame("F3")) physicsOverlay.Visible = !physicsOverlay.Visible;
        };
        runtime.InputPoll += poll;
        try
        {
            Window.WindowIcon.Set(options.IconFiles);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            // Counted runs go as fast as they can; otherwise vsync paces frames, or a timer where vsync is off or ignored.
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(0);

            var passes = new RenderPassTimer(options.MeasurePasses);
            if (options.MeasurePasses)
                Log.Info(passes.WaitForGpu
                    ? "Measuring each drawing pass: every pass waits for the GPU, so frames are slower than in play"
                    : "Measuring each drawing pass: glFinish not found, the times are only the passes' submission");
            scene = new SceneRenderer(passes);
            if (!scene.Ready)
            {
                Log.Error("The 3D shaders did not compile: this display needs OpenGL 3.3");
                return 1;
            }
            audio = new RaylibAudio();
            extras.Opened(refresh > 0 ? refresh : FallbackFrameCap);
            runtime.Device.Graphics.ReportRenderer(GlDriver.Renderer());

            var frame = new WindowFrame(options, scene, passes, audio, ui, physicsOverlay, extras);
            // A counted run waits for background loads, so its frames repeat exactly.
            loop = new FrameLoop(session, counted ? FixedFrameClock.Sixtieth : frame, frame) { WaitForLoads = counted };
            loop.Run(options.Frames, () => options.Until?.Invoke() == true || Raylib.WindowShouldClose());
            return frame.Finish();
        }
        finally
        {
            runtime.InputPoll -= poll;
            input.Dispose();
            ui.Unload();
            scene?.Dispose();
            audio?.Dispose();
            // Its font lives in the GL context: freed after CloseWindow, it crashed the next window.
            extras.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window's clock (real frame time) and drawing (3D view, overlays, interface, screenshots).</summary>
    private sealed class WindowFrame(WindowOptions options, SceneRenderer scene, RenderPassTimer passes, RaylibAudio audio, InterfaceRenderer ui,
        PhysicsDebugOverlay physicsOverlay, Window.WindowExtras extras) : IFrameClock, IFrameDrawing
    {
        private readonly Window.CapturedFramesOnly? capturedOnly = options.DrawOnlyCaptures && options.Frames is not null ? new() : null;
        private int exitCode;
        private bool screenshotSaved;
        private bool shown;
        private bool notDrawn;

        public float NextFrameTime() => Raylib.GetFrameTime();

        /// <summary>The run's exit code; a run asked for a screenshot fails when it ended before that frame.</summary>
        public int Finish()
        {
            if (options.ScreenshotPath is null || screenshotSaved) return exitCode;
            Log.Error($"The window closed before frame {options.Frames}: no screenshot saved to {options.ScreenshotPath}");
            return 1;
        }

        public void Draw(Runtime runtime, int frame)
        {
            extras.UpdateDone();
            audio.Sync(runtime);
            int drawn = frame + 1;
            bool screenshot = drawn == options.Frames && options.ScreenshotPath is not null;
            string? capture = options.CaptureFrame?.Invoke(drawn);
            notDrawn = capturedOnly?.Draws(frame, screenshot || capture is not null) == false;
            if (notDrawn) return;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            scene.Draw(runtime, w, h);
            physicsOverlay.Draw(runtime, w, h);
            extras.DrawStatistics(h);
            ui.Draw(runtime, w, h);
            passes.End(RenderPass.Interface);
            if (screenshot)
            {
                exitCode = SaveScreenshot(options.ScreenshotPath!);
                screenshotSaved = true;
            }
            if (capture is not null && SaveScreenshot(capture) != 0)
                exitCode = 1;
            extras.DrawOverlays(scene, passes, w, h);
        }

        public void Present()
        {
            if (notDrawn)
            {
                // Drawing's end polls the window; a frame not drawn still hears it.
                Raylib.PollInputEvents();
                return;
            }
            Raylib.EndDrawing();
            extras.Presented();
            if (shown) return;
            shown = true;
            // How long a player waits for the game to appear: the release build is measured by this line.
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame shown {since.TotalMilliseconds:0} ms after start");
        }
    }

    private static void HandleWindowKeys(InputRegistry keys)
    {
        bool alt = keys.GetKey("LeftAlt") || keys.GetKey("RightAlt");
        if (keys.KeyWentDownSinceLastFrame("F11") || (alt && keys.KeyWentDownSinceLastFrame("Return")))
            Raylib.ToggleBorderlessWindowed();
    }

    // Reads the back buffer before the swap; raylib's own screenshot call ignores directories.
    private static int SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save screenshot {full}: {e.Message}");
            return 1;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Log.Error($"Cannot save screenshot {full}");
            return 1;
        }
        Log.Info($"Screenshot saved to {full}");
        return 0;
    }
}
