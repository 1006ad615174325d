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
