/*
 * Keeps a number within two limits, shows it by moving the anchors of two rects, and turns
 * left-button presses and drags into new values. Writes of the value go through Set, which clamps,
 * stores, moves the rects and only then may call listeners. The limits, direction and rects are
 * plain fields, so changing one moves nothing until the next Set or UpdateVisuals.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rect (anchored from the
/// start to the value) and a handle rect (anchored at the value); the pointer can drag it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] float m_Value;
    public UIAction<float> onValueChanged = new();

    public float value
    {
        get => wholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Swapped limits work too: from 10 to 0,
        // a value of 4 gives (4 - 10) / (0 - 10) = 0.6.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    float ClampValue(float v)
    {
        // NaN would pass through the clamp, and since it never equals itself, each later Set would
        // count as a change.
        if (float.IsNaN(v)) v = minValue;
        // Math.Clamp throws when its lower limit exceeds the upper, so swapped limits are ordered
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        bool changed = m_Value != v;
        m_Value = v;
        // Runs even for an unchanged value, because the limits or direction may have changed since
        // the last call.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Moves the fill's and the handle's anchors to the value along the slider's axis.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        // Anchoring the slider's own rect to the value would resize the slider itself.
        if (fillRect != null && fillRect != rectTransform)
        {
            Vector2 amin = fillRect.anchorMin, amax = fillRect.anchorMax;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            float lo = Reversed ? 1f - n : 0f, hi = Reversed ? 1f : n;
            if (axis == 0) { amin.X = lo; amax.X = hi; } else { amin.Y = lo; amax.Y = hi; }
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            Vector2 amin = handleRect.anchorMin, amax = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            if (axis == 0) { amin.X = at; amax.X = at; } else { amin.Y = at; amax.Y = at; }
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) DragTo(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) DragTo(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void DragTo(PointerEventData e)
    {
        // Measures the parent because the handle's anchors are fractions of it, not of the slider.
        var area = (handleRect != null ? handleRect.m_Parent : fillRect?.m_Parent) as RectTransform;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var local)) return;
        var r = area.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // With r.x = -50, width 200 and local.X = 0, n is 0.25; a pointer beyond the area holds
        // the end value.
        float n = Math.Clamp(((axis == 0 ? local.X - r.x : local.Y - r.y)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - n : n;
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        // Brings a stored value into range and places the rects without notifying.
        Set(m_Value, false);
    }
}
