using System.Numerics;

namespace NitroLane.Engine;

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
