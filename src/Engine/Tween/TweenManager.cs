namespace NitroLane.Engine;

/// <summary>
/// The tweens of one world: the running list, the pools, and the frame step (after timers,
/// before late updates). Killed tweens wait two frames before reuse, so a handle polled once a
/// frame ("is it still playing?") sees the end before the object can serve another tween.
/// </summary>
public sealed class TweenManager
{
    const int ReuseAfterFrames = 2;

    readonly World m_World;
    readonly List<Tween> m_Running = new(256);
    readonly Stack<Tweener> m_FreeTweeners = new(256);
    readonly Stack<Sequence> m_FreeSequences = new(32);
    readonly Queue<Tween> m_Killed = new(256);
    int m_Seed;

    internal TweenManager(World world) => m_World = world;

    /// <summary>Top-level tweens alive (playing, paused or kept).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Running.Count; i++) if (m_Running[i].m_Active && m_Running[i].m_Parent == null) n++;
            return n;
        }
    }

    /// <summary>Pooled tweens ready for reuse.</summary>
    public int PooledCount => m_FreeTweeners.Count + m_FreeSequences.Count;

    internal static TweenManager For(object target)
    {
        var w = (target as Component)?.gameObject?.World ?? World.Current;
        return w.Tweening;
    }

    internal Tweener NewTweener(object? target, TweenKind kind, float duration)
    {
        var t = m_FreeTweeners.Count > 0 ? m_FreeTweeners.Pop() : new Tweener();
        t.ResetState();
        t.m_Kind = kind;
        t.m_Seed = ++m_Seed;
        Activate(t, target, duration);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = m_FreeSequences.Count > 0 ? m_FreeSequences.Pop() : new Sequence();
        s.ResetState();
        Activate(s, null, 0f);
        return s;
    }

    void Activate(Tween t, object? target, float duration)
    {
        t.m_Manager = this;
        t.m_Active = true;
        t.m_Target = target;
        t.m_TargetObject = target as EngineObject;
        t.m_Duration = MathF.Max(0f, duration);
        t.m_CreatedFrame = m_World.Clock.FrameCount;
        m_Running.Add(t);
    }

    /// <summary>One frame: tweens made during this frame start counting from the next one (zero-length ones land at once).</summary>
    internal void Update()
    {
        var clock = m_World.Clock;
        int frame = clock.FrameCount;
        Recycle(frame);
        float dt = clock.DeltaTime, udt = clock.UnscaledDeltaTime;
        var pause = m_World.Pause;
        int n = m_Running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = m_Running[i];
            if (!t.m_Active || t.m_Parent != null) continue;
            if (!t.m_Playing)
            {
                // Paused and completed kept tweens go once nothing is left for them to move, or they would stay here for good.
                if (t.Orphaned) KillInternal(t, false, silent: true);
                continue;
            }
            if (pause.IsPaused)
            {
                // Only what runs while paused moves, on real time; the rest waits where it is.
                if (!WorldPause.RunsWhilePaused(WorldPause.TargetObject(t))) continue;
                if (t.m_CreatedFrame == frame && (t.m_Duration > 0f || t.m_Delay > 0f)) continue;
                if (t.TargetDead) { KillInternal(t, false, silent: true); continue; }
                t.Tick(clock.RealDeltaTime);
                continue;
            }
            // A zero-length tween made this frame still lands now: "at once" means this frame.
            if (t.m_CreatedFrame == frame && (t.m_Duration > 0f || t.m_Delay > 0f)) continue;
            if (t.TargetDead) { KillInternal(t, false, silent: true); continue; }
            t.Tick(t.m_IgnoreTimeScale ? udt : dt);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Running.Count; r++)
        {
            var t = m_Running[r];
            if (!t.m_Active || t.m_Parent != null) continue;
            // Stored only where it moves: a store into a list of the (abstract) tween type is checked.
            if (w != r) m_Running[w] = t;
            w++;
        }
        if (w < m_Running.Count) m_Running.RemoveRange(w, m_Running.Count - w);
    }

    void Recycle(int frame)
    {
        while (m_Killed.Count > 0 && frame - m_Killed.Peek().m_KilledFrame >= ReuseAfterFrames)
        {
            var t = m_Killed.Dequeue();
            if (t.m_Active) continue; // cannot happen; kept for safety against double queueing
            t.ResetState();
            if (t is Tweener tw) m_FreeTweeners.Push(tw);
            else m_FreeSequences.Push((Sequence)t);
        }
    }

    internal void KillInternal(Tween t, bool complete, bool silent = false)
    {
        if (!t.m_Active) return;
        if (t.m_Parent != null) { Log.Error("a tween inside a sequence is killed with its sequence"); return; }
        if (complete && !silent) t.DoComplete();
        if (!t.m_Active) return;
        Retire(t, silent);
    }

    void Retire(Tween t, bool silent)
    {
        t.m_Active = false;
        t.m_Playing = false;
        if (!silent && !t.TargetDead) t.Invoke(t.m_OnKill);
        t.m_KilledFrame = m_World.Clock.FrameCount;
        if (t is Sequence s)
            for (int i = 0; i < s.ChildCount; i++)
            {
                var c = s.ChildAt(i);
                if (c != null && c.m_Active) Retire(c, true);
            }
        m_Killed.Enqueue(t);
    }

    /// <summary>Kills the top-level tweens of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var t = m_Running[i];
            if (t.m_Active && t.m_Parent == null && ReferenceEquals(t.m_Target, target)) { KillInternal(t, complete); n++; }
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var t = m_Running[i];
            if (t.m_Active && t.m_Parent == null) { KillInternal(t, complete); n++; }
        }
        return n;
    }

    /// <summary>True while a top-level tween of <paramref name="target"/> is alive (and playing when asked).</summary>
    public bool IsTweening(object? target, bool alsoCheckIfPlaying = false)
    {
        if (target == null) return false;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var t = m_Running[i];
            if (t.m_Active && t.m_Parent == null && ReferenceEquals(t.m_Target, target) && (!alsoCheckIfPlaying || t.m_Playing)) return true;
        }
        return false;
    }

    internal int ForTarget(object? target, int op)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var t = m_Running[i];
            if (!t.m_Active || t.m_Parent != null || !ReferenceEquals(t.m_Target, target)) continue;
            n++;
            switch (op)
            {
                case 0: t.m_Playing = false; break;
                case 1: t.m_Playing = !(t.m_Backwards ? t.AtStart : t.m_Complete); break;
                case 2: t.DoComplete(); break;
                case 3: t.DoRestart(true); break;
                case 4: t.DoRewind(true); break;
            }
        }
        return n;
    }

    /// <summary>A destroyed object's tweens die with it, without callbacks.</summary>
    internal void OnDestroyed(EngineObject o)
    {
        for (int i = 0; i < m_Running.Count; i++)
        {
            var t = m_Running[i];
            if (t.m_Active && t.m_Parent == null && ReferenceEquals(t.m_TargetObject, o)) Retire(t, true);
        }
    }
}
