namespace NitroLane;

/// <summary>On the root of every road piece: its settings for placement and the entry points to its actions.</summary>
public class RoadBehaviour : AbstractRoleBehaviour
{
    public bool InitRoad;
    public float FixZ = 44f;
    public string[] ZoneSetting;
    public Dictionary<ItemEntity, int> SpawnItems;
    public Transform NextRoadPos;
    /// <summary>Where the piece's items are made, a few a frame; none makes them at once.</summary>
    public SpawnQueue Spawns;
    private List<Vector3> m_PointsPos = new();
    private List<Vector3> m_CurvePoints = new();
    private bool m_IsSpawnObj;
    private RoadWayPointsAction m_RoadWayPointsAction;
    private RoadItemZonesAction m_RoadItemZonesAction;
    private RoadSpawnAction m_RoadSpawnAction;

    public RoadWayPointsAction WayPointsAction => m_RoadWayPointsAction ??= GetComponent<RoadWayPointsAction>();
    public RoadItemZonesAction ItemZonesAction => m_RoadItemZonesAction ??= GetComponent<RoadItemZonesAction>();
    public RoadSpawnAction SpawnAction => m_RoadSpawnAction ??= GetComponent<RoadSpawnAction>();

    public override void GetMemberReference()
    {
        var next = BaseOption.FindChild(gameObject, "NextRoadPos");
        if (next != null) NextRoadPos = next.transform;
        m_RoadWayPointsAction = GetComponent<RoadWayPointsAction>();
        m_RoadItemZonesAction = GetComponent<RoadItemZonesAction>();
        m_RoadSpawnAction = GetComponent<RoadSpawnAction>();
    }

    public override void OnInit() { }
    public override void DestroySelf() { }

    /// <summary>Samples the piece's way points (publishing them) and gives the curve to its item zones.</summary>
    public List<Vector3> SpawnWayPoints()
    {
        if (WayPointsAction == null) return null;
        var curve = WayPointsAction.SpawnWayPoints();
        ItemZonesAction?.SetWayPoints(curve);
        return curve;
    }

    /// <summary>Chooses the zones in use (when settings are given) and places the piece's items.</summary>
    public void SpawnZoneItems()
    {
        if (ItemZonesAction == null) return;
        ItemZonesAction.Spawns = Spawns;
        if (ZoneSetting != null && ZoneSetting.Length > 0) ItemZonesAction.AddItemZone(ZoneSetting);
        ItemZonesAction.CheckInitRoad(SpawnItems);
    }

    /// <summary>Retires the piece's items and, unless it is the scene's initial piece, returns it to its pool.</summary>
    public void DespawnRoad()
    {
        ItemZonesAction?.DespawnItems();
        if (!InitRoad) GameObjPool.Instance.DestroyObj(gameObject, PoolName.Road);
    }

    public void EnableSpawn(bool enable) { if (SpawnAction != null) SpawnAction.EnableSpawn = enable; }
    public void EnableDespawn(bool enable) { if (SpawnAction != null) SpawnAction.EnableDespawn = enable; }
}
