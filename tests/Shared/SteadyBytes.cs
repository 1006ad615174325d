using System.Runtime;

namespace NitroLane.Testing;

/// <summary>
/// The bytes a window of steady work allocates on this thread. The runtime's own code generation (a method moved
/// up to optimised code, a marshalling stub made on first use) can allocate a few bytes on the thread that ran into
/// it, at a moment set by the runtime's own clock, so a test measuring a fixed window caught it now and then. A
/// window in which the JIT compiled something is measured again, a few times at most: only a window free of it
/// counts. Work that allocates on every pass allocates in every window, and is still seen.
/// </summary>
public static class SteadyBytes
{
    public static long Measure(Action window, int attempts = 5)
    {
        long bytes = 0;
        for (int a = 0; a < attempts; a++)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) return 0;
            // A compile asked for in the window may end just after it.
            Thread.Sleep(20);
            if (JitInfo.GetCompiledMethodCount() == compiled) return bytes;
        }
        return bytes;
    }
}
