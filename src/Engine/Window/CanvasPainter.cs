using System.Numerics;
using System.Text;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// Paints canvases and labels with raylib into the game view (pixels from its top-left). Sprites come
/// from their texture's pixels or file on first use. Text uses the Inter TTF shipped beside the program,
/// rasterised at each pixel size it is drawn at; without it, raylib's built-in pixel font at whole
/// multiples of its 10-pixel design size. Widths are measured with the same font and size.
/// </summary>
internal sealed unsafe class CanvasPainter : ICanvasPainter, ITextMeasurer, IDisposable
{
    const int RadialSteps = 48;

    readonly GpuResources m_Gpu;
    readonly FontLibrary m_Fonts;
    readonly Rect[] m_Clips = new Rect[32];
    int m_ClipDepth;
    RL.Texture2D m_White;

    public CanvasPainter(GpuResources gpu)
    {
        m_Gpu = gpu;
        m_Fonts = new FontLibrary();
        m_White = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
    }

    internal FontLibrary Fonts => m_Fonts;

    // ---- text ----

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => m_Fonts.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => m_Fonts.LineHeight(fontSize);

    public void DrawText(in TextDraw d)
    {
        if (d.Text.IsEmpty || d.Color.a <= 0) return;
        m_Fonts.Draw(d.Text.Span, d.Position, d.FontSize, d.Bold, d.RotationDegrees, ToRl(d.Color));
    }

    /// <summary>Frees the glyph atlases (before the window and its GL context close).</summary>
    public void Dispose() => m_Fonts.Dispose();

    // ---- sprites ----

    public void DrawSprite(in SpriteDraw d)
    {
        if (d.Color.a <= 0) return;
        RL.Texture2D tex = m_White;
        Vector4 px = new(0, 0, 1, 1);
        bool textured = false;
        if (d.Sprite != null && d.Sprite.texture != null && m_Gpu.TryGet(d.Sprite.texture, out var t))
        {
            tex = t;
            px = d.Sprite.rect;
            if (px.Z <= 0 || px.W <= 0) px = new Vector4(0, 0, t.Width, t.Height);
            textured = true;
        }
        else if (d.Texture != null && m_Gpu.TryGet(d.Texture, out var rt))
        {
            tex = rt;
            px = new Vector4(0, 0, rt.Width, rt.Height);
            textured = true;
        }
        // Texture coordinates of the shown part, as fractions of the whole texture.
        float tw = textured ? tex.Width : 1, th = textured ? tex.Height : 1;
        float u0 = (px.X + d.Uv.x * px.Z) / tw, v0 = (px.Y + d.Uv.y * px.W) / th;
        float u1 = (px.X + (d.Uv.x + d.Uv.width) * px.Z) / tw, v1 = (px.Y + (d.Uv.y + d.Uv.height) * px.W) / th;
        var col = ToRl(d.Color);
        switch (d.Type)
        {
            // Nine-slicing needs the sprite's border; a raw texture has none and draws whole.
            case Image.Type.Sliced when textured && d.Sprite != null:
                Sliced(d, d.Sprite, tex, px, col);
                break;
            case Image.Type.Filled when d.FillMethod is Image.FillMethod.Radial90 or Image.FillMethod.Radial180 or Image.FillMethod.Radial360:
                Radial(d, tex, u0, v0, u1, v1, col);
                break;
            default:
                Rlgl.Begin(RL.DrawMode.Quads);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                QuadVerts(d.TopLeft, d.BottomLeft, d.BottomRight, d.TopRight, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
        }
    }

    static void QuadVerts(Vector2 a, Vector2 b, Vector2 c, Vector2 e, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 te)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(te.X, te.Y); Rlgl.Vertex2f(e.X, e.Y);
    }

    /// <summary>Nine pieces: fixed corners, edges stretched one way, the centre both ways.</summary>
    void Sliced(in SpriteDraw d, Sprite sprite, RL.Texture2D tex, Vector4 px, RL.Color col)
    {
        Vector2 size = d.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        Vector2 ex = (d.TopRight - d.TopLeft) / size.X, ey = (d.BottomLeft - d.TopLeft) / size.Y;
        var sb = sprite.border; // left, bottom, right, top in texels
        Span<float> xs = stackalloc float[] { 0, d.Border.X, size.X - d.Border.Z, size.X };
        Span<float> ys = stackalloc float[] { 0, d.Border.W, size.Y - d.Border.Y, size.Y };
        Span<float> us = stackalloc float[] { px.X, px.X + sb.X, px.X + px.Z - sb.Z, px.X + px.Z };
        Span<float> vs = stackalloc float[] { px.Y, px.Y + sb.W, px.Y + px.W - sb.Y, px.Y + px.W };
        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                if (r == 1 && c == 1 && !d.FillCenter) continue;
                if (xs[c + 1] <= xs[c] || ys[r + 1] <= ys[r]) continue;
                Vector2 tl = d.TopLeft + ex * xs[c] + ey * ys[r], tr = d.TopLeft + ex * xs[c + 1] + ey * ys[r];
                Vector2 bl = d.TopLeft + ex * xs[c] + ey * ys[r + 1], br = d.TopLeft + ex * xs[c + 1] + ey * ys[r + 1];
                float uu0 = us[c] / tex.Width, uu1 = us[c + 1] / tex.Width, vv0 = vs[r] / tex.Height, vv1 = vs[r + 1] / tex.Height;
                QuadVerts(tl, bl, br, tr, new(uu0, vv0), new(uu0, vv1), new(uu1, vv1), new(uu1, vv0));
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A pie of the image from its fill origin, swept by the fill amount.</summary>
    void Radial(in SpriteDraw d, RL.Texture2D tex, float u0, float v0, float u1, float v1, RL.Color col)
    {
        RadialGeometry(d.FillMethod, d.FillOrigin, d.FillClockwise, out Vector2 pivot, out float start, out float sweep);
        float total = sweep * Math.Clamp(d.FillAmount, 0f, 1f);
        if (total == 0) return;
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * MathF.Abs(total) / 360f));
        // Begin before binding: a change of mode starts a new draw with the default texture.
        Rlgl.Begin(RL.DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vector2 prev = BoxHit(pivot, start);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + total * i / steps;
            Vector2 next = BoxHit(pivot, a);
            // Keep the on-screen winding of raylib's 2D triangles (counter-clockwise in y-down pixels).
            bool cw = total < 0;
            Vector2 p1 = cw ? prev : next, p2 = cw ? next : prev;
            Rlgl.CheckRenderBatchLimit(3);
            RadialVertex(d, pivot, u0, v0, u1, v1);
            RadialVertex(d, p1, u0, v0, u1, v1);
            RadialVertex(d, p2, u0, v0, u1, v1);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Pivot (0..1, y up), start angle (degrees, 0 = right, counter-clockwise) and signed sweep.</summary>
    internal static void RadialGeometry(Image.FillMethod method, int origin, bool clockwise, out Vector2 pivot, out float start, out float sweep)
    {
        origin &= 3;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                pivot = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                start = 90 - 90 * origin;
                sweep = -90;
                if (!clockwise) { start -= 90; sweep = 90; }
                break;
            case Image.FillMethod.Radial180:
                pivot = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = 180 - 90 * origin;
                sweep = -180;
                if (!clockwise) { start -= 180; sweep = 180; }
                break;
            default:
                pivot = new(0.5f, 0.5f);
                start = -90 + 90 * origin;
                sweep = clockwise ? -360 : 360;
                break;
        }
    }

    /// <summary>Where a ray from the pivot at an angle leaves the unit square.</summary>
    internal static Vector2 BoxHit(Vector2 pivot, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        Vector2 dir = new(MathF.Cos(a), MathF.Sin(a));
        float t = float.PositiveInfinity;
        if (dir.X > 1e-6f) t = MathF.Min(t, (1 - pivot.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, -pivot.X / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (1 - pivot.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, -pivot.Y / dir.Y);
        if (float.IsInfinity(t)) t = 0;
        var p = pivot + dir * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    static void RadialVertex(in SpriteDraw d, Vector2 local, float u0, float v0, float u1, float v1)
    {
        Vector2 p = d.BottomLeft + (d.BottomRight - d.BottomLeft) * local.X + (d.TopLeft - d.BottomLeft) * local.Y;
        Rlgl.TexCoord2f(u0 + (u1 - u0) * local.X, v1 + (v0 - v1) * local.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- clipping ----

    public void PushClip(Rect rect)
    {
        if (m_ClipDepth < m_Clips.Length) m_Clips[m_ClipDepth] = rect;
        m_ClipDepth++;
        Scissor(rect);
    }

    public void PopClip()
    {
        if (m_ClipDepth == 0) return;
        m_ClipDepth--;
        if (m_ClipDepth == 0) RL.Raylib.EndScissorMode();
        else Scissor(m_Clips[Math.Min(m_ClipDepth, m_Clips.Length) - 1]);
    }

    /// <summary>Drops any clip left over (a walk that threw half-way).</summary>
    public void ResetClip()
    {
        if (m_ClipDepth > 0) RL.Raylib.EndScissorMode();
        m_ClipDepth = 0;
    }

    static void Scissor(Rect r) =>
        RL.Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
