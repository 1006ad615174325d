using System.Collections.Concurrent;
using NitroLane.Engine;
using NitroLane.Tests.Frame;

namespace NitroLane.Tests.Net;

/// <summary>A fresh world with the client in it, its log lines collected from every thread, and a clock tests can move.</summary>
sealed class NetKit : IDisposable
{
    public readonly FrameKit Kit = new();
    public readonly NetSocket Net;
    public readonly ConcurrentQueue<string> Lines = new();
    double m_Time = 1000;
    bool m_RealClock;

    public NetKit(bool realClock = false)
    {
        m_RealClock = realClock;
        Net = NetSocket.Instance;
        Net.LogTap = Lines.Enqueue;
        if (!realClock) Net.Clock = () => Volatile.Read(ref m_Time);
        Kit.Step(); // the client's first frame: it registers its own handler
    }

    public double Now => m_Time;

    /// <summary>Moves the client's wall clock on (a test clock only).</summary>
    public void Advance(double seconds)
    {
        Assert.False(m_RealClock);
        Volatile.Write(ref m_Time, m_Time + seconds);
    }

    public void Step(int frames = 1) => Kit.Step(frames);

    /// <summary>Steps frames until the condition holds; fails after the time limit.</summary>
    public void Until(Func<bool> done, string what, int timeoutMs = 5000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < timeoutMs, $"{what}: not within {timeoutMs} ms; log:\n{string.Join("\n", Lines)}");
            Kit.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps frames for a while of real time (to show that something does not happen).</summary>
    public void Idle(int ms)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < ms)
        {
            Kit.Step();
            Thread.Sleep(2);
        }
    }

    public int Count(string start) => Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        if (Net != null && Net.gameObject != null) EngineObject.Destroy(Net.gameObject);
        Kit.Step();
    }
}
