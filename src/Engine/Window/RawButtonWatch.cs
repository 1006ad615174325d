using System.Runtime.InteropServices;

namespace NitroLane.Engine.Window;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, on a connection of its own. raylib
/// reads the button's state once a frame, so a click whose press and release both fall between two frames (a
/// quick tap, or a click sent by a tool) never shows as held; the raw events still tell that it happened.
/// Without X or its input extension the watch stays off and reports nothing.
/// </summary>
internal sealed class RawButtonWatch : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIRawButtonPress = 15;
    const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    IntPtr m_Display;
    int m_Opcode;
    readonly IntPtr m_Event = Marshal.AllocHGlobal(192); // an XEvent is 24 longs

    public bool Active => m_Display != IntPtr.Zero;

    public RawButtonWatch()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return;
            int major = 2, minor = 0;
            if (XQueryExtension(d, "XInputExtension", out m_Opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return;
            }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                // Raw events reach every client that asks for them on the root, whoever holds the window's clicks.
                Marshal.WriteInt32(bits, 1 << XIRawButtonPress);
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
                XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(bits);
            }
            m_Display = d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_Display = IntPtr.Zero;
        }
    }

    /// <summary>How many left-button presses the server reported since the last call.</summary>
    public int TakeLeftPresses()
    {
        if (m_Display == IntPtr.Zero) return 0;
        int presses = 0;
        while (XPending(m_Display) > 0)
        {
            XNextEvent(m_Display, m_Event);
            if (Marshal.ReadInt32(m_Event, 0) != GenericEvent) continue;
            // XGenericEventCookie: type, serial, send_event, display, then extension and evtype at 32 and 36.
            if (Marshal.ReadInt32(m_Event, 32) != m_Opcode || Marshal.ReadInt32(m_Event, 36) != XIRawButtonPress) continue;
            if (XGetEventData(m_Display, m_Event) == 0) continue;
            IntPtr raw = Marshal.ReadIntPtr(m_Event, 48);
            // XIRawEvent: ... time at 40, deviceid 48, sourceid 52, detail (the button) at 56.
            if (raw != IntPtr.Zero && Marshal.ReadInt32(raw, 56) == 1) presses++;
            XFreeEventData(m_Display, m_Event);
        }
        return presses;
    }

    public void Dispose()
    {
        if (m_Display != IntPtr.Zero) XCloseDisplay(m_Display);
        m_Display = IntPtr.Zero;
        Marshal.FreeHGlobal(m_Event);
    }
}
