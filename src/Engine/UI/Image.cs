/*
 * Turns a sprite and its fill settings into one SpriteDraw for the canvas painter, and reports the
 * sprite's natural size to the layout. Paint takes the rect, fits the aspect if asked, and then
 * picks the draw type: slicing adds scaled borders, linear fills cut the quad here, and partial
 * radial fills are passed on as parameters. The preferred sizes note each read, and the kept
 * sprite values let a later check tell whether those sizes could have changed.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A sprite (or a plain coloured quad) drawn simple, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public float pixelsPerUnitMultiplier = 1f;
    [SerializeField] float m_FillAmount = 1f;

    /// <summary>Visible part of a filled image, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        // NaN is caught first because Math.Clamp would pass it through.
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    /// <summary>
    /// Scales pixels by 100 / pixels per unit: a 64 pixel sprite at 50 per unit prefers 128.
    /// Without a sprite the size is 0.
    /// </summary>
    public float preferredWidth { get { NoteRead(); return sprite == null ? 0 : sprite.Width * (100f / Ppu(sprite)); } }
    public float preferredHeight { get { NoteRead(); return sprite == null ? 0 : sprite.Height * (100f / Ppu(sprite)); } }

    // What a layout pass read for the preferred sizes.
    (Sprite?, Vector4, float) m_KeptLayout;
    (Sprite?, Vector4, float) LayoutSettings => (sprite, sprite?.rect ?? default, sprite?.pixelsPerUnit ?? 0);
    void NoteRead() => m_GameObject?.m_World.UI.NoteSettingsRead(this);
    internal override void KeepLayoutSettings() => m_KeptLayout = LayoutSettings;
    internal override bool LayoutSettingsChanged()
    {
        var now = LayoutSettings;
        // Another sprite counts as a change even at equal size; the rect and pixels per unit also
        // catch edits inside the same sprite.
        return !ReferenceEquals(now.Item1, m_KeptLayout.Item1) || now.Item2 != m_KeptLayout.Item2 || now.Item3 != m_KeptLayout.Item3;
    }

    /// <summary>
    /// Replaces a zero or negative setting with 100, so callers can divide by the result.
    /// </summary>
    static float Ppu(Sprite s) => s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;

    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    internal override void Paint(in PaintContext ctx)
    {
        var rt = rectTransform;
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        Rect r = rt.rect;
        // The "or" belongs to the type pattern, so the sprite checks guard both types; sliced and
        // tiled images keep the full rect.
        if (preserveAspect && sprite != null && sprite.Height > 0 && type is Type.Simple or Type.Filled)
            r = FitAspect(r, sprite.Width / sprite.Height, rt.pivot);
        var m = rt.localToWorldMatrix;
        var d = new SpriteDraw { Sprite = sprite, Color = col, Uv = new Rect(0, 0, 1, 1), Type = Type.Simple, FillCenter = true };
        switch (type)
        {
            // A sprite without borders fails this guard and is drawn as a simple quad.
            case Type.Sliced when sprite != null && sprite.border != Vector4.Zero:
                d.Type = Type.Sliced;
                d.FillCenter = fillCenter;
                d.Border = SliceBorder(sprite, r, m);
                break;
            case Type.Filled:
                float amount = m_FillAmount;
                if (amount <= 0f) return;
                // Linear fills stay Type.Simple, since cutting the quad is enough. A radial fill
                // at full amount also stays simple and needs no fill parameters.
                if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
                {
                    CutLinear(ref r, ref d.Uv, amount);
                }
                else if (amount < 1f)
                {
                    d.Type = Type.Filled;
                    d.FillMethod = fillMethod;
                    d.FillOrigin = fillOrigin;
                    d.FillAmount = amount;
                    d.FillClockwise = fillClockwise;
                }
                break;
        }
        Corners(r, m, ctx.ScreenHeight, ref d);
        ctx.Painter.DrawSprite(d);
    }

    /// <summary>
    /// Cuts rect and uv by the same share so the sprite is cropped, not squeezed. Width 200 at
    /// amount 0.25 from the right leaves the last 50 units with uv starting at 0.75. The far edge
    /// must be read before the size is overwritten.
    /// </summary>
    void CutLinear(ref Rect r, ref Rect uv, float amount)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * amount;
            if (fillOrigin == (int)OriginHorizontal.Right) { r.x = r.xMax - w; uv = new Rect(1 - amount, 0, amount, 1); }
            else uv = new Rect(0, 0, amount, 1);
            r.width = w;
        }
        else
        {
            float h = r.height * amount;
            // uv rows run top-down, layout y runs bottom-up
            if (fillOrigin == (int)OriginVertical.Top) { r.y = r.yMax - h; uv = new Rect(0, 0, 1, amount); }
            else uv = new Rect(0, 1 - amount, 1, amount);
            r.height = h;
        }
    }

    Vector4 SliceBorder(Sprite s, Rect r, in Matrix4x4 m)
    {
        float k = 100f / Ppu(s) / (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);
        Vector4 b = s.border * k; // canvas units: left, bottom, right, top
        float sx = b.X + b.Z, sy = b.Y + b.W;
        // Opposite borders too large for the rect shrink together in proportion: 30 + 30 on a
        // width of 40 become 20 + 20, so they meet without overlapping.
        if (sx > r.width && sx > 0) { float f = r.width / sx; b.X *= f; b.Z *= f; }
        if (sy > r.height && sy > 0) { float f = r.height / sy; b.Y *= f; b.W *= f; }
        // The clamping above compares local units, so the matrix's scale is applied only
        // afterwards.
        float px = AxisScale(m, 0), py = AxisScale(m, 1);
        return new Vector4(b.X * px, b.Y * py, b.Z * px, b.W * py);
    }

    /// <summary>
    /// Shrinks the side that is too long and splits the spare room by the pivot: 200 by 100 at
    /// aspect 1 and pivot 0.5 becomes 100 by 100, moved right by 50.
    /// </summary>
    static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        float ra = r.width / r.height;
        if (ra > aspect)
        {
            float w = r.height * aspect;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        else
        {
            float h = r.width / aspect;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        return r;
    }
}
