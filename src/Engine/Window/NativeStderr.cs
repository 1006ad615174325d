using System.Runtime.InteropServices;

namespace NitroLane.Engine.Window;

/// <summary>
/// Keeps what native libraries print on standard error out of the console for the length of one call. The
/// sound library's probing of every sound system writes dozens of lines there when a machine has no sound
/// device; the game reports that case itself, in one line.
/// </summary>
internal static class NativeStderr
{
    const int StderrFd = 2;
    const int OpenWriteOnly = 1;

    [DllImport("libc", EntryPoint = "dup")]
    static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    static extern int Dup2(int fd, int target);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>Runs <paramref name="call"/> with file descriptor 2 pointed at /dev/null (on Linux; elsewhere as it is).</summary>
    public static void Silenced(Action call)
    {
        int saved = -1, sink = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Console.Error.Flush();
                sink = Open("/dev/null", OpenWriteOnly);
                saved = sink >= 0 ? Dup(StderrFd) : -1;
                if (saved >= 0 && Dup2(sink, StderrFd) < 0)
                {
                    Close(saved);
                    saved = -1;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StderrFd);
                Close(saved);
            }
            if (sink >= 0) Close(sink);
        }
    }
}
