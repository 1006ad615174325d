using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// The root of a UI tree drawn over the 3D view. A root canvas covers the game view: its world space is
/// screen pixels (origin bottom-left) and its own rect measures the screen in reference units
/// (screen size divided by the scale of its <see cref="CanvasScaler"/>). Every mode is drawn as an overlay.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Root canvases draw in ascending order; a higher order is in front.</summary>
    public int sortingOrder;
    public bool overrideSorting;
    public float referencePixelsPerUnit = 100f;
    public Camera? worldCamera;
    public float planeDistance = 100f;

    internal float m_ScaleFactor = 1f;
    internal int m_RegisterOrder;
    // The draw walk of this canvas as a root (made on its first draw).
    internal CanvasWalk? m_Walk;

    // What the last layout pass read of this root canvas (its order, and the space of a parent outside the UI).
    int m_KeptOrder;
    Matrix4x4 m_KeptParentMatrix;
    Vector3 m_KeptParentScale;

    internal override void KeepLayoutSettings()
    {
        m_KeptOrder = sortingOrder;
        var p = transform.m_Parent;
        m_KeptParentMatrix = p?.localToWorldMatrix ?? default;
        m_KeptParentScale = p?.lossyScale ?? default;
    }

    internal override bool LayoutSettingsChanged()
    {
        if (m_KeptOrder != sortingOrder) return true;
        var p = transform.m_Parent;
        return p != null && (p.localToWorldMatrix != m_KeptParentMatrix || p.lossyScale != m_KeptParentScale);
    }

    /// <summary>Screen pixels per reference unit, as the last layout pass applied.</summary>
    public float scaleFactor => rootCanvas is { } r && r != this ? r.m_ScaleFactor : m_ScaleFactor;

    public bool isRootCanvas => FindParentCanvas() == null;

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.m_Parent; t != null; t = t.m_Parent)
        {
            var comps = t.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.m_Destroyed && c.m_Enabled) return c;
        }
        return null;
    }

    /// <summary>Runs the layout of every canvas now (sizes, anchors, layout groups).</summary>
    public static void ForceUpdateCanvases() => World.Current.UI.LayoutPass();

    protected override void OnUIEnable() => UI.Register(this);
    protected override void OnUIDisable()
    {
        UI.Unregister(this);
        m_Walk = null; // it may hold objects destroyed while the canvas is not drawn
    }

    /// <summary>Makes a root canvas cover the screen at its scaler's scale.</summary>
    internal void FitToScreen(Screen screen)
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) UI.NoteSettingsRead(scaler);
        float s = scaler != null && scaler.enabled
            ? scaler.ComputeScale(screen.Width, screen.Height)
            : CanvasScaler.ScaleWithScreenSize(screen.Width, screen.Height, CanvasScaler.DefaultReference, 0f);
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        m_ScaleFactor = s;
        var rt = rectTransform;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        var centre = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0);
        var parent = rt.m_Parent;
        Vector3 wantScale = new(s, s, 1);
        if (parent != null)
        {
            var ps = parent.lossyScale;
            wantScale = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), 1f / NonZero(ps.Z));
        }
        if (rt.localScale != wantScale) rt.localScale = wantScale;
        if (parent == null)
        {
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
            rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(centre.X, centre.Y), size);
        }
        else
        {
            rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), rt.anchoredPosition, size);
            if (Vector3.DistanceSquared(rt.position, centre) > 1e-6f) rt.position = centre;
            if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
            rt.Sync();
        }
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
