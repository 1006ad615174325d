namespace NitroLane;

/// <summary>The handlers of one channel, per kind. A kind is present only while its list is non-empty.</summary>
public abstract class AbstractEventObserver
{
    public Dictionary<ObserverEventContent, List<OnActionHandler>> dic = new();

    public void RegisterAction(ObserverEventContent eventEnum, OnActionHandler handler)
    {
        if (!dic.TryGetValue(eventEnum, out var list))
        {
            list = new List<OnActionHandler>();
            dic[eventEnum] = list;
        }
        list.Add(handler);
    }

    public void RemoveEventListener(ObserverEventContent eventContent, OnActionHandler handler)
    {
        if (!dic.TryGetValue(eventContent, out var list)) return;
        list.Remove(handler);
        if (list.Count == 0) dic.Remove(eventContent);
    }

    public void RemoveAllEventListener()
    {
        foreach (var list in dic.Values) list.Clear();
        dic.Clear();
    }

    public void Dispatch(ObserverEventContent eventContent, object parameter)
    {
        if (!dic.TryGetValue(eventContent, out var list) || list.Count == 0) return;
        // Walk by position and re-read the length each step: handlers may add or remove entries mid-dispatch.
        for (int i = 0; i < list.Count; i++)
            list[i]?.Invoke(parameter);
    }
}
