using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Base of everything drawn on a canvas.</summary>
public abstract class Graphic : UIBehaviour, IColorTarget, IAlphaTarget
{
    public Color color = Color.white;
    /// <summary>Takes part in pointer hit tests (even when fully transparent).</summary>
    public bool raycastTarget = true;
    public bool maskable = true;

    /// <summary>Tint set by a selectable's transition; multiplies <see cref="color"/> when drawn.</summary>
    internal Color m_Tint = Color.white;

    protected Graphic() => m_HitRole = HitGraphic;

    public Canvas? canvas => GetComponentInParent<Canvas>();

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
