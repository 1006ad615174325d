namespace NitroLane;

/// <summary>
/// The texts of numbers that change every frame (speed, time left, distance), made once per value and reused,
/// so the HUD builds no string per frame once a run has shown its values.
/// </summary>
internal sealed class NumberTextCache
{
    readonly Dictionary<int, string> m_Texts = new();
    readonly Func<int, string> m_Make;
    readonly int m_Limit;

    public NumberTextCache(Func<int, string> make, int limit = 1 << 17)
    {
        m_Make = make;
        m_Limit = limit;
    }

    public int Count => m_Texts.Count;

    /// <summary>
    /// Makes the texts of 0 to <paramref name="last"/> now (while a scene loads), with room for all of them,
    /// so showing any of those values later builds nothing.
    /// </summary>
    public void Prefill(int last)
    {
        last = Math.Min(last, m_Limit - 1);
        if (last < 0) return;
        m_Texts.EnsureCapacity(last + 1);
        for (int k = 0; k <= last; k++) Get(k);
    }

    public string Get(int key)
    {
        if (m_Texts.TryGetValue(key, out var s)) return s;
        // A bound keeps a very long session from growing the table without end.
        if (m_Texts.Count >= m_Limit) m_Texts.Clear();
        s = m_Make(key);
        m_Texts[key] = s;
        return s;
    }
}
