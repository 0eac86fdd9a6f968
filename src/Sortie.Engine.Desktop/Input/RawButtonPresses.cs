using System.Runtime.InteropServices;

namespace Sortie.Engine.Desktop.Input;

/// <summary>
/// Counts mouse button presses as the X server reports them, through the input extension's raw
/// events on a connection of our own. The window only sees the button state once per frame, so a
/// click that goes down and up between two frames would otherwise be lost. Where there is no X
/// server or no input extension (Wayland without X, other systems) it counts nothing. Main thread.
/// </summary>
internal sealed unsafe class RawButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int MaxButtons = 8;

    private IntPtr display;
    private int opcode;
    private readonly int[] presses = new int[MaxButtons];
    // One XEvent (a union of 24 longs), reused so polling allocates nothing.
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(24 * sizeof(long));

    public RawButtonPresses()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _))
            {
                Close();
                return;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Close();
                return;
            }
            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
        }
    }

    public bool Available => display != IntPtr.Zero;

    /// <summary>Reads what the server reported since the last call; then <see cref="Presses"/> tells how often each button went down.</summary>
    public void Poll()
    {
        Array.Clear(presses);
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || !XGetEventData(display, cookie)) continue;
            if (cookie->EvType == XIRawButtonPress)
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail is > 0 and <= MaxButtons) presses[raw->Detail - 1]++;
            }
            XFreeEventData(display, cookie);
        }
    }

    /// <summary>Presses of X button <paramref name="button"/> (1 left, 2 middle, 3 right) in the last poll.</summary>
    public int Presses(int button) => button is > 0 and <= MaxButtons ? presses[button - 1] : 0;

    public void Dispose()
    {
        Close();
        Marshal.FreeHGlobal(eventBuffer);
    }

    private void Close()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
