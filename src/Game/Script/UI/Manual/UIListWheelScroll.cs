namespace NitroLane;

/// <summary>
/// The mouse wheel scrolls a vertical list while the pointer is over it: <see cref="WheelStep"/> pixels of
/// content per notch, kept within the list's ends.
/// </summary>
public class UIListWheelScroll : UIBase
{
    public float WheelStep = 120f;

    private ScrollRect m_Scroll;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_Scroll = GetComponent<ScrollRect>();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Scroll == null || m_Scroll.content == null) return;
        float notches = World.Current.Input.ScrollDelta.Y;
        if (notches == 0f) return;
        var view = (RectTransform)transform;
        if (!RectTransformUtility.RectangleContainsScreenPoint(view, World.Current.Input.PointerPosition)) return;
        float room = m_Scroll.content.rect.height - view.rect.height;
        if (room <= 0f) return;
        m_Scroll.StopMovement();
        m_Scroll.verticalNormalizedPosition = Math.Clamp(m_Scroll.verticalNormalizedPosition + notches * WheelStep / room, 0f, 1f);
    }
}
