/*
 * Checks that input arriving and ending between two frames of a real window is still counted, and
 * counted once. Both tests build a small scene and hand it to WindowHost.Run, whose BeforeFrame
 * callback sends X events through the external xdotool program at fixed frame numbers. The window
 * must have the focus before any key is sent, so an early frame does that. Results are asserted
 * once the run has returned. Where xdotool cannot be run, the tests return early and pass.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>Real X input into a real window: a click and key taps sent whole between two frames, and a held click.</summary>
[Collection(WindowCollection.Name)]
public class QuickTapWindowTests
{
    /// <summary>
    /// True needs an exit code of 0 within five seconds. A failed command, a timeout and a program
    /// that is not installed all give false, so callers try "version" first to tell a missing tool
    /// from a failed send.
    /// </summary>
    private static bool Xdotool(string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p == null) return false;
            p.WaitForExit(5000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the executable cannot be found.
            return false;
        }
    }

    [DisplayFact]
    public void A_click_and_a_key_tap_between_two_frames_each_count_once()
    {
        if (!Xdotool("version")) return;   // no xdotool: nothing to send the events with
        using var session = new Session(new SessionOptions());
        var rt = session.Runtime;
        var errors = new List<Sortie.Engine.Content.ContentError>();
        // Space is read through a bound action and P as a bare key, so the taps cover both ways of
        // asking for a press.
        Sortie.Engine.Input.InputBindingFile.Parse("""
            format: 1
            actions:
              - { name: FireMissile, keys: [Space] }
            """, "input.yaml", rt.Input.Mapping, errors);
        Assert.Empty(errors);
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        rt.Add(camera);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        rt.Add(canvas);
        var target = new SceneObject("Target");
        var rect = target.AddComponent<UIRect>();
        // The rect grows from one corner to 1280 by 720, so the pointer placed at (160, 90), the
        // middle of the window, is over the button.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(1280, 720);
        target.AddComponent<Picture>();
        var button = target.AddComponent<Button>();
        int clicks = 0, keyDowns = 0, fireDowns = 0;
        button.Clicked += () => clicks++;
        target.Transform.SetParent(canvas.Transform, worldPositionStays: false);

        // The prefix takes 11 of the 20 characters, leaving 9 random digits to keep xdotool's
        // search by title from matching another window.
        string title = $"sortie-tap-{Guid.NewGuid():N}"[..20];
        bool sent = false;
        using var log = Sortie.Engine.Diagnostics.LogCapture.Start();
        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = 320, Height = 180, Title = title, Frames = 40, Antialiasing = false,
            BeforeFrame = frame =>
            {
                if (rt.Input.GetKeyDown("P")) keyDowns++;
                if (rt.Input.GetButtonDown("FireMissile")) fireDowns++;
                // Each xdotool call returns once the server has the events: down and up land in one poll.
                if (frame == 5) Xdotool($"search --sync --name {title} windowfocus --sync mousemove --window %1 160 90");
                // The && chain stops at the first command that fails, and later steps only narrow
                // the flag with &=, so one failure anywhere leaves it false.
                if (frame == 15) sent = Xdotool("click 1") && Xdotool("key p") && Xdotool("key space");
                // A press held over several frames is still one click, not one from each source.
                if (frame == 22) sent &= Xdotool("mousedown 1");
                // &= evaluates its right side even when the flag is already false, so the button
                // is released whatever happened before.
                if (frame == 28) sent &= Xdotool("mouseup 1");
            },
        });
        Assert.True(code == 0, string.Join(" | ", log.Texts));
        Assert.True(sent, "xdotool could not send the events");
        // Two clicks: the tap in frame 15 and the hold from frame 22 to 28. P and Space were each
        // tapped once.
        Assert.Equal((2, 1, 1), (clicks, keyDowns, fireDowns));
    }

    [DisplayFact]
    public void A_screenshot_key_tap_between_two_frames_saves_one()
    {
        if (!Xdotool("version")) return;
        // A fresh directory means that every screenshot counted below comes from this run.
        var data = Directory.CreateTempSubdirectory("sortie-f12-").FullName;
        try
        {
            using var session = new Session(new SessionOptions());
            var camera = new SceneObject("Camera");
            camera.AddComponent<Camera>();
            session.Runtime.Add(camera);
            string title = $"sortie-f12-{Guid.NewGuid():N}"[..20];
            bool sent = false;
            using var log = Sortie.Engine.Diagnostics.LogCapture.Start();
            int code = WindowHost.Run(session, new WindowOptions
            {
                Width = 320, Height = 180, Title = title, Frames = 30, Antialiasing = false, DataDirectory = data,
                BeforeFrame = frame =>
                {
                    if (frame == 5) Xdotool($"search --sync --name {title} windowfocus --sync");
                    if (frame == 12) sent = Xdotool("key F12");
                },
            });
            Assert.True(code == 0, string.Join(" | ", log.Texts));
            Assert.True(sent, "xdotool could not send the key");
            var folder = Path.Combine(data, "screenshots");
            // GetFiles throws on a missing folder, so that case becomes an empty list, which fails
            // Single just as two files would.
            Assert.Single(Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : []);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
