using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// A text box. Lines are broken (at spaces, or inside a word too long for a line) only when the text,
/// the box or the style changes; drawing reuses them.
/// </summary>
public class Text : Graphic, ILayoutElement, ITextTarget, ITextSource
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public bool supportRichText = true;

    string ITextTarget.text { get => text; set => text = value ?? ""; }

    // The tree dump reads what a text shows through this.
    string ITextSource.text => text;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    // line cache (runtime)
    readonly List<TextLine> m_Ranges = new();
    readonly List<string> m_Lines = new();
    string? m_CacheText;
    float m_CacheW = float.NaN, m_CacheH = float.NaN;
    int m_CacheKey;
    ITextMeasurer? m_CacheMeasurer;
    float m_UsedSize;

    internal struct TextLine
    {
        public int Start, Length;
        public float Width;
    }

    bool Bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    bool Italic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    ITextMeasurer Measurer => m_GameObject?.World.UI.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var s = text ?? "";
            var m = Measurer;
            var scratch = Scratch;
            TextLayout.Break(s, float.PositiveInfinity, fontSize, Bold, m, scratch);
            float w = 0;
            for (int i = 0; i < scratch.Count; i++) w = MathF.Max(w, scratch[i].Width);
            return w;
        }
    }

    /// <summary>Height of all lines at the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var m = Measurer;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            TextLayout.Break(text ?? "", width, fontSize, Bold, m, Scratch);
            return Scratch.Count * m.LineHeight(fontSize) * lineSpacing;
        }
    }

    [ThreadStatic] static List<TextLine>? s_Scratch;
    static List<TextLine> Scratch => s_Scratch ??= new List<TextLine>();

    /// <summary>The lines as last laid out (for tests and tools).</summary>
    public IReadOnlyList<string> cachedLines => m_Lines;

    /// <summary>The font size the last layout used (differs from <see cref="fontSize"/> under best fit).</summary>
    public float cachedFontSize => m_UsedSize;

    internal void EnsureLines(float width, float height, ITextMeasurer m)
    {
        int key = HashCode.Combine(fontSize, fontStyle, horizontalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing);
        string s = text ?? "";
        if (ReferenceEquals(s, m_CacheText) && width == m_CacheW && height == m_CacheH && key == m_CacheKey && m == m_CacheMeasurer) return;
        m_CacheText = s; m_CacheW = width; m_CacheH = height; m_CacheKey = key; m_CacheMeasurer = m;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxW = wrap ? width : float.PositiveInfinity;
        float size = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
            size = lo;
            for (int fs = hi; fs >= lo; fs--)
            {
                TextLayout.Break(s, maxW, fs, Bold, m, m_Ranges);
                if (Fits(m_Ranges, fs, width, height, m)) { size = fs; break; }
            }
        }
        m_UsedSize = size;
        TextLayout.Break(s, maxW, size, Bold, m, m_Ranges);
        m_Lines.Clear();
        for (int i = 0; i < m_Ranges.Count; i++)
        {
            var r = m_Ranges[i];
            m_Lines.Add(r.Start == 0 && r.Length == s.Length ? s : s.Substring(r.Start, r.Length));
        }
    }

    bool Fits(List<TextLine> lines, float size, float width, float height, ITextMeasurer m)
    {
        if (lines.Count * m.LineHeight(size) * lineSpacing > height + 1e-3f) return false;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Width > width + 1e-3f) return false;
        return true;
    }

    internal override void Paint(in PaintContext ctx)
    {
        if (string.IsNullOrEmpty(text)) return;
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        var rt = rectTransform;
        Rect r = rt.rect;
        EnsureLines(r.width, r.height, ctx.Measurer);
        int count = m_Lines.Count;
        float lh = ctx.Measurer.LineHeight(m_UsedSize) * lineSpacing;
        if (verticalOverflow == VerticalWrapMode.Truncate && count > 1)
            count = Math.Max(1, Math.Min(count, (int)MathF.Floor(r.height / lh + 1e-3f)));
        float block = count * lh;
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch { 0 => r.yMax, 1 => r.yMax - (r.height - block) * 0.5f, _ => r.yMin + block };
        var m = rt.localToWorldMatrix;
        float sx = AxisScale(m, 0), sy = AxisScale(m, 1);
        var boxA = ToPainter(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m), ctx.ScreenHeight);
        var boxB = ToPainter(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m), ctx.ScreenHeight);
        var box = Rect.MinMaxRect(MathF.Min(boxA.X, boxB.X), MathF.Min(boxA.Y, boxB.Y), MathF.Max(boxA.X, boxB.X), MathF.Max(boxA.Y, boxB.Y));
        float rot = MathF.Atan2(-m.M12, m.M11) * MathUtil.Rad2Deg;
        for (int i = 0; i < count; i++)
        {
            float w = m_Ranges[i].Width;
            float x = h switch { 0 => r.xMin, 1 => r.xMin + (r.width - w) * 0.5f, _ => r.xMax - w };
            float y = top - i * lh;
            var d = new TextDraw
            {
                Text = m_Lines[i],
                Position = ToPainter(Vector3.Transform(new Vector3(x, y, 0), m), ctx.ScreenHeight),
                FontSize = m_UsedSize * sy,
                Width = w * sx,
                Color = col,
                Bold = Bold,
                Italic = Italic,
                RotationDegrees = rot,
                Box = box,
                Alignment = alignment,
            };
            ctx.Painter.DrawText(d);
        }
    }
}
