namespace NitroLane.Engine.Window;

/// <summary>
/// Decides which glyph atlas of one style a line draws from and when a missing one is made. Text that only passes
/// through a size (a window popping in, a countdown shrinking onto the screen) draws from the nearest atlas
/// already made; a size asked for in <see cref="SettleFrames"/> frames running gets its own atlas. Without this one
/// scale animation makes every atlas between its first and last size, the largest ones tens of megabytes each.
/// </summary>
internal sealed class AtlasChooser
{
    /// <summary>Frames in a row a size must be drawn at before its atlas is made (a fifth of a second at 60 fps).</summary>
    public const int SettleFrames = 12;

    enum State : byte { Missing, Made, Failed }

    readonly State[] m_State;
    readonly long[] m_LastAsked;
    readonly int[] m_Streak;

    public AtlasChooser(int slots)
    {
        m_State = new State[slots];
        m_LastAsked = new long[slots];
        m_Streak = new int[slots];
        Array.Fill(m_LastAsked, long.MinValue);
    }

    public bool IsMade(int slot) => m_State[slot] == State.Made;

    public void MarkMade(int slot) => m_State[slot] = State.Made;

    /// <summary>The atlas could not be made: it is not tried again, and its neighbours stand in.</summary>
    public void MarkFailed(int slot) => m_State[slot] = State.Failed;

    /// <summary>
    /// The slot to draw <paramref name="wanted"/> from in frame <paramref name="frame"/>, or -1 for none;
    /// <paramref name="make"/> says that slot has to be made first (it is then <paramref name="wanted"/>).
    /// </summary>
    public int Choose(int wanted, long frame, out bool make)
    {
        make = false;
        if (m_State[wanted] == State.Made) return wanted;
        if (m_LastAsked[wanted] != frame)
        {
            m_Streak[wanted] = m_LastAsked[wanted] == frame - 1 ? m_Streak[wanted] + 1 : 1;
            m_LastAsked[wanted] = frame;
        }
        int near = Nearest(wanted);
        if (m_State[wanted] == State.Missing && (near < 0 || m_Streak[wanted] >= SettleFrames))
        {
            make = true;
            return wanted;
        }
        return near;
    }

    /// <summary>The made slot closest to <paramref name="wanted"/> (the ladder is geometric, so by index); a larger one on a tie.</summary>
    int Nearest(int wanted)
    {
        for (int d = 1; d < m_State.Length; d++)
        {
            if (wanted + d < m_State.Length && m_State[wanted + d] == State.Made) return wanted + d;
            if (wanted - d >= 0 && m_State[wanted - d] == State.Made) return wanted - d;
        }
        return -1;
    }
}
