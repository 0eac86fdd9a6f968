using System.Runtime.InteropServices;

namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// Keeps an idle connection to the X server from the process's first window until it exits. A server
/// started without -noreset (xvfb-run's default) resets when its last client leaves: the window
/// opened next found it mid-reset and could not open, or was cut off by it, and Xlib then ends the
/// process without a word. With this connection the server never sees its last client leave between
/// two windows of one process. One per display name; never used, so never read from. Main thread.
/// </summary>
internal static class XServerHold
{
    private static readonly Dictionary<string, IntPtr> held = new(StringComparer.Ordinal);

    public static void Hold()
    {
        if (!OperatingSystem.IsLinux()) return;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) || held.ContainsKey(name)) return;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero) held[name] = display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            held[name] = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
}
