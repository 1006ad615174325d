using System.Globalization;
using System.Runtime.InteropServices;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

// Alone: resident memory and the C heap's figures are the whole process's, and other tests allocate meanwhile.
[Collection("Window")]
public class NativeHeapTests
{
    static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return -1;
    }

    /// <summary>
    /// Blocks freed between live ones stay resident in the C heap; the trim gives them back. 32 MB of 64 KB blocks
    /// (under glibc's mmap threshold, so they come from the heap), every sixteenth kept: a fragmented heap.
    /// </summary>
    [SkippableFact]
    public void FreedBlocksBetweenLiveOnes_GoBackToTheSystem()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/proc/self/status"), "the C heap trim and /proc are Linux's");
        const int Count = 512, Size = 64 * 1024;
        var ones = new byte[Size];
        Array.Fill(ones, (byte)1);
        var blocks = new IntPtr[Count];
        for (int i = 0; i < Count; i++)
        {
            // AllocHGlobal is malloc on Linux.
            blocks[i] = Marshal.AllocHGlobal(Size);
            Marshal.Copy(ones, 0, blocks[i], Size);
        }
        const int Keep = 16;
        long held = ResidentBytes();
        try
        {
            for (int i = 0; i < Count; i++)
                if (i % Keep != Keep - 1) { Marshal.FreeHGlobal(blocks[i]); blocks[i] = IntPtr.Zero; }
            long freed = ResidentBytes();
            Assert.True(NativeHeap.Trim(), "the trim gave nothing back");
            long trimmed = ResidentBytes();
            long back = freed - trimmed;
            long released = (long)Count * Size / Keep * (Keep - 1);
            Assert.True(back >= released / 2,
                $"the trim gave back {back / 1048576.0:0.0} MB of the {released / 1048576.0:0} MB freed (resident {held / 1048576.0:0.0} held, {freed / 1048576.0:0.0} freed, {trimmed / 1048576.0:0.0} MB trimmed)");
        }
        finally
        {
            foreach (var b in blocks) if (b != IntPtr.Zero) Marshal.FreeHGlobal(b);
        }
    }

    /// <summary>
    /// Large blocks get their own mapping, which goes back to the system when freed, however large a block was freed
    /// before: glibc would otherwise have raised its threshold to that size and carved the later ones from the heap,
    /// where those freed between live ones stay resident.
    /// </summary>
    [SkippableFact]
    public void LargeBlocks_AreMappedAndGoBackWhenFreed_EvenAfterALargerOneWas()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/proc/self/status"), "glibc's settings and /proc are Linux's");
        Skip.If(NativeHeap.MappedBytes() < 0, "not glibc (no mallinfo2): its block layout is unknown");
        Assert.True(NativeHeap.MapLargeBlocks(), "the C library took no setting");
        // A large decoded image freed: by default this would lift the threshold to its size.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(30 << 20));
        const int Count = 4, Size = 16 << 20;
        var ones = new byte[Size];
        Array.Fill(ones, (byte)1);
        var large = new IntPtr[Count];
        var small = new IntPtr[Count];
        try
        {
            for (int i = 0; i < Count; i++)
            {
                large[i] = Marshal.AllocHGlobal(Size);
                Marshal.Copy(ones, 0, large[i], Size);
                // A live block after each large one: in the heap, the freed large ones would be holes under it.
                small[i] = Marshal.AllocHGlobal(256);
            }
            // glibc marks a block with a mapping of its own in the size word before it (bit 1).
            int mapped = large.Count(b => (Marshal.ReadInt64(b, -8) & 2) != 0);
            Assert.True(mapped == Count, $"{mapped} of {Count} large blocks have a mapping of their own");
            long held = ResidentBytes();
            for (int i = 0; i < Count; i++) { Marshal.FreeHGlobal(large[i]); large[i] = IntPtr.Zero; }
            long back = held - ResidentBytes();
            Assert.True(back >= (long)Count * Size * 3 / 4, $"freeing {Count * Size >> 20} MB gave back {back / 1048576.0:0.0} MB");
        }
        finally
        {
            foreach (var b in large) if (b != IntPtr.Zero) Marshal.FreeHGlobal(b);
            foreach (var b in small) if (b != IntPtr.Zero) Marshal.FreeHGlobal(b);
        }
    }

    // Minor page faults of the calling thread so far (other threads' work does not count).
    static long ThreadMinorFaults()
    {
        string stat = File.ReadAllText("/proc/thread-self/stat");
        // The fields after the command name, which is in parentheses and may hold spaces: minflt is the 10th field.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[7], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A frame's worth of heap blocks (3 MB in 64 KB pieces, under the mmap threshold) taken and freed again, as the GL
    /// driver does every frame: the freed top of the heap stays, so the next frame does not fault it in afresh. With
    /// the mmap threshold fixed and nothing else, glibc kept its 128 KB trim threshold and gave the top back each time.
    /// </summary>
    [SkippableFact]
    public void AFramesBlocksTakenAndFreed_DoNotFaultFreshPagesEachTime()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/proc/thread-self/stat"), "glibc's settings and /proc are Linux's");
        Skip.If(NativeHeap.MappedBytes() < 0, "not glibc (no mallinfo2): its block layout is unknown");
        Assert.True(NativeHeap.MapLargeBlocks(), "the C library took no setting");
        const int Pieces = 48, Size = 64 * 1024, Frames = 40;
        var ones = new byte[Size];
        Array.Fill(ones, (byte)1);
        var blocks = new IntPtr[Pieces];
        void Frame()
        {
            for (int i = 0; i < Pieces; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(Size);
                Marshal.Copy(ones, 0, blocks[i], Size);
            }
            for (int i = Pieces - 1; i >= 0; i--) { Marshal.FreeHGlobal(blocks[i]); blocks[i] = IntPtr.Zero; }
        }
        Frame();
        long before = ThreadMinorFaults();
        for (int f = 0; f < Frames; f++) Frame();
        long perFrame = (ThreadMinorFaults() - before) / Frames;
        // Faulting the 3 MB in again would be 768 faults of 4 KB pages a frame.
        Assert.True(perFrame < 50, $"{perFrame} page faults a frame: the heap's top went back to the system and came again");
    }
}
