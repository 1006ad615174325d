/*
 * Scrolls by writing the content's anchored position, from drag events, from normalized setters
 * and from Tick. UpdateBounds first measures view and content in the view's local space;
 * CalculateOffset then tells how far a proposed move would leave a gap at a view edge. Dragging
 * places the content directly while Tick samples its speed, and after release Tick spends that
 * speed on gliding or springs the content back. Tick also compares position and bounds with the
 * previous ones and raises onValueChanged, so a move made elsewhere is reported at the next Tick.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// A scroll view: the pointer drags <see cref="content"/> inside <see cref="viewport"/>; released, it glides on
/// (inertia) and springs back inside the bounds (elastic). The drag handlers are virtual so a subclass can
/// extend them and call the base.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public RectTransform? viewport;
    public UIAction<Vector2> onValueChanged = new();

    Vector2 m_Velocity;
    bool m_Dragging;
    Vector2 m_PointerStartLocal;
    /// <summary>
    /// Content position when the drag began; OnDrag adds the whole pointer travel to it, so
    /// rounding and clamping do not build up over events.
    /// </summary>
    Vector2 m_ContentStartPosition;
    Vector2 m_PrevPosition;
    Rect m_ViewBounds, m_ContentBounds, m_PrevViewBounds, m_PrevContentBounds;
    /// <summary>
    /// False until Tick has recorded a first state to compare with.
    /// </summary>
    bool m_HasPrev;

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }
    public bool isDragging => m_Dragging;

    RectTransform ViewRect => viewport != null ? viewport : rectTransform;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // A left press halts any glide before a drag has begun.
        m_Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content == null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, null, out m_PointerStartLocal);
        m_ContentStartPosition = content.anchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, null, out var local)) return;
        UpdateBounds();
        // Pointer travel is measured in the view's space, which does not move with the content.
        Vector2 pos = m_ContentStartPosition + (local - m_PointerStartLocal);
        // The bounds describe the content where it is now, so the argument is the remaining move,
        // not the new position.
        Vector2 offset = CalculateOffset(pos - content.anchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            // Adding the offset has put the content at the edge; this lets part of the overshoot
            // back in. In a view 100 wide, an offset of -50 gives about -21.6, so the content sits
            // 21.6 past the edge.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, m_ViewBounds.width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, m_ViewBounds.height);
        }
        SetContentAnchoredPosition(content, pos);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is kept, since Tick glides on with it.
        m_Dragging = false;
    }

    public void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>Scroll position 0..1 on both axes (0 = left / bottom).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(value, 1);
    }

    float Normalized(int axis)
    {
        float cs = axis == 0 ? m_ContentBounds.width : m_ContentBounds.height;
        float vs = axis == 0 ? m_ViewBounds.width : m_ViewBounds.height;
        float cmin = axis == 0 ? m_ContentBounds.x : m_ContentBounds.y;
        float vmin = axis == 0 ? m_ViewBounds.x : m_ViewBounds.y;
        // Content that fits has no scroll range, so the result is one end or the other; this also
        // avoids dividing by almost zero.
        if (cs <= vs + 1e-4f) return vmin > cmin ? 1f : 0f;
        // With content 300 wide, a view of 100 and the content's left edge 50 left of the view's,
        // this is 50 / 200 = 0.25.
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float cs = axis == 0 ? m_ContentBounds.width : m_ContentBounds.height;
        float vs = axis == 0 ? m_ViewBounds.width : m_ViewBounds.height;
        float cmin = axis == 0 ? m_ContentBounds.x : m_ContentBounds.y;
        float vmin = axis == 0 ? m_ViewBounds.x : m_ViewBounds.y;
        // Inverse of Normalized: 0.25 over a range of 200 wants the content's minimum 50 below the
        // view's. The value is not clamped, so one outside 0..1 scrolls past the ends.
        float wantMin = vmin - value * (cs - vs);
        float shift = wantMin - cmin;
        if (MathF.Abs(shift) < 1e-5f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        content.anchoredPosition = p;
        UpdateBounds();
    }

    /// <summary>One frame of gliding and springing back, then the change notification.</summary>
    internal void Tick(float dt)
    {
        if (content == null) return;
        UpdateBounds();
        // A zero delta asks how far the content is out of bounds right now.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && dt > 0 && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            Vector2 pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // The spring takes precedence over gliding on an axis that is out of bounds, and
                // works with inertia off too.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising to dt makes the decay independent of frame rate: at rate 0.135, a
                    // speed of 1000 becomes 135 after one second, however it is sliced.
                    v *= MathF.Pow(decelerationRate, dt);
                    // Ends the decay, which would otherwise approach zero without settling.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; m_Velocity.X = v; } else { pos.Y = p; m_Velocity.Y = v; }
            }
            // The content has not moved yet, so its bounds still match anchoredPosition and the
            // correction is exact.
            if (movementType == MovementType.Clamped)
                pos += CalculateOffset(pos - content.anchoredPosition);
            SetContentAnchoredPosition(content, pos);
        }
        if (m_Dragging && inertia && dt > 0)
        {
            // Must run before m_PrevPosition is updated below, as it measures the movement since
            // the last Tick.
            Vector2 now = (content.anchoredPosition - m_PrevPosition) / dt;
            // Blends towards the new speed, 20% at dt 0.02 and fully from 0.1 up. Holding the
            // pointer still therefore bleeds the speed off before release.
            m_Velocity = Vector2.Lerp(m_Velocity, now, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        Vector2 cur = content.anchoredPosition;
        if (!m_HasPrev || m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || cur != m_PrevPosition)
        {
            // The first state is a baseline and raises no event. The previous values are stored
            // before the call, so a handler that moves the content is noticed next Tick.
            bool notify = m_HasPrev;
            m_HasPrev = true;
            m_PrevViewBounds = m_ViewBounds;
            m_PrevContentBounds = m_ContentBounds;
            m_PrevPosition = cur;
            if (notify) onValueChanged.Invoke(normalizedPosition);
        }
    }

    // The callers have checked that there is content.
    void SetContentAnchoredPosition(RectTransform target, Vector2 pos)
    {
        var cur = target.anchoredPosition;
        // An axis that is switched off keeps its current coordinate, whatever the caller worked
        // out.
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        if (pos != cur) { target.anchoredPosition = pos; UpdateBounds(); }
    }

    /// <summary>View rect and content bounds, both in the view's local space; small content is padded out to the view around its pivot.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        m_ViewBounds = view.rect;
        if (content == null) { m_ContentBounds = m_ViewBounds; return; }
        // This syncs the content and its ancestors, so it comes before reading the view's matrix.
        content.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        var inv = view.worldToLocalMatrix;
        Vector3 a = Vector3.Transform(bl, inv), b = Vector3.Transform(tl, inv), c = Vector3.Transform(tr, inv), d = Vector3.Transform(br, inv);
        // Taking extremes of four corners gives an enclosing box even when the content is rotated
        // or scaled against the view.
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var pivot = content.pivot;
        float ex = m_ViewBounds.width - (x1 - x0);
        // Padding follows the pivot: 40 spare units all go right at pivot 0, and 20 to each side
        // at 0.5. Content that fits is thus held in place by the same edge tests.
        if (ex > 0) { x0 -= ex * pivot.X; x1 += ex * (1 - pivot.X); }
        float ey = m_ViewBounds.height - (y1 - y0);
        if (ey > 0) { y0 -= ey * pivot.Y; y1 += ey * (1 - pivot.Y); }
        m_ContentBounds = Rect.MinMaxRect(x0, y0, x1, y1);
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        Vector2 offset = Vector2.Zero;
        Vector2 min = m_ContentBounds.min + delta, max = m_ContentBounds.max + delta;
        if (horizontal)
        {
            // A gap on the left gives a negative offset, pulling the content back: minimum 30
            // against a view edge at 0 gives -30.
            if (min.X > m_ViewBounds.xMin) offset.X = m_ViewBounds.xMin - min.X;
            else if (max.X < m_ViewBounds.xMax) offset.X = m_ViewBounds.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < m_ViewBounds.yMax) offset.Y = m_ViewBounds.yMax - max.Y;
            else if (min.Y > m_ViewBounds.yMin) offset.Y = m_ViewBounds.yMin - min.Y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // Grows ever more slowly with the overshoot and stays below viewSize, keeping the sign of
        // the input.
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>Critically damped approach to a target (Game Programming Gems 4, 1.10).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Once the step reaches or passes the target, it snaps there and drops the speed, so the
        // spring does not oscillate.
        if ((target - current > 0f) == (output > target)) { output = target; velocity = 0; }
        return output;
    }

    protected override void OnUIEnable() => UI.Register(this);

    protected override void OnUIDisable()
    {
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
        // Makes the first Tick after enabling again record a new baseline without an event.
        m_HasPrev = false;
        UI.Unregister(this);
    }
}
