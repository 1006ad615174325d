/*
 * Sizes and positions active, non-ignored child rects as a uniform grid. GetPreferredSize and
 * Arrange both collect the children afresh and share Columns and Span, so measuring and placing
 * follow the same rules. A snapshot of the settings lets the layout system detect edits.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Places the active children in cells of one size, row by row from the top; <see cref="constraintCount"/>
/// cells a row, or as many as the width holds when it is 0. The block of cells sits within the padding as
/// <see cref="childAlignment"/> says.
/// </summary>
public class GridLayoutGroup : UIBehaviour, ILayoutGroup
{
    public RectOffset padding = new();
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Cells a row; 0 fits as many as the width holds (at least one).</summary>
    public int constraintCount;

    readonly List<RectTransform> m_Kids = new();

    (int, int, int, int, Vector2, Vector2, TextAnchor, int) m_Kept;

    (int, int, int, int, Vector2, Vector2, TextAnchor, int) Settings =>
        (padding.left, padding.right, padding.top, padding.bottom, cellSize, spacing, childAlignment, constraintCount);
    /// <summary>
    /// The padding is kept as four numbers, not as a reference, so editing the same RectOffset in
    /// place still shows as a change.
    /// </summary>
    internal override void KeepLayoutSettings() => m_Kept = Settings;
    internal override bool LayoutSettingsChanged() => m_Kept != Settings;

    void CollectKids()
    {
        m_Kids.Clear();
        var ch = transform.m_Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform rt && rt.gameObject.m_ActiveInHierarchy && !LayoutUtility.Ignored(rt)) m_Kids.Add(rt);
    }

    int Columns(int count)
    {
        if (constraintCount > 0) return constraintCount;
        float inner = rectTransform.rect.width - padding.horizontal;
        // One gap is added because n cells have only n - 1 gaps: an inner width of 320 with cells
        // of 100 and gaps of 10 gives 330 / 110 = 3.
        int fit = (int)MathF.Floor((inner + spacing.X) / MathF.Max(1e-3f, cellSize.X + spacing.X));
        // Never below 1, as the row counts divide by this.
        return Math.Max(1, Math.Min(fit, Math.Max(1, count)));
    }

    static float Span(int cells, float cell, float gap) => cells <= 0 ? 0 : cells * cell + (cells - 1) * gap;

    public float GetPreferredSize(int axis)
    {
        UI.NoteSettingsRead(this);
        CollectKids();
        int n = m_Kids.Count, cols = Columns(n);
        // A fixed column count reserves its full width even with fewer children; otherwise the
        // result depends on the rect's current width.
        if (axis == 0) return padding.horizontal + Span(constraintCount > 0 ? constraintCount : Math.Min(cols, n), cellSize.X, spacing.X);
        // Rounds up: 7 children in 3 columns make 3 rows, and no children make 0.
        int rows = (n + cols - 1) / cols;
        return padding.vertical + Span(rows, cellSize.Y, spacing.Y);
    }

    void ILayoutGroup.Arrange()
    {
        UI.NoteSettingsRead(this);
        CollectKids();
        int n = m_Kids.Count;
        if (n == 0) return;
        int cols = Columns(n), rows = (n + cols - 1) / cols;
        var r = rectTransform.rect;
        float blockW = Span(Math.Min(cols, n), cellSize.X, spacing.X), blockH = Span(rows, cellSize.Y, spacing.Y);
        float alignX = (int)childAlignment % 3 * 0.5f, alignY = (int)childAlignment / 3 * 0.5f;
        // Clamping the spare width at 0 keeps an oversized block at the left padding whatever the
        // alignment.
        float left0 = padding.left + MathF.Max(0, r.width - padding.horizontal - blockW) * alignX;
        float top0 = padding.top + MathF.Max(0, r.height - padding.vertical - blockH) * alignY;
        // Anchored to the parent's top-left corner, so distances downward become negative y.
        var anchor = new Vector2(0, 1);
        for (int i = 0; i < n; i++)
        {
            var kid = m_Kids[i];
            float left = left0 + i % cols * (cellSize.X + spacing.X);
            float top = top0 + i / cols * (cellSize.Y + spacing.Y);
            var pv = kid.pivot;
            // The position is that of the pivot: a 100 by 100 cell at left 110, top 0 with a
            // centred pivot goes to (160, -50).
            kid.SetLayout(anchor, anchor, pv, new Vector2(left + cellSize.X * pv.X, -(top + cellSize.Y * (1 - pv.Y))), cellSize);
        }
    }
}
