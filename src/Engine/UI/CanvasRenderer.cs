using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Walks the live canvases back to front (sorting order, then hierarchy order: parents before children,
/// earlier siblings before later ones) and hands every visible graphic to a painter, in game-view pixels
/// with the origin at the top-left. Canvas group alphas multiply down the tree; masks clip their subtree.
/// </summary>
public static class CanvasRenderer
{
    public static void DrawAll(World world, ICanvasPainter painter)
    {
        var ui = world.UI;
        var ctx = LaidOutContext(world, painter);
        var roots = ui.RootCanvases;
        int structure = ui.StructureCount;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            (c.m_Walk ??= new CanvasWalk()).Draw(c.transform, structure, ctx);
        }
    }

    // The layout is made first: the draw reads the rects it placed.
    static PaintContext LaidOutContext(World world, ICanvasPainter painter)
    {
        var ui = world.UI;
        ui.EnsureLayout();
        return new PaintContext
        {
            Painter = painter,
            ScreenHeight = world.Screen.Height,
            Alpha = 1f,
            Measurer = ui.TextMeasurer,
        };
    }

    /// <summary>The same draws made by walking the hierarchy itself, keeping nothing (the reference for tests).</summary>
    internal static void DrawAllWalkingTheHierarchy(World world, ICanvasPainter painter)
    {
        var ctx = LaidOutContext(world, painter);
        var roots = world.UI.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
            Walk(roots[i].transform, ctx, false, default);
    }

    static void Walk(Transform t, PaintContext ctx, bool clipped, Rect clip)
    {
        var go = t.gameObject;
        if (!go.m_ActiveInHierarchy) return;
        Graphic? g = null;
        UIBehaviour? mask = null;
        bool showMaskGraphic = true;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed) continue;
            switch (c)
            {
                case CanvasGroup cg when cg.m_Enabled:
                    ctx.Alpha = cg.ignoreParentGroups ? cg.alpha : ctx.Alpha * cg.alpha;
                    break;
                case Mask m when m.m_Enabled:
                    mask = m;
                    showMaskGraphic = m.showMaskGraphic;
                    break;
                case RectMask2D rm when rm.m_Enabled:
                    mask = rm;
                    break;
                case Graphic gr when g == null:
                    g = gr;
                    break;
            }
        }
        if (ctx.Alpha <= 0f) return;
        if (g != null && g.m_Enabled && showMaskGraphic)
        {
            try { g.Paint(ctx); }
            catch (Exception e) { Log.Error($"drawing '{g.name}' failed: {e}"); }
        }
        var ch = t.m_Children;
        if (ch.Count == 0) return;
        bool pushed = false;
        if (mask != null)
        {
            var r = ScreenBounds((RectTransform)t, ctx.ScreenHeight);
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
            if (clip.width <= 0 || clip.height <= 0) return;
            ctx.Painter.PushClip(clip);
            pushed = true;
        }
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], ctx, clipped, clip);
        if (pushed) ctx.Painter.PopClip();
    }

    /// <summary>Axis-aligned bounds of a rect in painter pixels (origin top-left).</summary>
    internal static Rect ScreenBounds(RectTransform rt, float screenHeight)
    {
        rt.GetWorldCorners(out var a, out var b, out var c, out var d);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, screenHeight - y1, x1, screenHeight - y0);
    }

    /// <summary>
    /// The immediate-mode label pass: clears last frame's labels, runs every OnGUI, then draws the labels
    /// (after the canvases, so they are on top). Backends call this instead of <see cref="World.RunGuiPass"/>.
    /// </summary>
    public static void DrawGui(World world, ICanvasPainter painter)
    {
        var list = world.UI.m_GuiLabels;
        list.Clear();
        var prev = World.CurrentOrNull;
        world.MakeCurrent();
        world.RunGuiPass();
        if (prev != null && prev != world) prev.MakeCurrent();
        var m = world.UI.TextMeasurer;
        for (int i = 0; i < list.Count; i++) GUI.Draw(list[i], painter, m);
    }
}
