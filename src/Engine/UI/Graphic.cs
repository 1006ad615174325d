using System.Numerics;

namespace NitroLane.Engine;

/// <summary>What the canvas walk hands to each graphic it paints.</summary>
internal struct PaintContext
{
    public ICanvasPainter Painter;
    public float ScreenHeight;
    /// <summary>Product of the canvas group alphas above.</summary>
    public float Alpha;
    public ITextMeasurer Measurer;
}

/// <summary>Preferred size for layout groups and size fitters.</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>Base of everything drawn on a canvas.</summary>
public abstract class Graphic : UIBehaviour, IColorTarget, IAlphaTarget
{
    public Color color = Color.white;
    /// <summary>Takes part in pointer hit tests (even when fully transparent).</summary>
    public bool raycastTarget = true;
    public bool maskable = true;

    /// <summary>Tint set by a selectable's transition; multiplies <see cref="color"/> when drawn.</summary>
    internal Color m_Tint = Color.white;

    public Canvas canvas => GetComponentInParent<Canvas>();

    Color IColorTarget.color { get => color; set => color = value; }

    float IAlphaTarget.alpha { get => color.a; set => color.a = value; }

    /// <summary>The colour a selectable transition currently lays over this graphic.</summary>
    public Color tintColor => m_Tint;

    internal abstract void Paint(in PaintContext ctx);

    internal Color DrawColor(in PaintContext ctx)
    {
        var c = color * m_Tint;
        c.a *= ctx.Alpha;
        return c;
    }

    internal static Vector2 ToPainter(Vector3 world, float screenHeight) => new(world.X, screenHeight - world.Y);

    internal static float AxisScale(in Matrix4x4 m, int axis) =>
        axis == 0 ? new Vector3(m.M11, m.M12, m.M13).Length() : new Vector3(m.M21, m.M22, m.M23).Length();

    /// <summary>Fills the four painter corners of a local rect.</summary>
    internal static void Corners(Rect r, in Matrix4x4 m, float screenHeight, ref SpriteDraw d)
    {
        d.BottomLeft = ToPainter(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m), screenHeight);
        d.TopLeft = ToPainter(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m), screenHeight);
        d.TopRight = ToPainter(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m), screenHeight);
        d.BottomRight = ToPainter(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m), screenHeight);
    }
}

/// <summary>A sprite (or a plain coloured quad) drawn simple, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite sprite;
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
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Sprite overrideSprite { get => sprite; set => sprite = value; }

    public float preferredWidth => sprite == null ? 0 : sprite.Width * (100f / Ppu(sprite));
    public float preferredHeight => sprite == null ? 0 : sprite.Height * (100f / Ppu(sprite));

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
        if (preserveAspect && sprite != null && sprite.Height > 0 && type is Type.Simple or Type.Filled)
            r = FitAspect(r, sprite.Width / sprite.Height, rt.pivot);
        var m = rt.localToWorldMatrix;
        var d = new SpriteDraw { Sprite = sprite, Color = col, Uv = new Rect(0, 0, 1, 1), Type = Type.Simple, FillCenter = true };
        switch (type)
        {
            case Type.Sliced when sprite != null && sprite.border != Vector4.Zero:
                d.Type = Type.Sliced;
                d.FillCenter = fillCenter;
                d.Border = SliceBorder(sprite, r, m);
                break;
            case Type.Filled:
                float amount = m_FillAmount;
                if (amount <= 0f) return;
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
        if (sx > r.width && sx > 0) { float f = r.width / sx; b.X *= f; b.Z *= f; }
        if (sy > r.height && sy > 0) { float f = r.height / sy; b.Y *= f; b.W *= f; }
        float px = AxisScale(m, 0), py = AxisScale(m, 1);
        return new Vector4(b.X * px, b.Y * py, b.Z * px, b.W * py);
    }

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

/// <summary>A texture drawn over its rect.</summary>
public class RawImage : Graphic
{
    public Texture2D texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Paint(in PaintContext ctx)
    {
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        var rt = rectTransform;
        var d = new SpriteDraw { Texture = texture, Color = col, Uv = uvRect, Type = Image.Type.Simple, FillCenter = true };
        Corners(rt.rect, rt.localToWorldMatrix, ctx.ScreenHeight, ref d);
        ctx.Painter.DrawSprite(d);
    }
}
