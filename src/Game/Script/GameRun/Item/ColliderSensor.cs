namespace NitroLane;

/// <summary>On the car body: reports every collider that enters it, with that collider's tag and transform.</summary>
public class ColliderSensor : ScriptComponent
{
    public const string ColliderTagKey = "ColliderTag";
    public const string ColliderTranKey = "ColliderTran";

    // Every hit goes out in this one map, refilled each time (handlers read it at once): a hit a frame
    // allocates nothing. A hit reported from inside a handler of another gets a map of its own.
    private readonly Dictionary<string, object> m_Hit = new(2);
    private bool m_Sending;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var hit = m_Sending ? new Dictionary<string, object>(2) : m_Hit;
        hit[ColliderTagKey] = other.tag;
        hit[ColliderTranKey] = other.transform;
        bool outer = !m_Sending;
        m_Sending = true;
        try
        {
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ObjCollider, hit);
        }
        finally
        {
            if (outer) m_Sending = false;
        }
    }
}
