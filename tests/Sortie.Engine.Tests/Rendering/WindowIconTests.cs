/*
 * Opens a window with a title and a list of icon files, then asks the X server what it holds for
 * that window. Two icons are generated as PNGs in a temporary folder and a third path points to
 * nothing. WindowHost.Run calls the Until callback while the window is open, and that is where
 * XProperty runs xprop. The captured text and log are checked after the run.
 */
using System.Diagnostics;
using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Diagnostics;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>
/// Sharing this collection keeps the class from running in parallel with the other window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowIconTests
{
    [DisplayFact]
    public void TheWindowCarriesItsTitleAndEveryIconSizeOfferedAndAMissingFileOnlyCostsItsSize()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"sortie-icon-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var files = new List<string>();
            foreach (int size in new[] { 48, 64 })
            {
                var image = Raylib.GenImageChecked(size, size, 8, 8, Raylib_cs.Color.Red, Raylib_cs.Color.White);
                var file = Path.Combine(folder, $"icon{size}.png");
                Assert.True(Raylib.ExportImage(image, file));
                Raylib.UnloadImage(image);
                files.Add(file);
            }
            // This file is never created; the run must still return 0, log the path and set the
            // other two sizes.
            files.Add(Path.Combine(folder, "missing.png"));
            string title = $"sortie-icon-test-{Guid.NewGuid():N}";
            // Filled on the first call of Until; ??= then keeps that text, so xprop runs once.
            // XProperty never returns null, so the condition stays false and the window lives for
            // its full three frames.
            string? property = null;

            using var log = LogCapture.Start();
            using var session = new Session(new SessionOptions());
            int code = WindowHost.Run(session, new WindowOptions
            {
                Width = 320, Height = 180, Frames = 3, Title = title, IconFiles = files,
                // Read while the window is open: the X server holds what the desktop will show.
                Until = () => (property ??= XProperty(title, "WM_NAME", "_NET_WM_ICON")) is null,
            });

            Assert.Equal(0, code);
            // This early return also skips the log checks below.
            if (property == "no xprop") return;   // x11-utils absent: the title and icon cannot be read back
            Assert.Contains($"WM_NAME(STRING) = \"{title}\"", property);
            Assert.Contains("Icon (48 x 48)", property);
            Assert.Contains("Icon (64 x 64)", property);
            Assert.Contains(log.Texts, t => t.StartsWith("No window icon ", StringComparison.Ordinal) && t.EndsWith("missing.png", StringComparison.Ordinal));
            Assert.Contains(log.Texts, t => t.StartsWith("First frame shown ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string XProperty(string windowName, params string[] names)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so the title needs no quoting.
        foreach (var a in new[] { "-name", windowName }.Concat(names)) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            // Output is read to its end before waiting; the other way round, a full pipe could
            // leave xprop and the test waiting on each other.
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "no xprop";
        }
    }
}
