namespace NitroLane;

/// <summary>Places road pieces from the pool one after another along z and retires the one behind.</summary>
public class RoadChangeAction : AbstractRoleAction
{
    private GameObject m_InitRoadNow;
    public float FixOffsetPos = 22f;
    private float m_SpawnFixOffsetPos = 5f;
    private GameObject m_RoadNow;
    private GameObject m_RoadNext;
    private GameObject m_NeedDestroyRoad;

    /// <summary>Where the items of placed pieces are made, a few a frame; none makes them at once.</summary>
    public SpawnQueue Spawns { get; set; }

    public GameObject InitRoadNow => m_InitRoadNow;
    public GameObject RoadNow => m_RoadNow;
    public GameObject RoadNext => m_RoadNext;
    public GameObject NeedDestroyRoad => m_NeedDestroyRoad;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    /// <summary>The scene's initial piece publishes its way points and gets the items of the first road's first project.</summary>
    public void InitRoads()
    {
        m_InitRoadNow = GameObject.FindWithTag(GameTags.InitRoadTag);
        if (m_InitRoadNow == null)
        {
            Log.Error("no road piece tagged " + GameTags.InitRoadTag);
            return;
        }
        var roads = LocalDataMgr.Instance.GetRoads();
        Dictionary<ItemEntity, int> items = null;
        if (roads.Count > 0)
        {
            string first = roads[0].ProjectIds.Split('|')[0].Split(',')[0];
            items = LocalDataMgr.Instance.GetRoadItemWithProjectId(int.Parse(first, System.Globalization.CultureInfo.InvariantCulture));
        }
        var beha = m_InitRoadNow.GetComponent<RoadBehaviour>();
        if (beha != null)
        {
            // The car starts on this piece: its items are there from the first frame.
            beha.Spawns = null;
            beha.ZoneSetting = null;
            beha.SpawnItems = items;
            beha.SpawnWayPoints();
            beha.SpawnZoneItems();
        }
        m_RoadNow = m_InitRoadNow;
    }

    /// <summary>Places the piece of <paramref name="road"/> after the newest one and fills it.</summary>
    public GameObject SpawnNewRoad(RoadEntity road, Dictionary<ItemEntity, int> items, string[] zoneSettings)
    {
        if (road == null) return null;
        string path = ResourcePaths.Of(GameTags.RoadModelPath, road.RoadName);
        var template = ResourcesMgr.Instance.Load(path, true, false);
        if (template == null)
        {
            Log.Error("no road template " + path);
            return null;
        }
        if (m_RoadNow != null) m_NeedDestroyRoad = m_RoadNow;
        m_RoadNext = GameObjPool.Instance.CreateObj(template, PoolName.Road, null);
        if (m_RoadNext == null) return null;
        SetNextRoadPos();
        var beha = m_RoadNext.GetComponent<RoadBehaviour>();
        if (beha != null)
        {
            beha.Spawns = Spawns;
            beha.ZoneSetting = zoneSettings;
            beha.SpawnItems = items;
            beha.SpawnWayPoints();
            beha.SpawnZoneItems();
        }
        m_RoadNow = m_RoadNext;
        return m_RoadNext;
    }

    // Pieces are never turned: every one shares the x and y of the piece before; bends live inside pieces.
    private void SetNextRoadPos()
    {
        var next = m_RoadNext.transform;
        var nextBeha = m_RoadNext.GetComponent<RoadBehaviour>();
        float fixZ = nextBeha != null ? nextBeha.FixZ : 0f;
        if (m_RoadNow == null)
        {
            next.localPosition += new Vector3(0f, 0f, fixZ);
            return;
        }
        var nowBeha = m_RoadNow.GetComponent<RoadBehaviour>();
        var anchor = nowBeha != null && nowBeha.NextRoadPos != null ? nowBeha.NextRoadPos : m_RoadNow.transform;
        next.localPosition += new Vector3(0f, 0f, anchor.position.Z + fixZ);
        var now = m_RoadNow.transform.position;
        next.localPosition = new Vector3(now.X, now.Y, next.position.Z);
    }

    public void DespawnRoad()
    {
        if (m_NeedDestroyRoad != null)
        {
            var beha = m_NeedDestroyRoad.GetComponent<RoadBehaviour>();
            beha?.DespawnRoad();
        }
        // Before the first placement there is no newer piece: the chain keeps its newest one.
        if (m_RoadNext != null) m_RoadNow = m_RoadNext;
    }
}
