/*
 * Draws one texture over the rect with its own uv window. Paint stops on zero alpha, otherwise
 * Corners fills in the quad's placement before the painter gets it.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A texture drawn over its rect.</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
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
