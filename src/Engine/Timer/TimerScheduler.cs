/*
 * Calls delegates once a duration has passed, or repeatedly when looped, with an optional call
 * each frame until then. Register adds a timer to m_Running; MarkDone only flags it and queues it
 * in m_Done, so a finished timer sits in both until Compact drops it from the list. Update
 * recycles old finished timers, steps the running ones and compacts last. Register reuses what
 * Recycle put in m_Free.
 */
namespace NitroLane.Engine;

/// <summary>
/// The timers of one world, stepped once a frame after the routines. A timer counts from the
/// clock reading at registration, so one registered during a frame's updates starts counting
/// with the next frame. Finished timers are pooled after a short grace period.
/// </summary>
public sealed class TimerScheduler
{
    /// <summary>
    /// A timer marked done after Update in frame 10 leaves m_Running in frame 11's Compact, so
    /// Recycle may take it in frame 12. With 1, it could be handed out again while still listed.
    /// </summary>
    const int ReuseAfterFrames = 2;

    readonly World m_World;
    readonly List<Timer> m_Running = new(128);
    readonly Queue<Timer> m_Done = new(128);
    readonly Stack<Timer> m_Free = new(128);
    int m_OwnedCount;

    internal TimerScheduler(World world) => m_World = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Running.Count; i++) if (!m_Running[i].IsDone) n++;
            return n;
        }
    }

    public int PooledCount => m_Free.Count;

    internal float Now(bool realTime) => realTime ? m_World.Clock.UnscaledTime : m_World.Clock.Time;

    public Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        var t = m_Free.Count > 0 ? m_Free.Pop() : new Timer();
        t.m_Scheduler = this;
        t.m_Duration = MathF.Max(0f, duration);
        t.m_OnComplete = onComplete;
        t.m_OnUpdate = onUpdate;
        // A static method or a capturing closure has no EngineObject as target; this is then null
        // and CallbackTargetDead lets the timer run.
        t.m_CompleteTarget = onComplete?.Target as EngineObject;
        t.m_UpdateTarget = onUpdate?.Target as EngineObject;
        t.m_Looped = isLooped;
        t.m_RealTime = useRealTime;
        t.m_Owner = autoDestroyOwner;
        t.m_HasOwner = autoDestroyOwner is not null;
        t.m_StartTime = Now(useRealTime);
        t.m_PausedAt = -1f;
        t.m_Completed = t.m_Cancelled = false;
        t.m_CreatedFrame = m_World.Clock.FrameCount;
        if (t.m_HasOwner) m_OwnedCount++;
        m_Running.Add(t);
        // Comes after the count and the list were updated, because MarkDone takes the owner off
        // the count again. The caller gets a timer that is already cancelled.
        if (t.OwnerDead) MarkDone(t, cancelled: true);
        return t;
    }

    internal void MarkDone(Timer t, bool cancelled)
    {
        // The first outcome wins; a second pass would lower m_OwnedCount twice and put the same
        // object into the pool twice.
        if (t.m_Completed || t.m_Cancelled) return;
        if (cancelled) t.m_Cancelled = true; else t.m_Completed = true;
        if (t.m_HasOwner) m_OwnedCount--;
        t.m_DoneFrame = m_World.Clock.FrameCount;
        m_Done.Enqueue(t);
    }

    internal void Update()
    {
        int frame = m_World.Clock.FrameCount;
        Recycle(frame);
        // Callbacks may append timers during the loop; the fixed count leaves those for the next
        // frame.
        int n = m_Running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = m_Running[i];
            if (t.m_Completed || t.m_Cancelled) continue;
            if (t.OwnerDead || CallbackTargetDead(t)) { MarkDone(t, cancelled: true); continue; }
            if (t.IsPaused) continue;
            float now = Now(t.m_RealTime);
            float elapsed = now - t.m_StartTime;
            if (t.m_OnUpdate != null)
            {
                Guard(t.m_OnUpdate, MathF.Min(elapsed, t.m_Duration));
                // The update callback may have cancelled the timer or destroyed its owner, and
                // then completion must not run.
                if (t.m_Cancelled || t.OwnerDead) continue;
            }
            if (elapsed < t.m_Duration) continue;
            if (t.m_Looped)
            {
                // Keep the remainder so a looped timer does not drift; at most one firing a frame.
                t.m_StartTime += t.m_Duration;
                // With duration 1 and start 0, now 1.2 moves the start to 1 and carries 0.2 over.
                // At now 3.5 a whole duration is still left, so the start becomes 3.5 and the
                // missed firings are dropped.
                if (now - t.m_StartTime >= t.m_Duration || t.m_Duration <= 0f) t.m_StartTime = now;
            }
            else MarkDone(t, cancelled: false);
            if (t.m_OnComplete != null) Guard(t.m_OnComplete);
        }
        Compact();
    }

    /// <summary>A callback that is a method of a destroyed object must not run.</summary>
    static bool CallbackTargetDead(Timer t) =>
        (t.m_CompleteTarget is { m_Destroyed: true }) || (t.m_UpdateTarget is { m_Destroyed: true });

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Running.Count; r++)
        {
            var t = m_Running[r];
            if (t.m_Completed || t.m_Cancelled) continue;
            if (w != r) m_Running[w] = t;
            w++;
        }
        if (w < m_Running.Count) m_Running.RemoveRange(w, m_Running.Count - w);
    }

    void Recycle(int frame)
    {
        while (m_Done.Count > 0 && frame - m_Done.Peek().m_DoneFrame >= ReuseAfterFrames)
        {
            var t = m_Done.Dequeue();
            t.m_OnComplete = null;
            t.m_OnUpdate = null;
            t.m_CompleteTarget = t.m_UpdateTarget = null;
            t.m_Owner = null;
            m_Free.Push(t);
        }
    }

    internal void CancelAll()
    {
        // Entries are only marked, not removed, so a call from a timer callback does not disturb
        // Update's indices.
        for (int i = 0; i < m_Running.Count; i++) MarkDone(m_Running[i], cancelled: true);
    }

    internal void PauseAll(bool pause)
    {
        for (int i = 0; i < m_Running.Count; i++)
        {
            if (pause) m_Running[i].Pause(); else m_Running[i].Resume();
        }
    }

    /// <summary>An owner's timers are cancelled the moment it is destroyed.</summary>
    internal void OnDestroyed(Component c)
    {
        if (m_OwnedCount == 0) return;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var t = m_Running[i];
            if (t.m_HasOwner && ReferenceEquals(t.m_Owner, c)) MarkDone(t, cancelled: true);
        }
    }

    static void Guard(Action a)
    {
        // A throwing callback is logged, so the other timers still step and Compact still runs.
        try { a(); }
        catch (Exception e) { Log.Error($"timer callback failed: {e}"); }
    }

    static void Guard(Action<float> a, float v)
    {
        try { a(v); }
        catch (Exception e) { Log.Error($"timer update callback failed: {e}"); }
    }
}
