using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Base of the pointer-driven controls: interactable flag and the tint of a target graphic.</summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic the tint goes to; the graphic on the same object when none is set.</summary>
    public Graphic targetGraphic;
    [SerializeField] bool m_Interactable = true;

    bool m_PointerDown, m_PointerInside;

    public bool interactable
    {
        get => m_Interactable;
        set { m_Interactable = value; UpdateTint(); }
    }

    public Image image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool isPressed => m_PointerDown && m_PointerInside;

    /// <summary>Interactable itself and not turned off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable) return false;
        for (var t = transform; t != null; t = t.m_Parent)
        {
            var comps = t.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.m_Enabled || g.m_Destroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        m_PointerDown = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        m_PointerDown = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { m_PointerInside = true; UpdateTint(); }

    public virtual void OnPointerExit(PointerEventData eventData) { m_PointerInside = false; UpdateTint(); }

    Graphic Target => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    internal void UpdateTint()
    {
        if (m_GameObject == null || transition != Transition.ColorTint) return;
        var g = Target;
        if (g == null) return;
        Color c = !IsInteractable() ? colors.disabledColor
            : isPressed ? colors.pressedColor
            : m_PointerInside ? colors.highlightedColor
            : colors.normalColor;
        g.m_Tint = c * colors.colorMultiplier;
    }

    protected override void OnUIEnable()
    {
        UI.Register(this);
        UpdateTint();
    }

    protected override void OnUIDisable()
    {
        m_PointerDown = false;
        m_PointerInside = false;
        UI.Unregister(this);
        var g = Target;
        if (g != null && transition == Transition.ColorTint) g.m_Tint = Color.white;
    }
}

/// <summary>A push button: a press and release on it, with the pointer still over it, is a click.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIAction onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    [SerializeField] bool m_IsOn = true;
    public UIAction<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = m_IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        ShowGraphic();
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rect (anchored from the
/// start to the value) and a handle rect (anchored at the value); the pointer can drag it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform fillRect;
    public RectTransform handleRect;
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
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    float ClampValue(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        bool changed = m_Value != v;
        m_Value = v;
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
        if (fillRect != null && fillRect != rectTransform)
        {
            Vector2 amin = fillRect.anchorMin, amax = fillRect.anchorMax;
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
        var area = (handleRect != null ? handleRect.m_Parent : fillRect?.m_Parent) as RectTransform;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var local)) return;
        var r = area.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        float n = Math.Clamp(((axis == 0 ? local.X - r.x : local.Y - r.y)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - n : n;
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        Set(m_Value, false);
    }
}
