namespace NitroLane;

/// <summary>A piece's trigger flags: whether its triggers may ask for the next piece and retire the last one.</summary>
public class RoadSpawnAction : AbstractRoleAction
{
    public bool EnableSpawn;
    public bool EnableDespawn;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    public void SpawnNewRoad()
    {
        if (EnableSpawn) EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RoadSpawn, null);
    }

    public void DespawnLastRoad()
    {
        if (EnableDespawn) EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RoadDespawn, null);
    }
}
