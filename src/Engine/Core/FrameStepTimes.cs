using System.Diagnostics;

namespace NitroLane.Engine;

/// <summary>
/// Wall time of each step of the last frame, for the bench's look inside a frame. A world measures only when
/// one is set on <see cref="World.StepTimes"/> (none by default: two clock reads a step are a few per cent of a
/// headless frame). Allocation-free while measuring.
/// </summary>
public sealed class FrameStepTimes
{
    public static readonly int Count = Enum.GetValues<FrameStep>().Length;

    readonly long[] m_Ticks = new long[Count];
    long m_Mark;

    /// <summary>Starts a frame: every step back to nothing, the clock from now.</summary>
    public void Restart()
    {
        Array.Clear(m_Ticks);
        m_Mark = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark (or the restart) belongs to <paramref name="step"/>.</summary>
    public void Mark(FrameStep step)
    {
        long now = Stopwatch.GetTimestamp();
        m_Ticks[(int)step] += now - m_Mark;
        m_Mark = now;
    }

    /// <summary>Microseconds the step took in the last frame.</summary>
    public double Microseconds(FrameStep step) => m_Ticks[(int)step] * 1e6 / Stopwatch.Frequency;
}
