namespace NitroLane.Engine;

// Objects going active and inactive, and the creation, enable, disable and first-frame callbacks that follow.
public sealed partial class World
{

    internal void RefreshActive(GameObject go)
    {
        var p = go.transform.m_Parent;
        bool parentActive = p == null ? go.m_Scene != null && !go.m_IsPrototype : p.gameObject.m_ActiveInHierarchy;
        SetHierarchyActive(go, parentActive && go.m_ActiveSelf && !go.m_Destroyed);
    }

    void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.m_PendingActivation)
        {
            // Part of a fresh tree still coming up: its components have heard nothing yet, so going
            // inactive only clears the marks; going active again is left to the fresh pass.
            if (!active) ClearPending(go);
            return;
        }
        if (go.m_ActiveInHierarchy == active) return;
        if (active)
        {
            // The whole subtree counts as active before the first callback, so lookups see all of it.
            MarkFresh(go, true);
            RunFresh(go);
            return;
        }
        go.m_ActiveInHierarchy = false;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed) continue;
            c.OnActiveChanged(active);
            if (c is ScriptComponent s)
            {
                if (active) Activate(s);
                else Deactivate(s);
            }
            if (go.m_ActiveInHierarchy != active) return; // a callback flipped it back
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i].gameObject;
            SetHierarchyActive(ch, active && ch.m_ActiveSelf && !ch.m_Destroyed);
        }
    }

    static void ClearPending(GameObject go)
    {
        go.m_PendingActivation = false;
        go.m_ActiveInHierarchy = false;
        foreach (var ch in go.transform.m_Children) ClearPending(ch.gameObject);
    }

    /// <summary>Marks a fresh subtree active in the hierarchy, without callbacks, so lookups see all of it.</summary>
    static void MarkFresh(GameObject go, bool parentActive)
    {
        bool active = parentActive && go.m_ActiveSelf && !go.m_Destroyed;
        if (!active) return;
        go.m_ActiveInHierarchy = true;
        go.m_PendingActivation = true;
        foreach (var ch in go.transform.m_Children) MarkFresh(ch.gameObject, true);
    }

    /// <summary>Runs the creation callbacks of a marked subtree in hierarchy order.</summary>
    void RunFresh(GameObject go)
    {
        if (!go.m_PendingActivation) return;
        go.m_PendingActivation = false;
        if (!go.m_ActiveInHierarchy) return;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed) continue;
            c.OnActiveChanged(true);
            if (c is ScriptComponent s) Activate(s);
            if (!go.m_ActiveInHierarchy) return;
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) RunFresh(children[i].gameObject);
    }

    bool ParentActive(GameObject go)
    {
        var p = go.transform.m_Parent;
        return p == null ? go.m_Scene != null && !go.m_IsPrototype : p.gameObject.m_ActiveInHierarchy;
    }

    void Activate(ScriptComponent s)
    {
        if (!s.m_Awoken)
        {
            s.m_Awoken = true;
            Guard(s, "Awake", static x => x.CallAwake());
            if (s.m_Destroyed || !s.m_GameObject.m_ActiveInHierarchy) return;
        }
        if (s.m_Enabled && !s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = true;
            Guard(s, "OnEnable", static x => x.CallOnEnable());
            QueueStart(s);
        }
    }

    void Deactivate(ScriptComponent s)
    {
        if (s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = false;
            Guard(s, "OnDisable", static x => x.CallOnDisable());
        }
        Routines.StopAll(s);
    }

    internal void OnScriptEnabledChanged(ScriptComponent s)
    {
        if (s.m_GameObject == null || !s.m_GameObject.m_ActiveInHierarchy || s.m_Destroyed) return;
        if (s.m_Enabled) Activate(s);
        else if (s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = false;
            Guard(s, "OnDisable", static x => x.CallOnDisable());
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnActiveChanged(true);
        if (c is ScriptComponent s) Activate(s);
    }

    void QueueStart(ScriptComponent s)
    {
        if (s.m_Started || s.m_StartQueued) return;
        s.m_StartQueued = true;
        m_PendingStart.Add(s);
    }

    // First-frame callbacks of everything enabled since the last pass, before any of them gets an update.
    void RunPendingStarts()
    {
        // Starts may create objects whose own starts then run in this same pass.
        for (int guard = 0; guard < 16 && m_PendingStart.Count > 0; guard++)
        {
            (m_PendingStart, m_StartSwap) = (m_StartSwap, m_PendingStart);
            var list = m_StartSwap;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                s.m_StartQueued = false;
                if (s.m_Destroyed || s.m_Started) continue;
                if (!s.isActiveAndEnabled)
                {
                    continue; // starts when it is next enabled
                }
                if (Pause.IsPaused && !WorldPause.RunsWhilePaused(s))
                {
                    // Its first frame comes when the world runs again.
                    s.m_StartQueued = true;
                    m_PendingStart.Add(s);
                    continue;
                }
                s.m_Started = true;
                Guard(s, "Start", static x => x.CallStart());
                var cb = s.m_Callbacks;
                if (cb.Update) m_Updates.Add(s);
                if (cb.FixedUpdate) m_FixedUpdates.Add(s);
                if (cb.LateUpdate) m_LateUpdates.Add(s);
                if (cb.OnGUI) m_Guis.Add(s);
            }
            list.Clear();
        }
    }

    static void Guard(ScriptComponent s, string what, Action<ScriptComponent> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{what} of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
    }

    static string SafePath(Component c)
    {
        try { return c.transform?.GetPath() ?? "?"; } catch { return "?"; }
    }
}
