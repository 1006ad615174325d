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
    private const int WayPointCapacity = 16384;

    public List<Vector3> MoveWayPoints => m_MoveWayPoints;
    public RoadChangeAction RoadAction => m_RoadChangeAction;
    public PlaneChangeAction PlaneAction => m_PlaneChangeAction;

    public override void GetMemberReference()
    {
        m_RoadChangeAction = GetComponent<RoadChangeAction>();
        m_PlaneChangeAction = GetComponent<PlaneChangeAction>();
    }

    public override void OnInit() { }
    public override void DestroySelf() { }

    /// <summary>The initial piece's way points and items, then the plane length from the initial plane.</summary>
    public void SetActionProperty()
    {
        m_RoadChangeAction?.InitRoads();
        m_PlaneChangeAction?.SetPlaneProperty();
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
