using System.Collections.Generic;
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// pivot, anchored position (pivot relative to the anchor point) and size delta (size beyond the anchor span).
/// The anchored position is the stored truth; the local position follows it. A direct write of the local or
/// world position is noticed on the next layout read and turned back into an anchored position.
/// </summary>
public class RectTransform : Transform, ICloneCallback, IAnchoredPositionTarget
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchoredPosition;
    [SerializeField] Vector2 m_SizeDelta = new(100, 100);
    [SerializeField] Vector2 m_Pivot = new(0.5f, 0.5f);

    // The local position last pushed and the anchor point it was computed from (runtime only).
    Vector3 m_PushedLocal;
    Vector2 m_AnchorRef;

    public RectTransform() => m_IsRect = true;

    public Vector2 anchorMin { get => m_AnchorMin; set => Assign(ref m_AnchorMin, value); }
    public Vector2 anchorMax { get => m_AnchorMax; set => Assign(ref m_AnchorMax, value); }
    public Vector2 pivot { get => m_Pivot; set => Assign(ref m_Pivot, value); }
    public Vector2 sizeDelta { get => m_SizeDelta; set => Assign(ref m_SizeDelta, value); }

    public Vector2 anchoredPosition
    {
        get { Sync(); return m_AnchoredPosition; }
        set { Sync(); Assign(ref m_AnchoredPosition, value); }
    }

    public Vector3 anchoredPosition3D
    {
        get { Sync(); return new Vector3(m_AnchoredPosition, localPosition.Z); }
        set
        {
            Sync();
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { localPosition = new Vector3(lp.X, lp.Y, value.Z); m_PushedLocal = localPosition; }
            Apply();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return m_AnchoredPosition - m_SizeDelta * m_Pivot; }
        set
        {
            Sync();
            Vector2 d = value - (m_AnchoredPosition - m_SizeDelta * m_Pivot);
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot); }
        set
        {
            Sync();
            Vector2 d = value - (m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot));
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 Size()
    {
        Vector2 ps = ParentSize();
        return ps * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
    }

    Vector2 ParentSize() => m_Parent is RectTransform p ? p.Size() : Vector2.Zero;

    /// <summary>Anchor reference point (where a zero anchored position puts the pivot) in the parent's local space.</summary>
    Vector2 AnchorReference()
    {
        if (m_Parent is not RectTransform p) return Vector2.Zero;
        Vector2 ps = p.Size();
        Vector2 pmin = -p.m_Pivot * ps;
        Vector2 a = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return pmin + ps * a;
    }

    /// <summary>Takes in a direct position write, then moves the local position to the layout's place.</summary>
    internal void Sync()
    {
        Vector3 lp = localPosition;
        if (lp != m_PushedLocal)
            m_AnchoredPosition = new Vector2(lp.X - m_AnchorRef.X, lp.Y - m_AnchorRef.Y);
        Push(lp);
    }

    // A setting written from outside the layout: the next layout pass must run even if the position stays.
    void Apply()
    {
        m_GameObject?.m_World.UI.NoteChange();
        Push(localPosition);
    }

    // One setting: writing the value it has changes nothing the layout reads (a move it brings is counted
    // by the position write), so a control that sets its rect every frame does not keep the layout busy.
    void Assign(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            m_GameObject?.m_World.UI.NoteChange();
        }
        Push(localPosition);
    }

    void Push(Vector3 lp)
    {
        Vector2 r = AnchorReference();
        var want = new Vector3(r.X + m_AnchoredPosition.X, r.Y + m_AnchoredPosition.Y, lp.Z);
        m_AnchorRef = r;
        m_PushedLocal = want;
        if (want != lp) localPosition = want;
    }

    /// <summary>Brings this rect and all its ancestors up to date (top first) before reading world values.</summary>
    internal void SyncUpChain()
    {
        if (m_Parent is RectTransform p) p.SyncUpChain();
        Sync();
    }

    /// <summary>Fills four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Log.Error("GetWorldCorners needs an array of four"); return; }
        GetWorldCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Log.Error("GetLocalCorners needs an array of four"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    internal void GetWorldCorners(out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        SyncUpChain();
        var r = rect;
        var m = localToWorldMatrix;
        bl = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        tl = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        tr = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        br = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot in place).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int i = (int)axis;
        Vector2 ps = ParentSize();
        float span = i == 0 ? ps.X * (m_AnchorMax.X - m_AnchorMin.X) : ps.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        if (i == 0) m_SizeDelta.X = size - span;
        else m_SizeDelta.Y = size - span;
        Apply();
    }

    /// <summary>Anchors to one edge of the parent, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge == Edge.Left || edge == Edge.Right;
        bool far = edge == Edge.Right || edge == Edge.Top;
        float anchor = far ? 1 : 0;
        if (horizontal)
        {
            m_AnchorMin.X = anchor; m_AnchorMax.X = anchor;
            m_SizeDelta.X = size;
            m_AnchoredPosition.X = far ? -inset - size * (1 - m_Pivot.X) : inset + size * m_Pivot.X;
        }
        else
        {
            m_AnchorMin.Y = anchor; m_AnchorMax.Y = anchor;
            m_SizeDelta.Y = size;
            m_AnchoredPosition.Y = far ? -inset - size * (1 - m_Pivot.Y) : inset + size * m_Pivot.Y;
        }
        Apply();
    }

    /// <summary>Forces a full layout pass of every canvas (layout groups and size fitters included).</summary>
    public void ForceUpdateRectTransforms() => m_GameObject?.World.UI.LayoutPass();

    protected override void OnTransformParentChanged()
    {
        // A position kept in world space arrives in the new parent's space: measure it from the new anchor point.
        Vector3 lp = localPosition;
        if (lp != m_PushedLocal)
        {
            m_AnchorRef = AnchorReference();
            m_AnchoredPosition = new Vector2(lp.X - m_AnchorRef.X, lp.Y - m_AnchorRef.Y);
        }
        Push(lp);
    }

    /// <summary>Sets the layout directly (used by the canvas and layout groups); no change, no move.</summary>
    internal void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        // Counted only when something differs, so a pass that places everything where it was writes nothing.
        if (m_AnchorMin != anchorMin || m_AnchorMax != anchorMax || m_Pivot != pivot
            || m_AnchoredPosition != anchoredPosition || m_SizeDelta != sizeDelta)
        {
            m_AnchorMin = anchorMin;
            m_AnchorMax = anchorMax;
            m_Pivot = pivot;
            m_AnchoredPosition = anchoredPosition;
            m_SizeDelta = sizeDelta;
            m_GameObject?.m_World.UI.NoteChange();
        }
        Push(localPosition);
    }

    internal override void OnAttached()
    {
        // A replaced plain transform hands over its local position: keep it as the anchored position.
        m_PushedLocal = default;
        m_AnchorRef = default;
    }

    void ICloneCallback.AfterClone(object copy, IReadOnlyDictionary<object, object> map)
    {
        if (copy is not RectTransform c) return;
        c.m_PushedLocal = m_PushedLocal;
        c.m_AnchorRef = m_AnchorRef;
    }
}
