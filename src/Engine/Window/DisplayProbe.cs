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

    /// <summary>
    /// True with a held connection (close it with <see cref="Release"/>) when the server answers, or with none
    /// when there is nothing to probe (not X11, or no X library to ask; raylib is left to try). False with the
    /// reason when the server cannot be reached within <paramref name="patience"/>.
    /// </summary>
    public static bool TryConnect(TimeSpan patience, out IntPtr held, out string error)
    {
        held = IntPtr.Zero;
        error = null;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return true;
        var deadline = DateTime.UtcNow + patience;
        try
        {
            while (true)
            {
                // Null: the same DISPLAY lookup raylib's platform layer does.
                held = XOpenDisplay(IntPtr.Zero);
                if (held != IntPtr.Zero) return true;
                if (DateTime.UtcNow >= deadline) break;
                Thread.Sleep(20);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        error = $"cannot connect to the display '{display}' (is the X server running?)";
        return false;
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }
}
