namespace NitroLane;

/// <summary>A scroll view that tells the player's drags apart from scrolling done by code.</summary>
public class UICustomScrollView : ScrollRect
{
    /// <summary>False while the player drags the view.</summary>
    public bool EnableSlide;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        EnableSlide = false;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        EnableSlide = true;
    }
}
