/*
 * Routes each call to the observer of its channel, which holds the handler lists and does the
 * work. Channels share nothing, so a handler has to be removed under the same channel and kind it
 * was registered with. Dispatch runs the handlers before it returns, and an exception from one of
 * them reaches the sender and skips the rest.
 */
namespace NitroLane;

/// <summary>The process-wide event bus: synchronous delivery, in registration order, per channel and kind.</summary>
public class EventObserverMgr : Singleton<EventObserverMgr>
{
    readonly Dictionary<ObserverEventType, AbstractEventObserver> m_OptionObserver;

    public EventObserverMgr()
    {
        // Each channel in use needs an entry here: the methods index the map directly, so a
        // missing one throws KeyNotFoundException.
        m_OptionObserver = new Dictionary<ObserverEventType, AbstractEventObserver>
        {
            [ObserverEventType.SceneActEvent] = new OptionEventObserver(),
            [ObserverEventType.PlayerCtrlEvent] = new OptionEventObserver(),
        };
    }

    public void RegisterAction(ObserverEventType eventType, ObserverEventContent eventEnum, OnActionHandler handler) =>
        m_OptionObserver[eventType].RegisterAction(eventEnum, handler);

    public void RemoveEventListener(ObserverEventType eventType, ObserverEventContent eventContent, OnActionHandler handler) =>
        m_OptionObserver[eventType].RemoveEventListener(eventContent, handler);

    public void RemoveAllEventListener(ObserverEventType eventType) =>
        m_OptionObserver[eventType].RemoveAllEventListener();

    /// <summary>How many handlers listen on one channel and kind (for tests and tools).</summary>
    public int HandlerCount(ObserverEventType eventType, ObserverEventContent eventContent) =>
        m_OptionObserver[eventType].dic.TryGetValue(eventContent, out var list) ? list.Count : 0;

    public void Dispatch(ObserverEventType eventType, ObserverEventContent eventContent, object parameter) =>
        m_OptionObserver[eventType].Dispatch(eventContent, parameter);
}
