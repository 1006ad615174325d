namespace NitroLane;

/// <summary>A plane's trigger flags: whether its triggers may ask for the next plane and retire an old one.</summary>
public class PlaneSpawnAction : AbstractRoleAction
{
    public bool EnableSpawn;
    public bool EnableDespawn;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    public void SpawnNewPlane()
    {
        if (EnableSpawn) EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PlaneSpawn, null);
    }

    public void DespawnLastPlane()
    {
        if (EnableDespawn) EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PlaneDespawn, null);
    }
}
