using System.Diagnostics;

namespace NitroLane.Bench;

/// <summary>
/// Waits for the runtime's tiered compilation to settle before a suite measures. The runtime moves hot code
/// to its optimised forms on a clock of its own (it waits for a quiet spell, counts calls, then compiles in
/// the background), and a tier-up can still allocate a few bytes on the calling thread; a suite that starts
/// measuring on a fixed frame count catches that on some runs and not on others.
/// </summary>
public static class JitSettle
{
    /// <summary>
    /// Waits (at most <paramref name="mostMs"/>) until the JIT has compiled nothing for <paramref name="quietMs"/>,
    /// without running anything: for a game that has just played whole runs.
    /// </summary>
    public static void Sleep(int quietMs, int mostMs)
    {
        var wait = Stopwatch.StartNew();
        long last = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < quietMs && wait.ElapsedMilliseconds < mostMs)
        {
            Thread.Sleep(20);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != last)
            {
                last = now;
                quiet.Restart();
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="frame"/> at least <paramref name="minFrames"/> times and then until the JIT has
    /// compiled nothing for <paramref name="quietMs"/> of frames (at most <paramref name="mostMs"/> in all).
    /// The frames must go on while it waits: a method is moved up only after it has been called again.
    /// </summary>
    public static int Run(Action frame, int minFrames, int quietMs, int mostMs)
    {
        var wait = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long last = System.Runtime.JitInfo.GetCompiledMethodCount();
        int frames = 0;
        while ((frames < minFrames || quiet.ElapsedMilliseconds < quietMs) && wait.ElapsedMilliseconds < mostMs)
        {
            frame();
            frames++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != last)
            {
                last = now;
                quiet.Restart();
            }
        }
        return frames;
    }
}
