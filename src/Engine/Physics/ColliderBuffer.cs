namespace NitroLane.Engine;

/// <summary>
/// A growable list of colliders for the step's scratch lists. Its items are wrapped in a struct, so a store
/// is a plain write: an array of the (unsealed) collider type checks every store against the array's type.
/// </summary>
internal sealed class ColliderBuffer
{
    struct Entry
    {
        public Collider C;
    }

    Entry[] m_Items;
    int m_Count;

    public ColliderBuffer(int capacity) => m_Items = new Entry[Math.Max(4, capacity)];

    public int Count => m_Count;

    public Collider this[int index] => m_Items[index].C;

    public void Add(Collider c)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        m_Items[m_Count++].C = c;
    }

    public void Clear()
    {
        // Cleared so the buffer holds on to no collider that has gone.
        Array.Clear(m_Items, 0, m_Count);
        m_Count = 0;
    }
}
