namespace NitroLane.Engine;

// Destruction: requested at any time, done at the one flush point at the end of the frame.
public sealed partial class World
{

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj.m_DestroyRequested) return;
        obj.m_DestroyRequested = true;
        m_DestroyQueue.Add(obj);
    }

    /// <summary>The one point of the frame where destructions take effect.</summary>
    void FlushDestroyed()
    {
        for (int guard = 0; guard < 16 && m_DestroyQueue.Count > 0; guard++)
        {
            m_DestroySwap.Clear();
            m_DestroySwap.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var obj in m_DestroySwap)
            {
                if (obj is GameObject go) DestroyNow(go);
                else if (obj is Component c) DestroyComponentNow(c);
            }
        }
        m_DestroySwap.Clear();
        if (m_ListsNeedCompaction) CompactLists();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.m_Destroyed) return;
        if (go.m_PoolInstance)
        {
            go.m_PoolInstance = false;
            PoolInstancesDestroyed++;
        }
        // A pool-made instance whose graph is whole is kept for its template's next copy, once destroyed.
        var keep = go.m_Recycle;
        if (keep != null && (!Recycler.Wants(keep) || !keep.Intact())) keep = null;
        if (go.m_ActiveInHierarchy)
        {
            go.m_ActiveSelf = false;
            SetHierarchyActive(go, false);
        }
        var children = go.transform.m_Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyNow(children[i].gameObject);
        }
        // The components as they are now: one added by a destroy callback is not finished here, as before
        // (nothing leaves the list until the flush, so walking it by index needs no copy).
        var comps = go.m_Components;
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) FinishComponent(comps[i]);
        var p = go.transform.m_Parent;
        if (p != null) p.m_Children.Remove(go.transform);
        else DetachRoot(go);
        go.transform.m_Parent = null;
        go.m_Destroyed = true;
        go.m_Scene = null;
        Tweening.OnDestroyed(go);
        if (keep != null) Recycler.Put(keep);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.m_Destroyed || c.m_GameObject == null) return;
        if (c is Transform)
        {
            Log.Error($"a transform cannot be destroyed on its own; destroy '{c.name}' instead");
            return;
        }
        if (c is ScriptComponent s && s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = false;
            Guard(s, "OnDisable", static x => x.CallOnDisable());
            Routines.StopAll(s);
        }
        FinishComponent(c);
        var go = c.m_GameObject;
        go.m_Components.Remove(c);
        go.m_HitRoles = 0;
        for (int i = 0; i < go.m_Components.Count; i++) go.m_HitRoles |= go.m_Components[i].m_HitRole;
        c.m_GameObject.NoteUIStructureChange(c);
    }

    void FinishComponent(Component c)
    {
        if (c.m_Destroyed) return;
        if (c is ScriptComponent s)
        {
            Routines.StopAll(s);
            if (s.m_Awoken) Guard(s, "OnDestroy", static x => x.CallOnDestroy());
            m_ListsNeedCompaction = true;
        }
        try { c.OnFinalDestroy(); }
        catch (Exception e) { Log.Error($"destroying {c.GetType().Name} failed: {e}"); }
        ReleaseFromSubsystems(c);
        c.m_Destroyed = true;
    }

    // Every subsystem that keeps hold of components lets go of a destroyed one here.
    void ReleaseFromSubsystems(Component c)
    {
        if (c is Collider col) col.m_Physics?.Unregister(col);
        Tweening.OnDestroyed(c);
        Timers.OnDestroyed(c);
        UI.OnComponentDestroyed(c);
    }

    void CompactLists()
    {
        m_ListsNeedCompaction = false;
        m_Updates.RemoveAll(static s => s.m_Destroyed);
        m_FixedUpdates.RemoveAll(static s => s.m_Destroyed);
        m_LateUpdates.RemoveAll(static s => s.m_Destroyed);
        m_Guis.RemoveAll(static s => s.m_Destroyed);
    }
}
