using System.Runtime.InteropServices;

namespace NitroLane.Engine.Window;

/// <summary>
/// Makes sure the X server named by DISPLAY takes connections before raylib is asked for a window:
/// raylib goes on into its GL set-up after its platform layer failed to connect and crashes the process.
/// An X server that just lost its last client resets and refuses connections for a moment, so a refusal
/// is tried again for a short while. The probe's connection stays open until the window holds its own,
/// which keeps the server from resetting in between.
/// </summary>
internal static class DisplayProbe
{
    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>The pixel size of the default screen of a held connection, or none.</summary>
    public static (int width, int height)? ScreenSize(IntPtr held)
    {
        if (held == IntPtr.Zero) return null;
        try
        {
            int screen = XDefaultScreen(held);
            return (XDisplayWidth(held, screen), XDisplayHeight(held, screen));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// True with a held connection (close it with <see cref="Release"/>) when the server answers, or with none
    /// when there is nothing to probe (not X11, or no X library to ask; raylib is left to try). False with the
    /// reason when the server cannot be reached within <paramref name="patience"/>.
    /// </summary>
    public static bool TryConnect(TimeSpan patience, out IntPtr held, out string? error)
    {
        held = IntPtr.Zero;
        error = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return true;
        var deadline = DateTime.UtcNow + patience;
        try
        {
            var start = DateTime.UtcNow;
            while (true)
            {
                // Null: the same DISPLAY lookup raylib's platform layer does.
                held = XOpenDisplay(IntPtr.Zero);
                if (held != IntPtr.Zero) return true;
                if (DateTime.UtcNow >= deadline) break;
                // A server that takes connections and still refuses wants authorisation; each try prints a line
                // of X's own, so a refusal is not tried again for long.
                if (DateTime.UtcNow - start > TimeSpan.FromMilliseconds(400) && ServerListening(display)) break;
                Thread.Sleep(100);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        error = ServerListening(display)
            ? $"the X server of display '{display}' refused the connection: not authorised (check XAUTHORITY, or allow this user with xhost)"
            : $"cannot connect to the display '{display}' (is the X server running?)";
        return false;
    }

    /// <summary>
    /// Whether something takes connections where the display's X server listens: its local socket (":N"), or
    /// TCP port 6000 + N on its host. A server that listens but refused the display has refused authorisation.
    /// </summary>
    internal static bool ServerListening(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0) return false;
        try
        {
            if (host is "" or "unix")
            {
                foreach (string path in new[] { "\0/tmp/.X11-unix/X" + number, "/tmp/.X11-unix/X" + number })
                {
                    if (path[0] == '/' && !Path.Exists(path)) continue;
                    using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    try
                    {
                        s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                        return true;
                    }
                    catch (System.Net.Sockets.SocketException) { }
                }
                return false;
            }
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromMilliseconds(500)) && tcp.Connected;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }
}
