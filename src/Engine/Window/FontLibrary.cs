using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// UI text in the Inter typeface (its TTF files sit in Assets/Fonts beside the program). Each style keeps
/// glyph atlases at a ladder of pixel sizes, made once a size stays on screen (<see cref="AtlasChooser"/>);
/// a request draws from the smallest atlas at least as big, so glyphs are only ever shrunk a little (bilinear;
/// the smallest atlas has mipmaps for text shrinking further), and from the nearest made one while its own is due.
/// The large sizes hold only the glyphs drawn at them, added as lines need them.
/// Advances come from one fixed table per style and scale linearly with the size, so a width measured at
/// one size (layout units) matches what is drawn at another (screen pixels). Without the files it falls
/// back to raylib's built-in pixel font at whole multiples of its design size.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string RegularFile = "Inter-Regular.ttf";
    public const string BoldFile = "Inter-Bold.ttf";

    /// <summary>Line box height as a multiple of the font size.</summary>
    public const float LineFactor = 1.2f;

    /// <summary>Atlas pixel heights (ascent + descent), about a quarter-octave apart.</summary>
    internal static readonly int[] AtlasSizes = { 12, 14, 17, 20, 24, 29, 34, 40, 48, 57, 68, 81, 96, 114, 136, 161, 192, 228, 272 };

    const int MetricsSize = 128;

    /// <summary>Slots from here (96 px) hold only the glyphs drawn at them: a whole set there is megabytes of texture.</summary>
    internal const int PartialFrom = 12;

    public static string FontsFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    static readonly int[] s_Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7 });
        return list.Distinct().ToArray();
    }

    sealed class Style
    {
        public required string Path;
        public required byte[] Data;
        /// <summary>Pixel height of the atlas (ascent + descent) per unit of font size.</summary>
        public float HeightPerSize;
        /// <summary>Advance of each glyph per pixel of atlas height.</summary>
        public required float[] Advance;
        public readonly RL.Font[] Atlases = new RL.Font[AtlasSizes.Length];
        public readonly AtlasChooser Chooser = new(AtlasSizes.Length);
        /// <summary>Per slot: none for an atlas of every glyph; else where each glyph sits in it (-1: not in it).</summary>
        public readonly int[][] Map = new int[AtlasSizes.Length][];
        public readonly bool[] NoRemake = new bool[AtlasSizes.Length];
    }

    // Both or neither: a missing bold face falls back to the regular one.
    readonly Style? m_Regular, m_Bold;
    readonly Dictionary<int, int> m_Index = new();
    readonly int m_Fallback;
    RL.Font m_Builtin;
    bool m_Disposed;
    long m_Frame;

    /// <summary>True when drawing with the TTF files, false on the built-in font.</summary>
    [MemberNotNullWhen(true, nameof(m_Regular), nameof(m_Bold))]
    public bool HasTrueType => m_Regular != null && m_Bold != null;

    public FontLibrary(string? folder = null)
    {
        folder ??= FontsFolder;
        for (int i = 0; i < s_Codepoints.Length; i++) m_Index[s_Codepoints[i]] = i;
        m_Fallback = m_Index['?'];
        m_Regular = LoadStyle(Path.Combine(folder, RegularFile));
        m_Bold = m_Regular == null ? null : LoadStyle(Path.Combine(folder, BoldFile)) ?? m_Regular;
        if (m_Regular == null)
        {
            Log.Info($"UI font {Path.Combine(folder, RegularFile)} is missing or unreadable; text uses the built-in pixel font");
            m_Builtin = RL.Raylib.GetFontDefault();
            RL.Raylib.SetTextureFilter(m_Builtin.Texture, RL.TextureFilter.Point);
        }
    }

    Style? LoadStyle(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!TryReadVerticalMetrics(data, out float heightPerEm)) return null;
        var style = new Style { Path = path, Data = data, HeightPerSize = heightPerEm, Advance = new float[s_Codepoints.Length] };
        fixed (byte* d = data)
        fixed (int* cps = s_Codepoints)
        {
            // Only the metrics are needed here; the atlases come later, per size.
            RL.GlyphInfo* glyphs = RL.Raylib.LoadFontData(d, data.Length, MetricsSize, cps, s_Codepoints.Length, RL.FontType.Default);
            if (glyphs == null) return null;
            for (int i = 0; i < s_Codepoints.Length; i++) style.Advance[i] = glyphs[i].AdvanceX / (float)MetricsSize;
            RL.Raylib.UnloadFontData(glyphs, s_Codepoints.Length);
        }
        return style;
    }

    /// <summary>
    /// Ascent + descent over units per em, from the 'hhea' and 'head' tables (the same height raylib sizes
    /// its atlases by), so font size keeps meaning "em in pixels".
    /// </summary>
    internal static bool TryReadVerticalMetrics(ReadOnlySpan<byte> ttf, out float heightPerEm)
    {
        heightPerEm = 0;
        if (ttf.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.Slice(4));
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) return false;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(ttf.Slice(rec));
            int offset = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(ttf.Slice(rec + 8)));
            if (tag == 0x68656164u) head = offset;      // head
            else if (tag == 0x68686561u) hhea = offset; // hhea
        }
        if (head < 0 || hhea < 0 || head > ttf.Length - 20 || hhea > ttf.Length - 8) return false;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf.Slice(head + 18));
        int ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.Slice(hhea + 4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(ttf.Slice(hhea + 6));
        if (unitsPerEm <= 0 || ascent - descent <= 0) return false;
        heightPerEm = (ascent - descent) / (float)unitsPerEm;
        return true;
    }

    /// <summary>Index of the smallest atlas at least <paramref name="pixelHeight"/> tall (the largest when none is).</summary>
    internal static int AtlasFor(float pixelHeight)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelHeight - 0.01f) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>Counts frames, so the atlas choice can tell a size held on screen from one passed through.</summary>
    public void BeginFrame() => m_Frame++;

    /// <summary>Atlases made so far, both styles.</summary>
    internal int AtlasCount => new[] { m_Regular, m_Bold }.Distinct().Sum(s => s == null ? 0 : s.Atlases.Count(a => a.Texture.Id != 0));

    /// <summary>The size of one atlas's texture (0 x 0 when it is not made).</summary>
    internal (int Width, int Height) AtlasTexture(bool bold, int slot)
    {
        var s = bold ? m_Bold : m_Regular;
        var t = s == null ? default : s.Atlases[slot].Texture;
        return (t.Width, t.Height);
    }

    /// <summary>
    /// The atlas slot to draw a line of <paramref name="pixelHeight"/> from this frame, made (or, for the large
    /// sizes, given the line's missing glyphs) if it is due; -1 if there is none.
    /// </summary>
    int AtlasToDraw(Style s, float pixelHeight, ReadOnlySpan<char> text)
    {
        int wanted = AtlasFor(pixelHeight);
        int slot = s.Chooser.Choose(wanted, pixelHeight, m_Frame, out bool make);
        if (slot < 0 || m_Disposed) return -1;
        if (make)
        {
            if (Make(s, slot, text)) return slot;
            s.Chooser.MarkFailed(slot);
            Log.Error($"cannot make a {AtlasSizes[slot]} px atlas of {Path.GetFileName(s.Path)}");
            return s.Chooser.Choose(wanted, pixelHeight, m_Frame, out _);
        }
        // A borrowed large atlas may lack some glyphs for the few frames until this size has its own; those are left out.
        if (slot == wanted && s.Map[slot] != null && !s.NoRemake[slot] && !Holds(s.Map[slot], text) && !Make(s, slot, text))
        {
            s.NoRemake[slot] = true;
            Log.Error($"cannot add glyphs to the {AtlasSizes[slot]} px atlas of {Path.GetFileName(s.Path)}");
        }
        return slot;
    }

    bool Holds(int[] map, ReadOnlySpan<char> text)
    {
        foreach (var r in text.EnumerateRunes())
            if (map[GlyphIndex(r.Value)] < 0) return false;
        return true;
    }

    /// <summary>
    /// Makes the slot's atlas: every glyph below <see cref="PartialFrom"/>; above it the glyphs it held before, the
    /// line's and, with any digit, all ten (numbers change), so a large countdown holds a dozen glyphs, not two hundred.
    /// </summary>
    bool Make(Style s, int slot, ReadOnlySpan<char> text)
    {
        int[]? members = null;
        if (slot >= PartialFrom)
        {
            var set = new SortedSet<int> { m_Fallback };
            var old = s.Map[slot];
            if (old != null)
                for (int i = 0; i < old.Length; i++)
                    if (old[i] >= 0) set.Add(i);
            foreach (var r in text.EnumerateRunes())
            {
                set.Add(GlyphIndex(r.Value));
                if (r.Value is >= '0' and <= '9')
                    for (int d = '0'; d <= '9'; d++) set.Add(GlyphIndex(d));
            }
            members = set.ToArray();
        }
        int[] cps = members == null ? s_Codepoints : Array.ConvertAll(members, i => s_Codepoints[i]);
        // Made mid-frame: draw what is batched before textures change hands.
        Rlgl.DrawRenderBatchActive();
        // raylib warns about every glyph taller than the nominal height ('|', accents): expected, so hushed.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        // Only the smallest atlas is drawn far below its size (text shrinking away); the others at most one step.
        var f = GlyphAtlas.Build(s.Data, AtlasSizes[slot], cps, mipmaps: slot == 0);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (f.Texture.Id == 0 || f.GlyphCount != cps.Length || f.Recs == null || f.Glyphs == null)
        {
            if (f.Glyphs != null || f.Recs != null) RL.Raylib.UnloadFont(f);
            return false;
        }
        if (s.Atlases[slot].Texture.Id != 0) RL.Raylib.UnloadFont(s.Atlases[slot]);
        s.Atlases[slot] = f;
        if (members != null)
        {
            var map = new int[s_Codepoints.Length];
            Array.Fill(map, -1);
            for (int k = 0; k < members.Length; k++) map[members[k]] = k;
            s.Map[slot] = map;
        }
        s.Chooser.MarkMade(slot);
        return true;
    }

    int GlyphIndex(int codepoint) => m_Index.TryGetValue(codepoint, out int i) ? i : m_Fallback;

    // ---- measuring ----

    public float LineHeight(float fontSize) => HasTrueType ? fontSize * LineFactor : BuiltinPixelSize(fontSize) * LineFactor;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0) return 0;
        if (!HasTrueType) return BuiltinWidth(text, fontSize, bold);
        var s = bold ? m_Bold : m_Regular;
        float px = fontSize * s.HeightPerSize, w = 0;
        foreach (var r in text.EnumerateRunes()) w += s.Advance[GlyphIndex(r.Value)];
        return w * px;
    }

    // ---- drawing ----

    /// <summary>One line with its line box's top-left at <paramref name="position"/>, turned clockwise about it.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, bool bold, float rotationDegrees, RL.Color color)
    {
        if (text.IsEmpty || fontSize <= 0 || color.A == 0) return;
        if (!HasTrueType) { BuiltinDraw(text, position, fontSize, bold, rotationDegrees, color); return; }
        var s = bold ? m_Bold : m_Regular;
        float px = fontSize * s.HeightPerSize;
        int slot = AtlasToDraw(s, px, text);
        if (slot < 0) return;
        var f = s.Atlases[slot];
        var map = s.Map[slot];
        float sc = px / f.BaseSize, pad = f.GlyphPadding;
        float top = (fontSize * LineFactor - px) * 0.5f;
        bool upright = MathF.Abs(rotationDegrees) < 0.01f;
        float rad = rotationDegrees * MathUtil.Deg2Rad;
        Vector2 ax = new(MathF.Cos(rad), MathF.Sin(rad)), ay = new(-ax.Y, ax.X);
        float tw = f.Texture.Width, th = f.Texture.Height;

        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float pen = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int i = GlyphIndex(r.Value);
            int k = map == null ? i : map[i];
            var rec = k >= 0 ? f.Recs[k] : default;
            var g = k >= 0 ? f.Glyphs[k] : default;
            if (rec.Width > 0 && rec.Height > 0)
            {
                float x = pen + (g.OffsetX - pad) * sc, y = top + (g.OffsetY - pad) * sc;
                float w = (rec.Width + 2 * pad) * sc, h = (rec.Height + 2 * pad) * sc;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Vector2 tl;
                if (upright)
                {
                    // Whole pixels for the glyph's corner: texels land on pixels when the atlas matches.
                    tl = new Vector2(MathF.Round(position.X + x), MathF.Round(position.Y + y));
                    Quad(tl, tl + new Vector2(0, h), tl + new Vector2(w, h), tl + new Vector2(w, 0), u0, v0, u1, v1);
                }
                else
                {
                    tl = position + ax * x + ay * y;
                    Quad(tl, tl + ay * h, tl + ax * w + ay * h, tl + ax * w, u0, v0, u1, v1);
                }
            }
            pen += s.Advance[i] * px;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    // ---- built-in pixel font ----

    /// <summary>Drawn pixel size of a font size: the nearest whole multiple of the font's design size.</summary>
    float BuiltinPixelSize(float fontSize)
    {
        float b = Math.Max(m_Builtin.BaseSize, 1);
        return b * Math.Max(1f, MathF.Round(fontSize / b));
    }

    float BuiltinSpacing(float size) => size / Math.Max(m_Builtin.BaseSize, 1);

    float BuiltinWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float size = BuiltinPixelSize(fontSize);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buf = max <= 1024 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, buf);
        buf[n] = 0;
        fixed (byte* p = buf)
        {
            float w = RL.Raylib.MeasureTextEx(m_Builtin, (sbyte*)p, size, BuiltinSpacing(size)).X;
            return bold ? w + BuiltinSpacing(size) : w;
        }
    }

    void BuiltinDraw(ReadOnlySpan<char> text, Vector2 position, float fontSize, bool bold, float rotationDegrees, RL.Color color)
    {
        float size = BuiltinPixelSize(fontSize);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buf = max <= 2048 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, buf);
        buf[n] = 0;
        // The line box is taller than the glyphs; centre them in it.
        var pos = new Vector2(MathF.Round(position.X), MathF.Round(position.Y + (LineHeight(fontSize) - size) * 0.5f));
        float spacing = BuiltinSpacing(size);
        fixed (byte* p = buf)
        {
            RL.Raylib.DrawTextPro(m_Builtin, (sbyte*)p, pos, Vector2.Zero, rotationDegrees, size, spacing, color);
            if (bold) RL.Raylib.DrawTextPro(m_Builtin, (sbyte*)p, pos + new Vector2(spacing, 0), Vector2.Zero, rotationDegrees, size, spacing, color);
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var s in new[] { m_Regular, m_Bold }.Distinct())
        {
            if (s == null) continue;
            for (int i = 0; i < s.Atlases.Length; i++)
                if (s.Atlases[i].Texture.Id != 0) { RL.Raylib.UnloadFont(s.Atlases[i]); s.Atlases[i] = default; }
        }
    }
}
