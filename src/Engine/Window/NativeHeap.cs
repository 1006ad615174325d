using System.Runtime.InteropServices;

namespace NitroLane.Engine.Window;

/// <summary>
/// Gives the C heap's free pages back to the system. glibc keeps freed memory resident inside its heap while a live
/// block sits above it, so the buffers a scene change frees (uploads, the driver's own) would stay in the process
/// for good and pile up as the frees fragment the heap.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool s_Unavailable = !OperatingSystem.IsLinux();

    /// <summary>True when some memory went back; false when none could or the C library has no such call.</summary>
    public static bool Trim()
    {
        if (s_Unavailable) return false;
        try
        {
            return MallocTrim(0) != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl): nothing to give back this way.
            s_Unavailable = true;
            return false;
        }
    }
}
