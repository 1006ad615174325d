/*
 * Gives a script empty handlers for the pointer events that EventSystem dispatches by interface.
 * Even an empty handler counts as found, so a live trigger ends the search up the ancestors.
 */
namespace NitroLane.Engine;

/// <summary>A script that receives the pointer events of its object; subclasses override what they need.</summary>
public class EventTrigger : ScriptComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }
    public virtual void OnPointerClick(PointerEventData eventData) { }
    public virtual void OnPointerEnter(PointerEventData eventData) { }
    public virtual void OnPointerExit(PointerEventData eventData) { }
    public virtual void OnBeginDrag(PointerEventData eventData) { }
    /// <summary>
    /// With this present the object becomes the drag target, so an ancestor's drag handler gets no
    /// drags begun here.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData) { }
    public virtual void OnEndDrag(PointerEventData eventData) { }
}
