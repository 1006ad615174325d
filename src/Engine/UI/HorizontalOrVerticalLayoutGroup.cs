/*
 * Measures and places a container's children in a row or a column, the direction coming from the
 * subclass's MainAxis. GetPreferredSize and Arrange each refill the shared m_Kids list first, so
 * neither depends on the other having run. Measuring recurses into nested groups through
 * LayoutUtility. Arrange sizes the children along the main axis, shares out leftover room, then
 * writes each child's rect with SetLayout.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Places the active children one after another along an axis, from the top-left corner.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : UIBehaviour, ILayoutGroup
{
    public RectOffset padding = new();
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    readonly List<RectTransform> m_Kids = new();
    /// <summary>
    /// Scratch for Arrange that only grows; entries past the current child count are stale.
    /// </summary>
    float[] m_Sizes = new float[8];

    /// <summary>
    /// Must be 0 (x) or 1 (y), because Arrange derives the cross axis as 1 - MainAxis.
    /// </summary>
    protected abstract int MainAxis { get; }

    (int, int, int, int, float, TextAnchor, int) m_Kept;

    (int, int, int, int, float, TextAnchor, int) Settings => (padding.left, padding.right, padding.top, padding.bottom, spacing, childAlignment,
        (childControlWidth ? 1 : 0) | (childControlHeight ? 2 : 0) | (childForceExpandWidth ? 4 : 0) | (childForceExpandHeight ? 8 : 0));
    internal override void KeepLayoutSettings() => m_Kept = Settings;
    internal override bool LayoutSettingsChanged() => m_Kept != Settings;

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    float PadStart(int axis) => axis == 0 ? padding.left : padding.top;
    float PadTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>
    /// Keeps sibling order, which becomes the placing order; inactive children and those with
    /// ignoreLayout take no slot and no spacing.
    /// </summary>
    void CollectKids()
    {
        m_Kids.Clear();
        var ch = transform.m_Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform rt && rt.gameObject.m_ActiveInHierarchy && !LayoutUtility.Ignored(rt)) m_Kids.Add(rt);
    }

    float ChildSize(RectTransform rt, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(rt, axis) : (axis == 0 ? rt.rect.width : rt.rect.height);

    /// <summary>Padding plus the children (and the spacing between them) along an axis.</summary>
    public float GetPreferredSize(int axis)
    {
        UI.NoteSettingsRead(this);
        CollectKids();
        float total = 0;
        for (int i = 0; i < m_Kids.Count; i++)
        {
            float s = ChildSize(m_Kids[i], axis);
            // Sizes add up along the main axis, while across it the largest child decides. Three
            // children of 50 with spacing 10 and total padding 20 give 150 + 20 + 20 = 190.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && m_Kids.Count > 1) total += spacing * (m_Kids.Count - 1);
        return total + PadTotal(axis);
    }

    /// <summary>Sets every child's anchors (top-left), position and, where controlled, size.</summary>
    void ILayoutGroup.Arrange() => Arrange();

    internal void Arrange()
    {
        UI.NoteSettingsRead(this);
        CollectKids();
        int n = m_Kids.Count;
        if (n == 0) return;
        if (m_Sizes.Length < n) m_Sizes = new float[Math.Max(n, m_Sizes.Length * 2)];
        int main = MainAxis, cross = 1 - main;
        var r = rectTransform.rect;
        float innerMain = (main == 0 ? r.width : r.height) - PadTotal(main);
        float innerCross = (cross == 0 ? r.width : r.height) - PadTotal(cross);
        // The anchor's number encodes column and row: 5 gives 5 % 3 = 2, so alignX is 1 (right),
        // and 5 / 3 = 1, so alignY is 0.5 (middle).
        float alignX = (int)childAlignment % 3 * 0.5f, alignY = (int)childAlignment / 3 * 0.5f;
        float alignMain = main == 0 ? alignX : alignY, alignCross = main == 0 ? alignY : alignX;

        float total = spacing * (n - 1);
        for (int i = 0; i < n; i++) { m_Sizes[i] = ChildSize(m_Kids[i], main); total += m_Sizes[i]; }
        // With inner width 320, spacing 10 and three children of 80, total is 260 and extra is 60:
        // expansion gives each child 20, otherwise centring starts the row 30 further in. When
        // extra is negative the children keep their sizes and run past the end.
        float extra = innerMain - total;
        float slotExtra = 0, pos = PadStart(main);
        if (extra > 0 && Expands(main))
        {
            if (Controls(main)) for (int i = 0; i < n; i++) m_Sizes[i] += extra / n;
            else slotExtra = extra / n;
        }
        else if (extra > 0) pos += extra * alignMain;

        for (int i = 0; i < n; i++)
        {
            var kid = m_Kids[i];
            float sMain = m_Sizes[i];
            float along = pos + slotExtra * alignMain;
            float sCross;
            if (Controls(cross))
                sCross = Expands(cross) ? innerCross : MathF.Min(LayoutUtility.GetPreferredSize(kid, cross), innerCross);
            else sCross = cross == 0 ? kid.rect.width : kid.rect.height;
            float across = PadStart(cross) + (innerCross - sCross) * alignCross;
            float w = main == 0 ? sMain : sCross, h = main == 0 ? sCross : sMain;
            float left = main == 0 ? along : across, top = main == 0 ? across : along;
            var pv = kid.pivot;
            var anchor = new Vector2(0, 1);
            // The anchor is the parent's top-left corner and y points up, so top is negated. Left
            // 10, top 20, size 100 by 40 and a centred pivot give (60, -40).
            kid.SetLayout(anchor, anchor, pv, new Vector2(left + w * pv.X, -(top + h * (1 - pv.Y))), new Vector2(w, h));
            pos += sMain + slotExtra + spacing;
        }
    }
}
