/*
 * Holds a boolean that an active, interactable control flips on a left click. Set ignores an
 * unchanged value; otherwise it stores the state and updates the graphic before notifying, so
 * listeners see both already switched.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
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
        // Switches only the graphic component, not its game object.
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
        // The initial m_IsOn never passes through Set, so the graphic is matched to it here.
        ShowGraphic();
    }
}
