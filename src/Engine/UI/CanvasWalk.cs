namespace NitroLane.Engine;

/// <summary>
/// The draw walk of one root canvas, kept as a flat list of its active objects in walk order (parents before
/// children, siblings in order), each with its first graphic and the components that fade or clip what is
/// below it. The list is made again only when the UI's structure changed (hierarchy, activation,
/// components); what can change from frame to frame without that (enabled flags, alphas, mask settings,
/// colours, rects) is read on every walk, exactly as a walk of the hierarchy itself would.
/// </summary>
internal sealed class CanvasWalk
{
    struct Node
    {
        public Transform Transform;
        public Graphic? Graphic;
        // This object's canvas groups and masks, in component order: m_Specials[First .. First + Count).
        public int First, Count;
        // Index past this object's subtree.
        public int End;
    }

    Node[] m_Nodes = new Node[16];
    int m_Count;
    readonly List<Component> m_Specials = new();
    Transform? m_Root;
    int m_Structure;

    /// <summary>Times the list was made (for tests).</summary>
    internal int Builds { get; private set; }

    internal void Draw(Transform root, int structure, in PaintContext ctx)
    {
        if (m_Root != root || m_Structure != structure || m_Count == 0) Build(root, structure);
        if (m_Count > 0) Walk(0, ctx, false, default);
    }

    /// <summary>Whether the list is the one of this root as its structure stands now.</summary>
    internal bool IsCurrent(Transform root, int structure) => m_Root == root && m_Structure == structure && m_Count > 0;

    /// <summary>
    /// Writes down what a pointer hit test of this tree reads beyond the change counter: every object's
    /// transform version (a move of any ancestor inside the tree bumps its own), its graphic's enabled and
    /// raycast-target flags, and the enabled and blocking flags of its canvas groups and masks.
    /// </summary>
    internal void KeepHitInputs(List<int> versions, List<byte> flags)
    {
        for (int i = 0; i < m_Count; i++)
        {
            ref readonly var n = ref m_Nodes[i];
            versions.Add(n.Transform.m_Version);
            flags.Add(GraphicFlags(n.Graphic));
            for (int k = n.First, end = n.First + n.Count; k < end; k++) flags.Add(SpecialFlags(m_Specials[k]));
        }
    }

    /// <summary>Whether what <see cref="KeepHitInputs"/> wrote from index <paramref name="v"/> and <paramref name="f"/> still holds; moves both on.</summary>
    internal bool SameHitInputs(List<int> versions, List<byte> flags, ref int v, ref int f)
    {
        for (int i = 0; i < m_Count; i++)
        {
            ref readonly var n = ref m_Nodes[i];
            if (v >= versions.Count || versions[v++] != n.Transform.m_Version) return false;
            if (f >= flags.Count || flags[f++] != GraphicFlags(n.Graphic)) return false;
            for (int k = n.First, end = n.First + n.Count; k < end; k++)
                if (f >= flags.Count || flags[f++] != SpecialFlags(m_Specials[k])) return false;
        }
        return true;
    }

    static byte GraphicFlags(Graphic? g) =>
        g == null ? (byte)0 : (byte)(1 | (g.m_Enabled ? 2 : 0) | (g.raycastTarget ? 4 : 0) | (g.m_Destroyed ? 8 : 0));

    static byte SpecialFlags(Component c) =>
        (byte)((((Behaviour)c).m_Enabled ? 1 : 0) | (c is CanvasGroup { blocksRaycasts: true } ? 2 : 0) | (c.m_Destroyed ? 4 : 0));

    void Build(Transform root, int structure)
    {
        Builds++;
        m_Root = root;
        m_Structure = structure;
        m_Count = 0;
        m_Specials.Clear();
        Add(root);
    }

    void Add(Transform t)
    {
        var go = t.gameObject;
        if (!go.m_ActiveInHierarchy) return;
        int index = m_Count++;
        if (index == m_Nodes.Length) Array.Resize(ref m_Nodes, m_Nodes.Length * 2);
        Graphic? g = null;
        int first = m_Specials.Count;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed) continue;
            if (c is CanvasGroup or Mask or RectMask2D) m_Specials.Add(c);
            else if (g == null && c is Graphic gr) g = gr;
        }
        m_Nodes[index] = new Node { Transform = t, Graphic = g, First = first, Count = m_Specials.Count - first };
        var ch = t.m_Children;
        for (int i = 0; i < ch.Count; i++) Add(ch[i]);
        m_Nodes[index].End = m_Count;
    }

    void Walk(int index, PaintContext ctx, bool clipped, Rect clip)
    {
        ref readonly var n = ref m_Nodes[index];
        UIBehaviour? mask = null;
        bool showMaskGraphic = true;
        for (int i = n.First, end = n.First + n.Count; i < end; i++)
        {
            switch (m_Specials[i])
            {
                case CanvasGroup cg when cg.m_Enabled && !cg.m_Destroyed:
                    ctx.Alpha = cg.ignoreParentGroups ? cg.alpha : ctx.Alpha * cg.alpha;
                    break;
                case Mask m when m.m_Enabled && !m.m_Destroyed:
                    mask = m;
                    showMaskGraphic = m.showMaskGraphic;
                    break;
                case RectMask2D rm when rm.m_Enabled && !rm.m_Destroyed:
                    mask = rm;
                    break;
            }
        }
        if (ctx.Alpha <= 0f) return;
        var g = n.Graphic;
        if (g != null && g.m_Enabled && !g.m_Destroyed && showMaskGraphic)
        {
            try { g.Paint(ctx); }
            catch (Exception e) { Log.Error($"drawing '{g.name}' failed: {e}"); }
        }
        var t = n.Transform;
        // Counted over all children, active or not, as the hierarchy walk does: a mask over inactive children still clips.
        if (t.m_Children.Count == 0) return;
        bool pushed = false;
        if (mask != null)
        {
            var r = CanvasRenderer.ScreenBounds((RectTransform)t, ctx.ScreenHeight);
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
            if (clip.width <= 0 || clip.height <= 0) return;
            ctx.Painter.PushClip(clip);
            pushed = true;
        }
        int stop = n.End;
        for (int i = index + 1; i < stop; i = m_Nodes[i].End) Walk(i, ctx, clipped, clip);
        if (pushed) ctx.Painter.PopClip();
    }
}
