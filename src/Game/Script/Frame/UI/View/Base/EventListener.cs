namespace NitroLane;

/// <summary>Forwards a pointer click on its object to <see cref="onClick"/>.</summary>
public class EventListener : EventTrigger
{
    public Action<GameObject> onClick;

    public static EventListener Get(GameObject go) => go.GetComponent<EventListener>() ?? go.AddComponent<EventListener>();

    public void Clear() => onClick = null;

    public override void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(gameObject);
}
