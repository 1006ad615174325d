namespace NitroLane.Engine;

/// <summary>
/// Holds the game's clock still, the way a phone stops a game under a full-screen ad.
///
/// Owners hold and release the pause; several may hold it at once (an ad overlay over a pause window, say)
/// and the world runs again only when the last of them lets go. An owner counts once however often it asks,
/// and only its own release frees it. <see cref="Changed"/> reports the moments the world stops and runs again.
///
/// While the world is paused:
/// - game time stands still: Time.deltaTime and Time.unscaledDeltaTime are 0 and Time.time and
///   Time.unscaledTime do not move, so timers, timed waits, particles, camera blends and pool culling stand;
/// - physics takes no step;
/// - updates, physics-step and late updates, routines and first-frame calls run only for components under an
///   object carrying <see cref="RunWhilePaused"/>, and tweens advance only when their target is under one
///   (on real time); everything else simply waits, so nothing of the game catches up afterwards;
/// - the event system still routes the pointer, so such an overlay's buttons work; it must cover what lies
///   beneath, which then gets no clicks;
/// - Time.realDeltaTime is still the frame's step, for what runs during a pause.
/// A pause taken or released in the middle of a frame acts from that point of the frame on.
/// </summary>
public sealed class WorldPause
{
    readonly List<object> m_Holders = new(4);

    internal WorldPause() { }

    public bool IsPaused => m_Holders.Count > 0;

    public int HolderCount => m_Holders.Count;

    /// <summary>True when the world stopped, false when it runs again.</summary>
    public event Action<bool>? Changed;

    public bool IsHeldBy(object? owner) => owner != null && m_Holders.Contains(owner);

    /// <summary>Stops the world on behalf of <paramref name="owner"/>; false when it already held the pause.</summary>
    public bool Hold(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (m_Holders.Contains(owner)) return false;
        m_Holders.Add(owner);
        if (m_Holders.Count == 1) Notify(true);
        return true;
    }

    /// <summary>Drops <paramref name="owner"/>'s hold; false when it held none. The world runs when no hold is left.</summary>
    public bool Release(object? owner)
    {
        if (owner == null || !m_Holders.Remove(owner)) return false;
        if (m_Holders.Count == 0) Notify(false);
        return true;
    }

    void Notify(bool paused)
    {
        var handlers = Changed;
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(paused); }
            catch (Exception e) { Log.Error($"a world-pause listener failed: {e}"); }
        }
    }

    /// <summary>The object, or one above it, carries <see cref="RunWhilePaused"/>.</summary>
    public static bool RunsWhilePaused(GameObject? go)
    {
        for (Transform? t = go?.transform; t != null; t = t.m_Parent)
        {
            var comps = t.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RunWhilePaused m && !m.m_Destroyed) return true;
        }
        return false;
    }

    internal static bool RunsWhilePaused(Component? c) => c != null && RunsWhilePaused(c.m_GameObject);

    /// <summary>The object a tween animates: its target, or for a sequence the first target inside it.</summary>
    internal static GameObject? TargetObject(Tween t)
    {
        switch (t.m_TargetObject)
        {
            case GameObject go: return go;
            case Component c: return c.m_GameObject;
        }
        if (t is Sequence s)
            for (int i = 0; i < s.ChildCount; i++)
            {
                var child = s.ChildAt(i);
                var go = child != null ? TargetObject(child) : null;
                if (go != null) return go;
            }
        return null;
    }
}
