using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// The pointer's last hit test and what it read, so that a pointer standing still over a UI where nothing
/// changed is not tested again: the same point, the same change counter, the same root canvases in the same
/// order (with the same space above each), and in each root's kept draw walk the same transform versions and
/// the same enabled, raycast-target and blocking flags. Without a current draw walk (nothing drawn yet, or the
/// structure changed since the last draw) nothing is kept and the test runs.
/// </summary>
internal sealed class KeptHitTest
{
    readonly List<Canvas> m_Roots = new();
    readonly List<Matrix4x4> m_RootParents = new();
    readonly List<int> m_Versions = new();
    readonly List<byte> m_Flags = new();
    bool m_Kept;
    Vector2 m_Point;
    int m_Changes;
    GameObject? m_Hit;

    /// <summary>Hit tests run in full and answered from the kept one (for tests and the bench).</summary>
    internal int Tests, Kept;

    internal GameObject? Raycast(UISystem ui, Vector2 point)
    {
        if (m_Kept && point == m_Point && ui.ChangeCount == m_Changes && Holds(ui))
        {
            Kept++;
            return m_Hit;
        }
        Tests++;
        int before = ui.ChangeCount;
        var hit = ui.Raycast(point);
        // A test that moved something (a rect taking in a direct write) may not be repeated from memory.
        m_Kept = ui.ChangeCount == before && Keep(ui);
        m_Point = point;
        m_Changes = ui.ChangeCount;
        m_Hit = hit;
        return hit;
    }

    /// <summary>Forgets the kept answer when it names an object that is going away.</summary>
    internal void Forget(GameObject go)
    {
        if (m_Hit != go) return;
        m_Kept = false;
        m_Hit = null;
    }

    bool Keep(UISystem ui)
    {
        m_Roots.Clear();
        m_RootParents.Clear();
        m_Versions.Clear();
        m_Flags.Clear();
        var roots = ui.RootCanvases;
        int structure = ui.StructureCount;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            var walk = c.m_Walk;
            if (walk == null || !walk.IsCurrent(c.transform, structure)) return false;
            m_Roots.Add(c);
            m_RootParents.Add(c.transform.m_Parent?.localToWorldMatrix ?? Matrix4x4.Identity);
            walk.KeepHitInputs(m_Versions, m_Flags);
        }
        return true;
    }

    bool Holds(UISystem ui)
    {
        var roots = ui.RootCanvases;
        if (roots.Count != m_Roots.Count) return false;
        int structure = ui.StructureCount, v = 0, f = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (!ReferenceEquals(c, m_Roots[i])) return false;
            var walk = c.m_Walk;
            if (walk == null || !walk.IsCurrent(c.transform, structure)) return false;
            if ((c.transform.m_Parent?.localToWorldMatrix ?? Matrix4x4.Identity) != m_RootParents[i]) return false;
            if (!walk.SameHitInputs(m_Versions, m_Flags, ref v, ref f)) return false;
        }
        return v == m_Versions.Count && f == m_Flags.Count;
    }
}
