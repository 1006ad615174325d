namespace NitroLane.Engine.Window;

/// <summary>
/// Decides which glyph atlas of one style a line draws from and when a missing one is made. Text that only passes
/// through sizes (a window popping in, a countdown shrinking onto the screen) draws from the nearest atlas already
/// made; a size held on screen for <see cref="SettleFrames"/> frames running gets its own atlas, and so does one
/// drawn for <see cref="LongFrames"/> frames running however it moves (a label that keeps pulsing). Without this one
/// scale animation makes every atlas between its first and last size, the largest ones many megabytes each.
/// </summary>
internal sealed class AtlasChooser
{
    /// <summary>Frames in a row a size must be held before its atlas is made (a fifth of a second at 60 fps).</summary>
    public const int SettleFrames = 12;

    /// <summary>Frames in a row a slot drawn at moving sizes waits before its atlas is made anyway.</summary>
    public const int LongFrames = 90;

    /// <summary>Sizes this close (relative) in two frames running count as held.</summary>
    public const float HeldTolerance = 0.005f;

    const int Remembered = 4;

    enum State : byte { Missing, Made, Failed }

    sealed class Slot
    {
        public State State;
        public long LastFrame = long.MinValue;
        public int Held, Present;
        public bool HeldNow;
        // Sizes asked for in the frame before and in this one (a few lines can share a slot).
        public readonly float[] Before = new float[Remembered], Now = new float[Remembered];
        public int BeforeCount, NowCount;
    }

    readonly Slot[] m_Slots;

    public AtlasChooser(int slots)
    {
        m_Slots = new Slot[slots];
        for (int i = 0; i < slots; i++) m_Slots[i] = new Slot();
    }

    public bool IsMade(int slot) => m_Slots[slot].State == State.Made;

    public void MarkMade(int slot) => m_Slots[slot].State = State.Made;

    /// <summary>The atlas could not be made: it is not tried again, and its neighbours stand in.</summary>
    public void MarkFailed(int slot) => m_Slots[slot].State = State.Failed;

    /// <summary>
    /// The slot to draw a line of <paramref name="pixelHeight"/> (which wants slot <paramref name="wanted"/>) from in
    /// frame <paramref name="frame"/>, or -1 for none; <paramref name="make"/> says that slot has to be made first
    /// (it is then <paramref name="wanted"/>).
    /// </summary>
    public int Choose(int wanted, float pixelHeight, long frame, out bool make)
    {
        make = false;
        var s = m_Slots[wanted];
        if (s.State == State.Made) return wanted;
        Count(s, pixelHeight, frame);
        int near = Nearest(wanted);
        bool due = s.Held + (s.HeldNow ? 1 : 0) >= SettleFrames || s.Present >= LongFrames;
        if (s.State == State.Missing && (near < 0 || due))
        {
            make = true;
            return wanted;
        }
        return near;
    }

    static void Count(Slot s, float px, long frame)
    {
        if (s.LastFrame != frame)
        {
            bool next = s.LastFrame == frame - 1;
            s.Held = next && s.HeldNow ? s.Held + 1 : 0;
            s.Present = next ? s.Present + 1 : 1;
            if (next)
            {
                Array.Copy(s.Now, s.Before, s.NowCount);
                s.BeforeCount = s.NowCount;
            }
            else s.BeforeCount = 0;
            s.NowCount = 0;
            s.HeldNow = false;
            s.LastFrame = frame;
        }
        for (int i = 0; i < s.BeforeCount && !s.HeldNow; i++)
            if (MathF.Abs(s.Before[i] - px) <= HeldTolerance * px) s.HeldNow = true;
        if (s.NowCount < Remembered) s.Now[s.NowCount++] = px;
    }

    /// <summary>The made slot closest to <paramref name="wanted"/> (the ladder is geometric, so by index); a larger one on a tie.</summary>
    int Nearest(int wanted)
    {
        for (int d = 1; d < m_Slots.Length; d++)
        {
            if (wanted + d < m_Slots.Length && m_Slots[wanted + d].State == State.Made) return wanted + d;
            if (wanted - d >= 0 && m_Slots[wanted - d].State == State.Made) return wanted - d;
        }
        return -1;
    }
}
