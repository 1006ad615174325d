namespace NitroLane;

/// <summary>
/// The run scene's controller of the road chain and of the ground planes beside it. It keeps every way
/// point of the run in one list, which the car follows by index; the list only grows.
/// </summary>
public class RoadChangeCtrl : AbstractCtrlBase
{
    private RoadChangeAction m_RoadChangeAction;
    private PlaneChangeAction m_PlaneChangeAction;
    // Room for a long run's way points from the start: the list only grows, and growing it while driving
    // copies it whole.
    private List<Vector3> m_MoveWayPoints = new(WayPointCapacity);
    // The items and scenery of placed pieces and planes, made a few a frame.
    private readonly SpawnQueue m_Spawns = new();
    private const int WayPointCapacity = 16384;

    public List<Vector3> MoveWayPoints => m_MoveWayPoints;
    public RoadChangeAction RoadAction => m_RoadChangeAction;
    public PlaneChangeAction PlaneAction => m_PlaneChangeAction;
    public SpawnQueue Spawns => m_Spawns;

    public override void GetMemberReference()
    {
        m_RoadChangeAction = GetComponent<RoadChangeAction>();
        m_PlaneChangeAction = GetComponent<PlaneChangeAction>();
        if (m_RoadChangeAction != null) m_RoadChangeAction.Spawns = m_Spawns;
        if (m_PlaneChangeAction != null) m_PlaneChangeAction.Spawns = m_Spawns;
    }

    public override void OnInit() { }
    public override void DestroySelf()
    {
        m_Spawns.Clear();
        GameObjPool.Instance.ReturnAllRetired();
    }

    public override void OnUpdate()
    {
        m_Spawns.Tick(ViewReachZ());
        var pools = GameObjPool.Instance;
        pools.ReturnRetired(GameObjPool.RetireBudget);
        // A frame that took or handed back nothing readies a copy for the next burst.
        pools.GrowAhead();
    }

    // No car goes faster than the boost's ceiling (the car's BounceMaxSpeed).
    private const float SpeedCeiling = 450f;

    /// <summary>
    /// How far along the road the view may reach when this frame is drawn: the fog hides everything beyond its
    /// end (the far plane without fog), and before the drawing the camera moves on by at most the car's fastest
    /// step; twice that leaves room for the camera's lag. Nothing to see without a camera.
    /// </summary>
    private float ViewReachZ()
    {
        var cam = Camera.main;
        if (cam == null) return float.NegativeInfinity;
        var rs = RenderSettings.current;
        float sight = rs.fog ? rs.fogEndDistance : cam.farClipPlane;
        return cam.transform.position.Z + sight + 2f * SpeedCeiling * Time.deltaTime;
    }

    /// <summary>The initial piece's way points and items, then the plane length from the initial plane.</summary>
    public void SetActionProperty()
    {
        PreloadTemplates();
        m_RoadChangeAction?.InitRoads();
        m_PlaneChangeAction?.SetPlaneProperty();
    }

    /// <summary>
    /// Builds the template of everything the run can place while the run starts (road pieces, items, the
    /// plane, its scenery, the hit effects): a template met for the first time while driving made one long frame.
    /// </summary>
    public void PreloadTemplates()
    {
        var res = ResourcesMgr.Instance;
        var data = LocalDataMgr.Instance;
        var pools = GameObjPool.Instance;
        // Each pooled kind also gets its first instances made ahead, so meeting it on the road builds nothing.
        foreach (var road in data.GetRoads())
            pools.Reserve(res.Load(ResourcePaths.Of(GameTags.RoadModelPath, road.RoadName), true, false));
        foreach (var item in data.ItemModel.GetList())
            pools.Reserve(res.Load(ResourcePaths.Of(item.IsObstacle > 0 ? GameTags.ObstacleModelPath : GameTags.BounceItemModelPath, item.ItemName), true, false));
        pools.Reserve(res.Load(GameTags.PlaneModelPath, true, false));
        foreach (var path in PlaneZoneBehaviour.EnvItemTemplates) pools.Reserve(res.Load(path, true, false));
        var hit = res.Load(GameTags.HitEffect, true, false);
        pools.Reserve(hit);
        // The run's first hit often comes late: its pool is made now, with the run scene, rather than then.
        if (hit != null && pools.GetPool(PoolName.HitEffect) == null) pools.CreatePool(hit, PoolName.HitEffect, null);
        res.Load(GameTags.BounceEffect, true, false);
        pools.Reserve(res.Load(GameTags.BombEffect, true, false));
    }

    public void SpawnNewRoad(float speed, int curMission, int spliteMission) =>
        SpawnRoad(LocalDataMgr.Instance.GetRandomRoadData(), speed, curMission, spliteMission);

    public void SpawnStraightRoad(int roadId, float speed, int curMission, int spliteMission) =>
        SpawnRoad(LocalDataMgr.Instance.GetStraightRoadData(roadId), speed, curMission, spliteMission);

    private void SpawnRoad(RoadEntity road, float speed, int curMission, int spliteMission)
    {
        if (road == null || m_RoadChangeAction == null) return;
        int project = ProjectFor(road, speed, curMission, spliteMission);
        if (project == 0)
        {
            // Every speed the car can reach has a project in the tables; this is a data fault.
            Log.Error($"road {road.Id} has no project for speed {speed}");
            return;
        }
        var index = LocalDataMgr.Instance.RoadProjects;
        var items = index.ItemsOf(project);
        var zones = index.ZonesOf(project);
        m_RoadChangeAction.SpawnNewRoad(road, items, zones);
    }

    // Read once per process by the game data: a spawn every couple of seconds splits no text.
    private static int ProjectFor(RoadEntity road, float speed, int curMission, int spliteMission) =>
        LocalDataMgr.Instance.RoadProjects.ProjectFor(road.ProjectIds, speed, curMission, spliteMission);

    public void DespawnRoad() => m_RoadChangeAction?.DespawnRoad();

    public void AddWayPoints(List<Vector3> newWayPoints)
    {
        if (newWayPoints != null) m_MoveWayPoints.AddRange(newWayPoints);
    }

    public void SpawnNewPlane() => m_PlaneChangeAction?.SpawnNewPlane();
    public void DespawnPlane() => m_PlaneChangeAction?.DespawnPlane();
    public void InitPlaneSpawnEnv() => m_PlaneChangeAction?.InitPlaneSpawnEnv();
}
