using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// UI text in the Inter typeface (its TTF files sit in Assets/Fonts beside the program). Each style keeps
/// glyph atlases at a ladder of pixel sizes, made on first use; a request draws from the smallest atlas at
/// least as big, so glyphs are only ever shrunk a little (bilinear, with mipmaps for strong shrinking).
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
        public readonly bool[] Failed = new bool[AtlasSizes.Length];
    }

    // Both or neither: a missing bold face falls back to the regular one.
    readonly Style? m_Regular, m_Bold;
    readonly Dictionary<int, int> m_Index = new();
    readonly int m_Fallback;
    RL.Font m_Builtin;
    bool m_Disposed;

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

    RL.Font? Atlas(Style s, int slot)
    {
        if (s.Atlases[slot].Texture.Id != 0) return s.Atlases[slot];
        if (s.Failed[slot] || m_Disposed) return null;
        // Made mid-frame: draw what is batched before textures change hands.
        Rlgl.DrawRenderBatchActive();
        RL.Font f;
        fixed (byte* d = s.Data)
        fixed (int* cps = s_Codepoints)
        {
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            // raylib warns about every glyph taller than the nominal height ('|', accents): expected, so hushed.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
            f = RL.Raylib.LoadFontFromMemory(ext, d, s.Data.Length, AtlasSizes[slot], cps, s_Codepoints.Length);
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        }
        if (f.Texture.Id == 0 || f.GlyphCount != s_Codepoints.Length || f.Recs == null || f.Glyphs == null)
        {
            if (f.Texture.Id != 0) RL.Raylib.UnloadFont(f);
            s.Failed[slot] = true;
            Log.Error($"cannot make a {AtlasSizes[slot]} px atlas of {Path.GetFileName(s.Path)}");
            return null;
        }
        RL.Raylib.GenTextureMipmaps(&f.Texture);
        // Bilinear within the nearest mipmap level: sharp at the small shrink of the next atlas up,
        // still smooth when a tween or a far canvas shrinks text much further.
        RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(f.Texture, RL.TextureWrap.Clamp);
        s.Atlases[slot] = f;
        return f;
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
    public void Draw(string text, Vector2 position, float fontSize, bool bold, float rotationDegrees, RL.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.A == 0) return;
        if (!HasTrueType) { BuiltinDraw(text, position, fontSize, bold, rotationDegrees, color); return; }
        var s = bold ? m_Bold : m_Regular;
        float px = fontSize * s.HeightPerSize;
        int slot = AtlasFor(px);
        var maybe = Atlas(s, slot);
        if (maybe == null) return;
        var f = maybe.Value;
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
        foreach (var r in text.AsSpan().EnumerateRunes())
        {
            int i = GlyphIndex(r.Value);
            var rec = f.Recs[i];
            var g = f.Glyphs[i];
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

    void BuiltinDraw(string text, Vector2 position, float fontSize, bool bold, float rotationDegrees, RL.Color color)
    {
        float size = BuiltinPixelSize(fontSize);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buf = max <= 2048 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text.AsSpan(), buf);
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
