using System.Globalization;
using System.Runtime.InteropServices;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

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
}
