namespace NitroLane.Engine;

/// <summary>
/// The object graph of one pool-made instance, in the order it was copied (depth first, parents before
/// children), kept so the engine can copy its template into the same objects again once the instance
/// is destroyed. Made once, when the instance is first built.
/// </summary>
internal sealed class RecycleRecord
{
    /// <summary>What the instance was made from: its template's document (or the template itself).</summary>
    public readonly object Key;
    public readonly GameObject[] Nodes;
    /// <summary>Index in <see cref="Nodes"/> of each node's parent; -1 for the root.</summary>
    public readonly int[] Parents;

    RecycleRecord(object key, GameObject[] nodes, int[] parents)
    {
        Key = key;
        Nodes = nodes;
        Parents = parents;
    }

    public GameObject Root => Nodes[0];

    /// <summary>The template already copied into the graph ahead (it still reads destroyed), or none.</summary>
    public GameObject? CopiedFrom;

    /// <summary>The record of a freshly copied tree, nodes in copy order.</summary>
    public static RecycleRecord Of(object key, GameObject root)
    {
        int n = Count(root.transform);
        var nodes = new GameObject[n];
        var parents = new int[n];
        int i = 0;
        Fill(root.transform, -1, nodes, parents, ref i);
        return new RecycleRecord(key, nodes, parents);
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.m_Children.Count; i++) n += Count(t.m_Children[i]);
        return n;
    }

    static void Fill(Transform t, int parent, GameObject[] nodes, int[] parents, ref int i)
    {
        int me = i++;
        nodes[me] = t.gameObject;
        parents[me] = parent;
        for (int c = 0; c < t.m_Children.Count; c++) Fill(t.m_Children[c], me, nodes, parents, ref i);
    }

    /// <summary>
    /// Every node is still where it was copied (none moved out of the tree or destroyed on its own), so
    /// destroying the root destroys exactly this graph. Foreign objects parented inside it go with it and
    /// are not kept.
    /// </summary>
    public bool Intact()
    {
        if (Nodes[0].m_Destroyed) return false;
        for (int i = 1; i < Nodes.Length; i++)
        {
            var go = Nodes[i];
            if (go.m_Destroyed || go.transform.m_Parent != Nodes[Parents[i]].transform) return false;
        }
        return true;
    }
}
