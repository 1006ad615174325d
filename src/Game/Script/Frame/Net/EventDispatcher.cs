namespace NitroLane;

/// <summary>Hands the content of received messages to the handlers registered for their protocol code (main thread).</summary>
public class EventDispatcher : Singleton<EventDispatcher>
{
    public delegate void OnActionHandler(byte[] buffer);

    public readonly Dictionary<ushort, List<OnActionHandler>> dic = new();

    public void AddEventListener(ushort protoCode, OnActionHandler handler)
    {
        if (!dic.TryGetValue(protoCode, out var list)) dic[protoCode] = list = new List<OnActionHandler>();
        list.Add(handler);
    }

    public void RemoveEventListener(ushort protoCode, OnActionHandler handler)
    {
        if (!dic.TryGetValue(protoCode, out var list)) return;
        list.Remove(handler);
        if (list.Count == 0) dic.Remove(protoCode);
    }

    /// <summary>Calls the code's handlers in the order they were added; true when there was one to call.</summary>
    public bool Dispatch(ushort protoCode, byte[] buffer)
    {
        if (!dic.TryGetValue(protoCode, out var list) || list.Count == 0) return false;
        // A handler may add or remove handlers; this message goes to the ones registered when it arrived.
        var handlers = list.ToArray();
        bool any = false;
        foreach (var h in handlers)
        {
            if (h == null) continue;
            any = true;
            h(buffer);
        }
        return any;
    }
}
