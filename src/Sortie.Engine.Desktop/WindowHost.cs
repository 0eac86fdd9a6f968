using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop.Audio;
using Sortie.Engine.Desktop.Input;
using Sortie.Engine.Desktop.Interface;
using Sortie.Engine.Desktop.Rendering;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Desktop;

/// <summary>
/// Runs a session in a desktop window: each frame polls input (through
/// <see cref="Runtime.InputPoll"/>), runs the runtime, follows the sound sources, and draws the 3D
/// scene and then the interface. F11 and Alt+Enter toggle fullscreen. One window per process;
/// call from the main thread.
/// </summary>
public static class WindowHost
{
    public const float FixedFrameTime = 1f / 60f;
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
        Raylib.InitWindow(openWidth, openHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            extras.Dispose();
            Log.Error("Cannot open a window (is there a display?)");
            return 1;
        }

        int exitCode = 0;
        SceneRenderer? scene = null;
        RaylibAudio? audio = null;
        var ui = new InterfaceRenderer();
        var physicsOverlay = new PhysicsDebugOverlay();
        var input = new DesktopInput();
        Action poll = () => input.Poll(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.InputPoll += poll;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            // Counted runs go as fast as they can; otherwise vsync paces frames, with a cap for displays without it.
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(counted ? 0 : refresh > 0 ? refresh : FallbackFrameCap);

            scene = new SceneRenderer();
            if (!scene.Ready)
            {
                Log.Error("The 3D shaders did not compile: this display needs OpenGL 3.3");
                return 1;
            }
            audio = new RaylibAudio();
            extras.Opened();

            int frame = 0;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (!counted || frame < options.Frames))
            {
                extras.BeginFrame();
                HandleWindowKeys();
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) physicsOverlay.Visible = !physicsOverlay.Visible;
                // A counted run waits for background loads, so its frames repeat exactly.
                if (counted && session.Scenes.IsLoading) session.Scenes.FinishPendingLoad();
                float dt = counted ? FixedFrameTime : Raylib.GetFrameTime();
                options.BeforeFrame?.Invoke(frame);
                runtime.Frame(dt);
                extras.UpdateDone();
                audio.Sync(runtime);

                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                scene.Draw(runtime, w, h);
                physicsOverlay.Draw(runtime, w, h);
                ui.Draw(runtime, w, h);
                frame++;
                if (counted && frame == options.Frames && options.ScreenshotPath is not null)
                    exitCode = SaveScreenshot(options.ScreenshotPath);
                if (options.CaptureFrame?.Invoke(frame) is { } capture && SaveScreenshot(capture) != 0)
                    exitCode = 1;
                extras.DrawOverlays(scene, w, h);
                Raylib.EndDrawing();
                extras.Presented();
                if (options.Until?.Invoke() == true) break;
            }
        }
        finally
        {
            runtime.InputPoll -= poll;
            ui.Unload();
            scene?.Dispose();
            audio?.Dispose();
            // Its font lives in the GL context: freed after CloseWindow, it crashed the next window.
            extras.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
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
