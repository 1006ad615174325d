/*
 * Queues text labels during the OnGUI pass and paints them afterwards. Label only adds an entry to
 * the current world's list; CanvasRenderer.DrawGui clears that list, runs the pass, then calls
 * Draw for each entry in call order. A label queued before the pass is therefore cleared
 * unpainted.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Immediate-mode labels drawn over everything; call from OnGUI. Rects are screen pixels from the top-left.</summary>
public static class GUI
{
    const float DefaultSize = 14f;
    static readonly GUIStyle s_Default = new();

    /// <summary>Multiplies every label's colour.</summary>
    public static Color color { get; set; } = Color.white;

    public static void Label(Rect position, string text) => Label(position, text, s_Default);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var w = World.CurrentOrNull;
        if (w == null) return;
        style ??= s_Default;
        // The tint is multiplied in now, so changing color later affects only labels queued after
        // that.
        w.UI.m_GuiLabels.Add(new GuiLabel
        {
            Rect = position,
            Text = text,
            FontSize = style.fontSize > 0 ? style.fontSize : DefaultSize,
            Color = (style.normal?.textColor ?? Color.white) * color,
            Alignment = style.alignment,
            Bold = style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            Wrap = style.wordWrap,
        });
    }

    /// <summary>
    /// Created on first use in Draw, because a thread-static initializer would run on one thread
    /// only.
    /// </summary>
    [ThreadStatic] static List<Text.TextLine>? s_Lines;

    internal static void Draw(in GuiLabel l, ICanvasPainter p, ITextMeasurer m)
    {
        var lines = s_Lines ??= new List<Text.TextLine>();
        TextLayout.Break(l.Text, l.Wrap ? l.Rect.width : float.PositiveInfinity, l.FontSize, l.Bold, m, lines);
        float lh = m.LineHeight(l.FontSize);
        float block = lines.Count * lh;
        // The anchor splits into column and row: value 5 gives h 2 and v 1, the right edge at
        // middle height.
        int h = (int)l.Alignment % 3, v = (int)l.Alignment / 3;
        // A block taller than the rect spills out evenly when centred: height 20 with a block of
        // 40 starts 10 pixels above.
        float top = l.Rect.y + (v == 0 ? 0 : v == 1 ? (l.Rect.height - block) * 0.5f : l.Rect.height - block);
        for (int i = 0; i < lines.Count; i++)
        {
            var ln = lines[i];
            float x = l.Rect.x + (h == 0 ? 0 : h == 1 ? (l.Rect.width - ln.Width) * 0.5f : l.Rect.width - ln.Width);
            p.DrawText(new TextDraw
            {
                Text = l.Text.AsMemory(ln.Start, ln.Length),
                Position = new Vector2(x, top + i * lh),
                FontSize = l.FontSize,
                Width = ln.Width,
                Color = l.Color,
                Bold = l.Bold,
                Box = l.Rect,
                Alignment = l.Alignment,
            });
        }
    }
}
