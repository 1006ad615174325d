using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>
/// Tweens and callbacks laid out on one time line. Children are driven by the sequence only;
/// playing forwards runs them in insertion order, playing backwards in reverse order.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public Tween? tween;     // null for a callback
        public Action? callback;
        public float time;      // start on the sequence's time line
    }

    readonly List<Item> m_Items = new(8);
    float m_LastStart;          // where Join places the next child
    float m_Local;              // the children's current time within a loop
    int m_Loop;                 // the loop the children are in
    bool m_LoopEntered;         // callbacks at a loop's very start have run

    internal override void ResetState()
    {
        base.ResetState();
        m_Ease = Ease.Linear;
        m_Items.Clear();
        m_LastStart = m_Local = 0;
        m_Loop = 0;
        m_LoopEntered = false;
    }

    internal int ChildCount => m_Items.Count;

    /// <summary>
    /// A sequence without a target of its own is dead once every tween in it has lost its target: nothing is
    /// left for it to move, and a kept one would otherwise stay on the running list for good.
    /// </summary>
    internal override bool Orphaned
    {
        get
        {
            if (m_TargetObject is not null) return m_TargetObject.m_Destroyed;
            bool any = false;
            for (int i = 0; i < m_Items.Count; i++)
            {
                var t = m_Items[i].tween;
                if (t == null) continue;
                if (!t.Orphaned) return false;
                any = true;
            }
            return any;
        }
    }

    internal void ForEachChild(Action<Tween> a)
    {
        for (int i = 0; i < m_Items.Count; i++) if (m_Items[i].tween is { } t) a(t);
    }

    internal Tween? ChildAt(int i) => m_Items[i].tween;

    // ---- building ----

    bool CanAdd([NotNullWhen(true)] Tween? t)
    {
        if (m_Started) { Log.Error("a sequence cannot change once it has started"); return false; }
        if (t == null || !t.m_Active || t == this) return false;
        if (t.m_Parent != null) { Log.Error("a tween can be in one sequence only"); return false; }
        return true;
    }

    /// <summary>Puts <paramref name="t"/> at <paramref name="time"/>; the child's delay shifts it further.</summary>
    public Sequence Insert(float time, Tween? t)
    {
        if (!CanAdd(t)) return this;
        t.m_Parent = this;
        if (t.m_Loops < 0) t.m_Loops = 1;
        float start = MathF.Max(0f, time) + t.m_Delay;
        t.m_Delay = t.m_DelayElapsed = 0f;
        t.m_Playing = false;
        m_Items.Add(new Item { tween = t, time = start });
        m_LastStart = start;
        m_Duration = MathF.Max(m_Duration, start + t.FullDuration);
        return this;
    }

    public Sequence Append(Tween? t) => Insert(m_Duration, t);

    /// <summary>Starts <paramref name="t"/> together with the last added child.</summary>
    public Sequence Join(Tween? t) => Insert(m_LastStart, t);

    public Sequence Prepend(Tween? t)
    {
        if (!CanAdd(t)) return this;
        float d = t.m_Delay + t.FullDuration;
        if (float.IsInfinity(d)) d = t.m_Delay + t.m_Duration;
        Shift(d);
        return Insert(0f, t);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (m_Started) return this;
        m_Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (m_Started) return this;
        Shift(MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action? callback) => InsertCallback(m_Duration, callback);

    public Sequence InsertCallback(float time, Action? callback)
    {
        if (m_Started || callback == null) return this;
        time = MathF.Max(0f, time);
        m_Items.Add(new Item { callback = callback, time = time });
        m_Duration = MathF.Max(m_Duration, time);
        return this;
    }

    void Shift(float d)
    {
        for (int i = 0; i < m_Items.Count; i++)
        {
            var it = m_Items[i];
            it.time += d;
            m_Items[i] = it;
        }
        m_LastStart += d;
        m_Duration += d;
    }

    // ---- playing ----

    internal override void Startup() { }

    internal override void Apply(float from, float to, bool backwards, bool callbacks)
    {
        if (m_Duration <= 0f)
        {
            SweepTo(0f, backwards, callbacks);
            return;
        }
        int targetLoop = LoopIndex(to, backwards);
        for (int guard = 0; m_Loop != targetLoop && guard < 64; guard++)
        {
            // Finish the loop the children are in, then enter the next one.
            bool yoyoOdd = m_LoopType == LoopType.Yoyo && (m_Loop & 1) == 1;
            float edge = backwards ? 0f : m_Duration;
            SweepTo(EasedLocal(yoyoOdd ? m_Duration - edge : edge), backwards ^ yoyoOdd, callbacks);
            m_Loop += backwards ? -1 : 1;
            if (m_LoopType == LoopType.Restart)
            {
                if (backwards) { SweepTo(m_Duration, false, false); m_LoopEntered = true; }
                else { SweepTo(0f, true, false); m_LoopEntered = false; }
            }
        }
        m_Loop = targetLoop;
        float ratio = LoopRatio(to, backwards);
        bool odd = m_LoopType == LoopType.Yoyo && (targetLoop & 1) == 1;
        SweepTo(EasedLocal(ratio * m_Duration), backwards ^ odd, callbacks);
    }

    float EasedLocal(float local) => m_Ease == Ease.Linear && m_Curve == null ? local : EaseRatio(local / m_Duration) * m_Duration;

    int LoopIndex(float pos, bool backwards)
    {
        int loop = backwards ? (int)MathF.Ceiling(pos / m_Duration) - 1 : (int)(pos / m_Duration);
        if (loop < 0) loop = 0;
        if (m_Loops > 0 && loop >= m_Loops) loop = m_Loops - 1;
        return loop;
    }

    /// <summary>Moves the children from the current local time to <paramref name="b"/>.</summary>
    void SweepTo(float b, bool backwards, bool callbacks)
    {
        float a = m_Local;
        m_Local = b;
        if (!backwards)
        {
            bool includeStart = !m_LoopEntered;
            m_LoopEntered = true;
            for (int i = 0; i < m_Items.Count && m_Active; i++)
            {
                var it = m_Items[i];
                if (it.tween == null)
                {
                    if (callbacks && it.time <= b && (it.time > a || (includeStart && it.time >= a))) Invoke(it.callback);
                    continue;
                }
                var t = it.tween;
                float len = t.FullDuration;
                if (it.time > b) continue;
                if (it.time + len <= a && t.m_Complete) continue;
                if (t.TargetDead) continue;
                t.MoveTo(Math.Clamp(b - it.time, 0f, len), false, callbacks);
            }
        }
        else
        {
            for (int i = m_Items.Count - 1; i >= 0 && m_Active; i--)
            {
                var it = m_Items[i];
                if (it.tween == null)
                {
                    if (callbacks && it.time > b && it.time <= a) Invoke(it.callback);
                    continue;
                }
                var t = it.tween;
                float len = t.FullDuration;
                if (!t.m_Started || (t.AtStart && it.time >= b)) continue;
                if (it.time + len <= b && t.m_Complete) continue;
                if (t.TargetDead) continue;
                t.MoveTo(Math.Clamp(b - it.time, 0f, len), true, callbacks);
            }
            if (b <= 0f) m_LoopEntered = false;
        }
    }
}
