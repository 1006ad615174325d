using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Colliders sorted by the low z of their bounds (the road runs along +z, so a query window in z is short).
/// Colliders longer than <see cref="SmallSpan"/> in z sit in a separate list that every query walks.
/// The sorted order is repaired by an insertion sort before a query, cheap because it is nearly sorted.
/// A removal leaves a hole that the next repair closes, so retiring many colliders at once (a road piece
/// with its items going back to the pool) costs one pass over the list, not one pass each.
/// </summary>
internal sealed class BroadPhase
{
    const float SmallSpan = 64f;

    // A removal leaves a hole (none) and asks for a sort; sorting compacts first, so Sort and Query never meet one.
    Collider[] m_Small = new Collider[256];
    int m_SmallCount;
    int m_Holes;
    readonly List<Collider> m_Big = new(32);
    bool m_NeedsSort;
    float m_MaxSmallSpan; // longest z extent among the sorted ones, bounds how far back a query looks

    public int Count => m_SmallCount - m_Holes + m_Big.Count;

    public void Add(Collider c)
    {
        if (c.m_Shape.Max.Z - c.m_Shape.Min.Z > SmallSpan)
        {
            c.m_BroadBig = true;
            c.m_BroadIndex = m_Big.Count;
            m_Big.Add(c);
            return;
        }
        if (m_SmallCount == m_Small.Length && m_Holes > 0) Compact();
        if (m_SmallCount == m_Small.Length) Array.Resize(ref m_Small, m_Small.Length * 2);
        c.m_BroadBig = false;
        c.m_BroadIndex = m_SmallCount;
        m_Small[m_SmallCount++] = c;
        m_NeedsSort = true;
    }

    public void Remove(Collider c)
    {
        int i = c.m_BroadIndex;
        if (i < 0) return;
        if (c.m_BroadBig)
        {
            int last = m_Big.Count - 1;
            var moved = m_Big[last];
            m_Big[i] = moved;
            moved.m_BroadIndex = i;
            m_Big.RemoveAt(last);
        }
        else
        {
            m_Small[i] = null!;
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
        else if (!big) m_NeedsSort = true;
    }

    /// <summary>Closes the holes left by removals, keeping the order of the rest.</summary>
    void Compact()
    {
        var a = m_Small;
        int w = 0;
        for (int r = 0; r < m_SmallCount; r++)
        {
            var c = a[r];
            if (c == null) continue;
            a[w] = c;
            c.m_BroadIndex = w;
            w++;
        }
        for (int k = w; k < m_SmallCount; k++) a[k] = null!;
        m_SmallCount = w;
        m_Holes = 0;
    }

    void Sort()
    {
        m_NeedsSort = false;
        if (m_Holes > 0) Compact();
        var a = m_Small;
        float span = m_SmallCount > 0 ? a[0].m_Shape.Max.Z - a[0].m_Shape.Min.Z : 0f;
        for (int i = 1; i < m_SmallCount; i++)
        {
            var c = a[i];
            float key = c.m_Shape.Min.Z;
            float len = c.m_Shape.Max.Z - key;
            if (len > span) span = len;
            int j = i - 1;
            while (j >= 0 && a[j].m_Shape.Min.Z > key)
            {
                a[j + 1] = a[j];
                a[j + 1].m_BroadIndex = j + 1;
                j--;
            }
            a[j + 1] = c;
            c.m_BroadIndex = j + 1;
        }
        m_MaxSmallSpan = span;
    }

    /// <summary>Adds to <paramref name="into"/> every collider whose bounds meet the box.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into)
    {
        if (m_NeedsSort) Sort();
        for (int i = 0; i < m_Big.Count; i++)
        {
            var c = m_Big[i];
            if (WorldShape.AabbOverlap(min, max, c.m_Shape.Min, c.m_Shape.Max)) into.Add(c);
        }
        var a = m_Small;
        int n = m_SmallCount;
        float from = min.Z - m_MaxSmallSpan;
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (a[mid].m_Shape.Min.Z < from) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo; i < n; i++)
        {
            var c = a[i];
            if (c.m_Shape.Min.Z > max.Z) break;
            if (WorldShape.AabbOverlap(min, max, c.m_Shape.Min, c.m_Shape.Max)) into.Add(c);
        }
    }
}
