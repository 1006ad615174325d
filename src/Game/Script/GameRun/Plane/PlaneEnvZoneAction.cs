namespace NitroLane;

/// <summary>The scenery of a plane: collects its zones under "EnvZones" and fills them from the scenery pool.</summary>
public class PlaneEnvZoneAction : AbstractRoleAction, ISpawnTarget
{
    // A new plane fills its zones this long after its first frame.
    private const float FirstFillDelay = 0.3f;

    private List<PlaneZoneBehaviour> m_ItemZones = new();
    private List<GameObject> m_EnvItems = new();
    private Dictionary<string, List<Transform>> m_ItemPoints = new();
    private bool m_IsSpawnObj;

    /// <summary>Where the scenery is made, a few a frame; none makes it at once.</summary>
    public SpawnQueue Spawns { get; set; }

    public bool IsSpawnObj => m_IsSpawnObj;
    public IReadOnlyList<PlaneZoneBehaviour> ItemZones => m_ItemZones;
    public IReadOnlyList<GameObject> EnvItems => m_EnvItems;

    // Made once per plane: a plane taken from the pool again arms its fill without a new callback.
    private Action m_FirstFill;

    public override void GetMemberReference() { }

    public override void OnInit()
    {
        var beha = GetComponent<PlaneBehaviour>();
        if (beha != null && beha.IsInitPlane) return;
        Timer.Register(FirstFillDelay, m_FirstFill ??= FirstFill, null, false, false, this);
    }

    public override void DestroySelf() { }

    private void FirstFill()
    {
        AddItemZone();
        if (m_IsSpawnObj) return;
        SpawnItem();
        m_IsSpawnObj = true;
    }

    public void AddItemZone()
    {
        var holder = BaseOption.FindChild(gameObject, "EnvZones");
        if (holder != null) holder.GetComponentsInChildren(false, m_ItemZones);
        else m_ItemZones.Clear();
    }

    // The spawn points of a plane's zones and the ground below them, found in one pass of rays (on the main
    // thread, one plane at a time: shared by every plane).
    private static Vector3[] s_Points = new Vector3[64];
    private static float[] s_GroundY = new float[64];
    private static Ray[] s_Rays = new Ray[64];
    private static RaycastHit[] s_Hits = new RaycastHit[64];

    public void SpawnItem()
    {
        if (Spawns == null)
        {
            foreach (var zone in m_ItemZones) zone.SpawnEnvItem(m_EnvItems);
            return;
        }
        // Scenery has no colliders, so the items made at once while the zones are filled would not be hit by
        // the rays of the later zones: every ray may go first.
        int n = 0;
        foreach (var zone in m_ItemZones) n += zone.EnvSpawnPoints.Count;
        if (s_Points.Length < n) GrowBuffers(n);
        n = 0;
        foreach (var zone in m_ItemZones)
        {
            var points = zone.EnvSpawnPoints;
            for (int i = 0; i < points.Count; i++) s_Points[n++] = points[i].position;
        }
        BaseOption.GetGroundYWithRays(s_Points.AsSpan(0, n), s_GroundY, s_Rays, s_Hits, "");
        n = 0;
        foreach (var zone in m_ItemZones)
        {
            zone.QueueEnvItems(Spawns, this, s_GroundY.AsSpan(n, zone.EnvSpawnPoints.Count));
            n += zone.EnvSpawnPoints.Count;
        }
    }

    private static void GrowBuffers(int n)
    {
        int size = Math.Max(n, s_Points.Length * 2);
        s_Points = new Vector3[size];
        s_GroundY = new float[size];
        s_Rays = new Ray[size];
        s_Hits = new RaycastHit[size];
    }

    public void OnSpawned(GameObject obj, in SpawnRequest request)
    {
        obj.transform.position = request.Position;
        m_EnvItems.Add(obj);
    }

    public void DespawnItems()
    {
        Spawns?.Cancel(this);
        var pool = GameObjPool.Instance;
        // A plane is retired far behind the view: its scenery goes back to the pool over the next frames.
        foreach (var item in m_EnvItems) pool.Retire(item, PoolName.EnvItem);
        m_EnvItems.Clear();
    }

    public void SpawnItemZones()
    {
        AddItemZone();
        SpawnItem();
    }

    public void CheckInitPlane()
    {
        var beha = GetComponent<PlaneBehaviour>();
        if (beha == null || !beha.IsInitPlane) SpawnItemZones();
    }

    public void InitPlane(bool isInit)
    {
        if (!isInit) SpawnItemZones();
    }
}
