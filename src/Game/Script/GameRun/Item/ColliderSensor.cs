namespace NitroLane;

/// <summary>On the car body: reports every collider that enters it, with that collider's tag and transform.</summary>
public class ColliderSensor : ScriptComponent
{
    public const string ColliderTagKey = "ColliderTag";
    public const string ColliderTranKey = "ColliderTran";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var hit = new Dictionary<string, object>
        {
            [ColliderTagKey] = other.tag,
            [ColliderTranKey] = other.transform,
        };
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ObjCollider, hit);
    }
}
