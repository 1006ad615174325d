using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// A text box. Lines are broken (at spaces, or inside a word too long for a line) only when the text,
/// the box or the style changes; drawing reuses them. A text set with <see cref="SetText"/> is shown from a
/// buffer of characters the box keeps, so a number that changes every frame builds no string; reading
/// <see cref="text"/> afterwards makes the string once.
/// </summary>
public class Text : Graphic, ILayoutElement, ITextTarget, ITextSource, ICloneCallback
{
    // What the box shows: this string, or, while it is none, the first m_Length characters of m_Chars.
    [SerializeField] string? m_Text = "";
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

    // The box's own characters (never shared with a copy); grown only for a longer text.
    [KeptOnReuse] char[] m_Chars = Array.Empty<char>();
    int m_Length;
    // Bumped by every change of what is shown; the line cache compares it.
    int m_Version;

    /// <summary>What the box shows. Reading it after <see cref="SetText"/> makes the string (once per change).</summary>
    public string text
    {
        get => m_Text ??= new string(m_Chars, 0, m_Length);
        set
        {
            value ??= "";
            bool same = m_Text == null ? value.AsSpan().SequenceEqual(m_Chars.AsSpan(0, m_Length)) : string.Equals(m_Text, value);
            m_Text = value;
            if (!same) m_Version++;
        }
    }

    /// <summary>Shows these characters, copied into the box's own buffer: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Shown)) return;
        if (chars.Length > m_Chars.Length)
            m_Chars = new char[Math.Max(chars.Length, Math.Max(16, m_Chars.Length * 2))];
        chars.CopyTo(m_Chars);
        m_Length = chars.Length;
        m_Text = null;
        m_Version++;
    }

    /// <summary>
    /// Makes room for <paramref name="length"/> characters now (while a scene loads), so that a later
    /// <see cref="SetText"/> of at most that many builds nothing.
    /// </summary>
    public void ReserveText(int length)
    {
        if (length <= m_Chars.Length) return;
        var chars = new char[length];
        m_Chars.AsSpan(0, m_Length).CopyTo(chars);
        m_Chars = chars;
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Shown => m_Text != null ? m_Text.AsSpan() : m_Chars.AsSpan(0, m_Length);

    ReadOnlyMemory<char> ShownMemory => m_Text != null ? m_Text.AsMemory() : m_Chars.AsMemory(0, m_Length);

    string ITextTarget.text { get => text; set => text = value; }

    // The tree dump reads what a text shows through this.
    string ITextSource.text => text;

    // A copy shows what this box shows; its buffer is its own.
    void ICloneCallback.AfterClone(object copy, IReadOnlyDictionary<object, object> map)
    {
        if (m_Text != null) return; // the copied setting is the text
        var c = (Text)copy;
        c.m_Text = "";
        c.SetText(m_Chars.AsSpan(0, m_Length));
    }

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    // line cache (runtime)
    readonly List<TextLine> m_Ranges = new();
    int m_CacheVersion = -1;
    float m_CacheW = float.NaN, m_CacheH = float.NaN;
    (int, FontStyle, HorizontalWrapMode, bool, int, int, float) m_CacheKey;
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

    // What a layout pass read for the preferred sizes (the measurer and the rect it checks itself).
    (int, int, FontStyle, HorizontalWrapMode, float) m_KeptLayout;
    (int, int, FontStyle, HorizontalWrapMode, float) LayoutSettings => (m_Version, fontSize, fontStyle, horizontalOverflow, lineSpacing);
    internal override void KeepLayoutSettings() => m_KeptLayout = LayoutSettings;
    internal override bool LayoutSettingsChanged() => m_KeptLayout != LayoutSettings;

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            m_GameObject?.m_World.UI.NoteSettingsRead(this);
            var m = Measurer;
            var scratch = Scratch;
            TextLayout.Break(Shown, float.PositiveInfinity, fontSize, Bold, m, scratch);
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
            m_GameObject?.m_World.UI.NoteSettingsRead(this);
            var m = Measurer;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            TextLayout.Break(Shown, width, fontSize, Bold, m, Scratch);
            return Scratch.Count * m.LineHeight(fontSize) * lineSpacing;
        }
    }

    [ThreadStatic] static List<TextLine>? s_Scratch;
    static List<TextLine> Scratch => s_Scratch ??= new List<TextLine>();

    /// <summary>
    /// The lines of the text shown as last laid out (for tests and tools; made on each read); none when the
    /// text changed after its last layout.
    /// </summary>
    public IReadOnlyList<string> cachedLines
    {
        get
        {
            if (m_CacheVersion != m_Version) return Array.Empty<string>();
            var s = Shown;
            var lines = new string[m_Ranges.Count];
            for (int i = 0; i < lines.Length; i++) lines[i] = new string(s.Slice(m_Ranges[i].Start, m_Ranges[i].Length));
            return lines;
        }
    }

    /// <summary>The font size the last layout used (differs from <see cref="fontSize"/> under best fit).</summary>
    public float cachedFontSize => m_UsedSize;

    internal void EnsureLines(float width, float height, ITextMeasurer m)
    {
        // The settings themselves, not a hash of them: two styles that hash alike must not share lines.
        var key = (fontSize, fontStyle, horizontalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing);
        if (m_Version == m_CacheVersion && width == m_CacheW && height == m_CacheH && key == m_CacheKey && m == m_CacheMeasurer) return;
        m_CacheVersion = m_Version; m_CacheW = width; m_CacheH = height; m_CacheKey = key; m_CacheMeasurer = m;
        var s = Shown;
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
        if (Shown.IsEmpty) return;
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        var rt = rectTransform;
        Rect r = rt.rect;
        EnsureLines(r.width, r.height, ctx.Measurer);
        int count = m_Ranges.Count;
        var shown = ShownMemory;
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
            var line = m_Ranges[i];
            float w = line.Width;
            float x = h switch { 0 => r.xMin, 1 => r.xMin + (r.width - w) * 0.5f, _ => r.xMax - w };
            float y = top - i * lh;
            var d = new TextDraw
            {
                Text = shown.Slice(line.Start, line.Length),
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
