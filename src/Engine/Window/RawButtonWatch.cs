using System.Runtime.InteropServices;

namespace NitroLane.Engine.Window;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, on a connection of its own. raylib
/// reads the button's state once a frame, so a click whose press and release both fall between two frames (a
/// quick tap, or a click sent by a tool) never shows as held; the raw events still tell that it happened.
/// Without X or its input extension the watch stays off and reports nothing. The connection is read by a
/// thread of its own, which sleeps until the server sends something: asking the server for news every frame
/// took several microseconds of each frame (a flush and a read of the socket), on a frame that had no click
/// almost always.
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
    [DllImport(X11)] static extern int XConnectionNumber(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    const short PollIn = 1;
    // How long the reader sleeps at most before it looks whether the watch was closed.
    const int WakeMs = 20;

    [DllImport("libc", SetLastError = true)] static extern int poll(ref PollFd fds, ulong nfds, int timeout);

    IntPtr m_Display;
    int m_Opcode;
    readonly IntPtr m_Event = Marshal.AllocHGlobal(192); // an XEvent is 24 longs
    Thread? m_Reader;
    volatile bool m_Stop;
    int m_Presses;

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
            // From here on only the reader uses the connection, until it has stopped.
            m_Reader = new Thread(Read) { IsBackground = true, Name = "raw button watch" };
            m_Reader.Start();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_Display = IntPtr.Zero;
        }
    }

    /// <summary>How many left-button presses the server reported since the last call.</summary>
    public int TakeLeftPresses() => m_Display == IntPtr.Zero ? 0 : Interlocked.Exchange(ref m_Presses, 0);

    // The reader: counts the presses as they come, and sleeps on the socket in between.
    void Read()
    {
        var d = m_Display;
        var fd = new PollFd { fd = XConnectionNumber(d), events = PollIn };
        while (!m_Stop)
        {
            if (XPending(d) == 0)
            {
                fd.revents = 0;
                poll(ref fd, 1, WakeMs);
                continue;
            }
            XNextEvent(d, m_Event);
            if (IsLeftPress(d)) Interlocked.Increment(ref m_Presses);
        }
    }

    bool IsLeftPress(IntPtr d)
    {
        if (Marshal.ReadInt32(m_Event, 0) != GenericEvent) return false;
        // XGenericEventCookie: type, serial, send_event, display, then extension and evtype at 32 and 36.
        if (Marshal.ReadInt32(m_Event, 32) != m_Opcode || Marshal.ReadInt32(m_Event, 36) != XIRawButtonPress) return false;
        if (XGetEventData(d, m_Event) == 0) return false;
        IntPtr raw = Marshal.ReadIntPtr(m_Event, 48);
        // XIRawEvent: ... time at 40, deviceid 48, sourceid 52, detail (the button) at 56.
        bool left = raw != IntPtr.Zero && Marshal.ReadInt32(raw, 56) == 1;
        XFreeEventData(d, m_Event);
        return left;
    }

    public void Dispose()
    {
        // The reader lets go of the connection (and of the event buffer) before either is freed.
        m_Stop = true;
        m_Reader?.Join();
        m_Reader = null;
        if (m_Display != IntPtr.Zero) XCloseDisplay(m_Display);
        m_Display = IntPtr.Zero;
        Marshal.FreeHGlobal(m_Event);
    }
}
