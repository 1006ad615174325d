/*
 * Runs iterator bodies cooperatively: a new body advances at once to its first yield, and the
 * yielded value becomes a wait that later Update passes test with Ready before calling Advance
 * again. Ended routines stay in m_Active as dead entries until Compact moves them to a pool, so
 * indexes hold while bodies start and stop routines mid-pass. Since Routine objects are reused, a
 * reference to one identifies a run only together with its generation, which Begin raises.
 */
using System.Collections;

namespace NitroLane.Engine;

/// <summary>Steps the routines of one world: after the updates, and again at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    public enum Phase { Frame, EndOfFrame }

    readonly World m_World;
    readonly List<Routine> m_Active = new(64);
    readonly Stack<Routine> m_Free = new();
    /// <summary>
    /// Ended routines still listed in m_Active; Kill raises it and Compact resets it.
    /// </summary>
    int m_DeadCount;

    internal RoutineScheduler(World world) => m_World = world;

    public int Count => m_Active.Count - m_DeadCount;

    internal Coroutine Start(ScriptComponent owner, IEnumerator body)
    {
        var r = Launch(owner, body);
        var handle = new Coroutine { m_Routine = r, m_Generation = r.Generation };
        // The body runs up to its first wait at once.
        Advance(r, Phase.Frame);
        return handle;
    }

    /// <summary>As <see cref="Start"/> without a handle: for routines nobody but their owner stops.</summary>
    internal void Run(ScriptComponent owner, IEnumerator body) => Advance(Launch(owner, body), Phase.Frame);

    Routine Launch(ScriptComponent owner, IEnumerator body)
    {
        var r = m_Free.Count > 0 ? m_Free.Pop() : new Routine();
        r.Begin(owner, body);
        m_Active.Add(r);
        return r;
    }

    internal void Stop(Coroutine? c)
    {
        // A handle kept after its routine was pooled and begun again holds an older generation, so
        // it can't stop the new run.
        if (c?.m_Routine != null && c.m_Routine.Generation == c.m_Generation) Kill(c.m_Routine);
    }

    internal void Stop(ScriptComponent owner, IEnumerator body)
    {
        // Kill only marks the entry and leaves the list itself alone, so it may run inside this
        // foreach.
        foreach (var r in m_Active)
            if (r.Alive && r.Owner == (object)owner && ReferenceEquals(r.Body, body)) Kill(r);
    }

    internal void StopAll(ScriptComponent owner)
    {
        if (m_Active.Count == m_DeadCount) return;
        for (int i = 0; i < m_Active.Count; i++)
        {
            var r = m_Active[i];
            if (r.Alive && ReferenceEquals(r.Owner, owner)) Kill(r);
        }
    }

    void Kill(Routine r)
    {
        // Keeps a second stop from counting the same entry twice in m_DeadCount.
        if (!r.Alive) return;
        r.End();
        m_DeadCount++;
    }

    internal void Update(Phase phase)
    {
        int frame = m_World.Clock.FrameCount;
        var pause = m_World.Pause;
        int count = m_Active.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var r = m_Active[i];
            if (!r.Alive) continue;
            // A held routine isn't tested at all, so its condition is not called during the pause.
            if (pause.IsPaused && !WorldPause.RunsWhilePaused(r.Owner)) continue;
            if (Ready(r, phase, frame)) Advance(r, phase);
        }
        // Compacts once at least half the entries are dead: 2 of 5 stay (4 < 5), 3 of 5 go (6 >=
        // 5).
        if (m_DeadCount > 0 && m_DeadCount * 2 >= m_Active.Count) Compact();
    }

    /// <summary>
    /// Frame waits compare stamps: a NextFrame wait set in frame 10 passes from frame 11, while an
    /// EndOfFrame wait set in frame 10's update passes at that same frame's end.
    /// </summary>
    bool Ready(Routine r, Phase phase, int frame)
    {
        var clock = m_World.Clock;
        switch (r.Kind)
        {
            case Routine.Wait.EndOfFrame: return phase == Phase.EndOfFrame && r.FrameStamp <= frame;
            case Routine.Wait.NextFrame: return phase == Phase.Frame && r.FrameStamp < frame;
            case Routine.Wait.Time: return phase == Phase.Frame && clock.Time >= r.WakeAt;
            case Routine.Wait.Realtime: return phase == Phase.Frame && clock.UnscaledTime >= r.WakeAt;
            case Routine.Wait.Until: return phase == Phase.Frame && r.FrameStamp < frame && r.Condition!();
            case Routine.Wait.While: return phase == Phase.Frame && r.FrameStamp < frame && !r.Condition!();
            case Routine.Wait.Nested:
                // A changed generation means the inner run ended and its object was reused, which
                // counts as finished too.
                return phase == Phase.Frame && (r.Inner == null || !r.Inner.Alive || r.Inner.Generation != r.InnerGeneration);
            case Routine.Wait.Awaitable: return phase == Phase.Frame && r.Awaitable!.IsDone;
        }
        return false;
    }

    void Advance(Routine r, Phase phase)
    {
        // Its own wait condition (or awaitable) may have stopped it just now: a stopped routine has no body left to run.
        if (!r.Alive) return;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // The body may have stopped itself before throwing, and End clears Owner, hence the
            // null check.
            Log.Error($"routine of {r.Owner?.GetType().Name} failed: {e}");
            more = false;
        }
        if (!r.Alive) return; // stopped from inside its own body
        if (!more)
        {
            Kill(r);
            return;
        }
        var clock = m_World.Clock;
        int frame = clock.FrameCount;
        r.FrameStamp = frame;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = Routine.Wait.NextFrame;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.Wait.EndOfFrame;
                // Asked for during the end-of-frame pass itself: the next frame's end.
                if (phase == Phase.EndOfFrame) r.FrameStamp = frame + 1;
                break;
            case WaitForSeconds w:
                r.Kind = Routine.Wait.Time;
                r.WakeAt = clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.Wait.Realtime;
                r.WakeAt = clock.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                r.Kind = Routine.Wait.Until;
                r.Condition = w.Condition;
                break;
            case WaitWhile w:
                r.Kind = Routine.Wait.While;
                r.Condition = w.Condition;
                break;
            case Coroutine c:
                r.Kind = Routine.Wait.Nested;
                r.Inner = c.m_Routine;
                r.InnerGeneration = c.m_Generation;
                break;
            case IEnumerator nested:
            {
                r.Kind = Routine.Wait.Nested;
                // Nobody else holds the inner routine: it needs no handle, only its generation.
                var inner = Launch(r.Owner, nested);
                int generation = inner.Generation;
                // The inner routine is listed after the outer one, so if its body ends during a
                // pass, the outer was already tested and resumes in the next Frame pass.
                Advance(inner, Phase.Frame);
                r.Inner = inner;
                r.InnerGeneration = generation;
                break;
            }
            case IAwaitable a:
                r.Kind = Routine.Wait.Awaitable;
                r.Awaitable = a;
                break;
            default:
                // Any other yielded value, such as a number, waits one frame like null.
                r.Kind = Routine.Wait.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Slides live routines down in order and pools the dead. This shifts indexes, so Update calls
    /// it only after its loop.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int i = 0; i < m_Active.Count; i++)
        {
            var r = m_Active[i];
            if (r.Alive) m_Active[w++] = r;
            else m_Free.Push(r);
        }
        m_Active.RemoveRange(w, m_Active.Count - w);
        m_DeadCount = 0;
    }
}
