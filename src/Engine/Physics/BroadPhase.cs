using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Colliders sorted by the low z of their bounds (the road runs along +z, so a query window in z is short).
/// Colliders longer than <see cref="SmallSpan"/> in z sit in a separate list that every query walks.
/// The sorted order is repaired by an insertion sort before a query, cheap because it is nearly sorted.
/// A removal leaves a hole that the next repair closes, so retiring many colliders at once (a road piece
/// with its items going back to the pool) costs one pass over the list, not one pass each.
/// The sorted ones keep a copy of their bounds beside them, so sorting and querying walk one array instead of
/// visiting every collider object, which on a long road no longer sit in the cache.
/// </summary>
internal sealed class BroadPhase
{
    const float SmallSpan = 64f;

    struct Entry
    {
        public Vector3 Min, Max; // the collider's bounds when it was last added or updated
        public Collider C;       // none for a hole
    }

    // A removal leaves a hole (none) and asks for a sort; sorting compacts first, so Sort and Query never meet one.
    Entry[] m_Small = new Entry[256];
    int m_SmallCount;
    int m_Holes;
    // The long ones, every query's to walk: also with their bounds beside them.
    Entry[] m_Big = new Entry[32];
    int m_BigCount;
    bool m_NeedsSort;
    float m_MaxSmallSpan; // longest z extent among the sorted ones, bounds how far back a query looks

    public int Count => m_SmallCount - m_Holes + m_BigCount;

    public void Add(Collider c)
    {
        if (c.m_Shape.Max.Z - c.m_Shape.Min.Z > SmallSpan)
        {
            c.m_BroadBig = true;
            c.m_BroadIndex = m_BigCount;
            if (m_BigCount == m_Big.Length) Array.Resize(ref m_Big, m_Big.Length * 2);
            m_Big[m_BigCount++] = new Entry { Min = c.m_Shape.Min, Max = c.m_Shape.Max, C = c };
            return;
        }
        if (m_SmallCount == m_Small.Length && m_Holes > 0) Compact();
        if (m_SmallCount == m_Small.Length) Array.Resize(ref m_Small, m_Small.Length * 2);
        c.m_BroadBig = false;
        c.m_BroadIndex = m_SmallCount;
        m_Small[m_SmallCount++] = new Entry { Min = c.m_Shape.Min, Max = c.m_Shape.Max, C = c };
        m_NeedsSort = true;
    }

    public void Remove(Collider c)
    {
        int i = c.m_BroadIndex;
        if (i < 0) return;
        if (c.m_BroadBig)
        {
            int last = --m_BigCount;
            m_Big[i] = m_Big[last];
            m_Big[i].C.m_BroadIndex = i;
            m_Big[last] = default;
        }
        else
        {
            m_Small[i].C = null!;
            m_Holes++;
            m_NeedsSort = true;
        }
        c.m_BroadIndex = -1;
    }

    /// <summary>Call after the collider's shape changed.</summary>
    public void Updated(Collider c)
    {
        bool big = c.m_Shape.Max.Z - c.m_Shape.Min.Z > SmallSpan;
        if (big != c.m_BroadBig)
        {
            Remove(c);
            Add(c);
        }
        else if (!big)
        {
            ref var e = ref m_Small[c.m_BroadIndex];
            e.Min = c.m_Shape.Min;
            e.Max = c.m_Shape.Max;
            m_NeedsSort = true;
        }
        else
        {
            ref var e = ref m_Big[c.m_BroadIndex];
            e.Min = c.m_Shape.Min;
            e.Max = c.m_Shape.Max;
        }
    }

    /// <summary>Closes the holes left by removals, keeping the order of the rest.</summary>
    void Compact()
    {
        var a = m_Small;
        int w = 0;
        for (int r = 0; r < m_SmallCount; r++)
        {
            if (a[r].C == null) continue;
            if (w != r)
            {
                a[w] = a[r];
                a[w].C.m_BroadIndex = w;
            }
            w++;
        }
        for (int k = w; k < m_SmallCount; k++) a[k] = default;
        m_SmallCount = w;
        m_Holes = 0;
    }

    void Sort()
    {
        m_NeedsSort = false;
        if (m_Holes > 0) Compact();
        var a = m_Small;
        float span = m_SmallCount > 0 ? a[0].Max.Z - a[0].Min.Z : 0f;
        for (int i = 1; i < m_SmallCount; i++)
        {
            float key = a[i].Min.Z;
            float len = a[i].Max.Z - key;
            if (len > span) span = len;
            // Most are in place already: only one that sits lower than the one before it is moved.
            if (a[i - 1].Min.Z <= key) continue;
            var e = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].Min.Z > key)
            {
                a[j + 1] = a[j];
                a[j + 1].C.m_BroadIndex = j + 1;
                j--;
            }
            a[j + 1] = e;
            e.C.m_BroadIndex = j + 1;
        }
        m_MaxSmallSpan = span;
    }

    /// <summary>Adds to <paramref name="into"/> every collider whose bounds meet the box.</summary>
    public void Query(Vector3 min, Vector3 max, ColliderBuffer into)
    {
        if (m_NeedsSort) Sort();
        var big = m_Big;
        for (int i = 0; i < m_BigCount; i++)
        {
            ref readonly var e = ref big[i];
            if (WorldShape.AabbOverlap(min, max, e.Min, e.Max)) into.Add(e.C);
        }
        var a = m_Small;
        int n = m_SmallCount;
        float from = min.Z - m_MaxSmallSpan;
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (a[mid].Min.Z < from) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo; i < n; i++)
        {
            ref readonly var e = ref a[i];
            if (e.Min.Z > max.Z) break;
            if (WorldShape.AabbOverlap(min, max, e.Min, e.Max)) into.Add(e.C);
        }
    }
}
