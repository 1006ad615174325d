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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    /// <summary>Bytes the C heap holds in blocks of their own mapping; -1 when the C library does not say.</summary>
    internal static long MappedBytes()
    {
        if (s_Unavailable) return -1;
        try
        {
            return (long)MallInfo().HBlkHd;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>Blocks from this size up get a mapping of their own, given back to the system the moment they are freed.</summary>
    public const int MapFrom = 128 * 1024;

    /// <summary>
    /// Free space at the heap's top that free() leaves in place. A frame of the GL driver takes and frees a few MB
    /// there; at glibc's 128 KB each frame gave it back and faulted it in again, about a dozen times a frame.
    /// </summary>
    public const int KeepTop = 8 * 1024 * 1024;

    static bool s_Unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Keeps large blocks (texture uploads, decoded images, the GL driver's buffers) out of the heap for good. glibc
    /// starts with this threshold but raises it to the size of every large block freed, up to 32 MB, so after the
    /// first texture is freed the later ones are carved from the heap, and the holes they leave stay resident.
    /// A fixed threshold also fixes how much free space the heap's top keeps (glibc moved that with it), so that
    /// is set too (<see cref="KeepTop"/>). False when the C library has no such setting.
    /// </summary>
    public static bool MapLargeBlocks()
    {
        if (s_Unavailable) return false;
        try
        {
            return MallOpt(M_MMAP_THRESHOLD, MapFrom) != 0 && MallOpt(M_TRIM_THRESHOLD, KeepTop) != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_Unavailable = true;
            return false;
        }
    }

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
