namespace NitroLane;

/// <summary>
/// Spreads a piece's items evenly over its zones in use, drawing each item's kind at random among the kinds
/// with quota left; retires them with the piece.
/// </summary>
public class RoadItemZonesAction : AbstractRoleAction, ISpawnTarget, ICloneCallback
{
    public bool NoSpawnItem;
    private List<ItemZoneBehaviour> m_ItemZones = new();
    private List<GameObject> m_Obstacles = new();
    private List<GameObject> m_BounceItems = new();
    // The kinds still to draw while one piece places its items: filled and used up in one call, so the pieces share one.
    [ThreadStatic] private static List<ItemEntity> t_RandomItemEntity;
    private readonly List<ItemZoneBehaviour> m_AllZones = new();
    private int m_ZoneTotalCount;
    private int m_SlotsCount;
    private List<Vector3> m_MoveRoadPos;
    private bool m_IsSpawnObj;

    public bool IsSpawnObj
    {
        get => m_IsSpawnObj;
        set => m_IsSpawnObj = value;
    }

    /// <summary>Where the items are made, a few a frame; none makes them at once.</summary>
    public SpawnQueue Spawns { get; set; }

    public IReadOnlyList<ItemZoneBehaviour> ItemZones => m_ItemZones;
    public IReadOnlyList<GameObject> Obstacles => m_Obstacles;
    public IReadOnlyList<GameObject> BounceItems => m_BounceItems;
    public int ZoneTotalCount => m_ZoneTotalCount;
    public int SlotsCount => m_SlotsCount;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    public void SetWayPoints(List<Vector3> points) => m_MoveRoadPos = points;

    // Room for every zone of the piece and, in each list of items, for one item on every slot.
    void ICloneCallback.AfterClone(object copy, IReadOnlyDictionary<object, object> map)
    {
        var holder = BaseOption.FindChild(gameObject, "ItemZones");
        int zones = CopyRoom.Of<ItemZoneBehaviour>(holder), slots = CopyRoom.Of<RoadSpawnSlot>(holder);
        var c = (RoadItemZonesAction)copy;
        c.m_AllZones.EnsureCapacity(zones);
        c.m_ItemZones.EnsureCapacity(zones);
        c.m_Obstacles.EnsureCapacity(slots);
        c.m_BounceItems.EnsureCapacity(slots);
    }

    /// <summary>Zone i is in use when setting i is exactly "1"; zones beyond the settings are not.</summary>
    public void AddItemZone(string[] enableZones)
    {
        var holder = BaseOption.FindChild(gameObject, "ItemZones");
        var zones = m_AllZones;
        if (holder != null) holder.GetComponentsInChildren(false, zones);
        else zones.Clear();
        m_ItemZones.Clear();
        m_SlotsCount = 0;
        m_ZoneTotalCount = zones.Count;
        if (enableZones == null) return;
        for (int i = 0; i < zones.Count && i < enableZones.Length; i++)
        {
            if (enableZones[i] != "1") continue;
            m_ItemZones.Add(zones[i]);
            m_SlotsCount += zones[i].GetAllSpawnSlotsCount();
        }
    }

    public void CheckInitRoad(Dictionary<ItemEntity, int> spanwItemsData)
    {
        SpawnItem(spanwItemsData);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.AddItemZones, null);
    }

    public void SpawnItem(Dictionary<ItemEntity, int> needSpawnItems)
    {
        if (NoSpawnItem || needSpawnItems == null) return;
        var kinds = t_RandomItemEntity ??= new List<ItemEntity>();
        kinds.Clear();
        int total = 0;
        foreach (var (item, count) in needSpawnItems)
        {
            total += count;
            item.MaxSpawnCount = count;
            item.CurrentSpawnCount = 0;
            kinds.Add(item);
        }
        // The share divides by every zone of the piece, used or not.
        int share = m_ZoneTotalCount > 0 ? total / m_ZoneTotalCount : 0;
        int remainder = m_ZoneTotalCount > 0 ? total % m_ZoneTotalCount : total;
        AverageSpawn(share);
        AdditionSpawn(remainder);
    }

    public void AverageSpawn(int averageCount)
    {
        foreach (var zone in m_ItemZones)
            for (int i = 0; i < averageCount; i++) PlaceOne(zone);
    }

    public void AdditionSpawn(int additionCount)
    {
        if (m_ItemZones.Count == 0) return;
        for (int i = 0; i < additionCount; i++) PlaceOne(m_ItemZones[i % m_ItemZones.Count]);
    }

    private void PlaceOne(ItemZoneBehaviour zone)
    {
        var item = GetRandomItemSpawn();
        if (item == null) return;
        if (Spawns != null)
        {
            zone.QueueItem(item, item.IsObstacle > 0, Spawns, this);
            return;
        }
        if (item.IsObstacle <= 0)
        {
            var obj = zone.SpawnBounceItem(item);
            if (obj != null) m_BounceItems.Add(obj);
        }
        else
        {
            var obj = zone.SpawnObstacleItem(item);
            if (obj != null) m_Obstacles.Add(obj);
        }
    }

    /// <summary>A kind drawn uniformly among those with quota left (while <see cref="SpawnItem"/> places); the draw counts against the quota.</summary>
    private ItemEntity GetRandomItemSpawn()
    {
        var kinds = t_RandomItemEntity;
        while (kinds != null && kinds.Count > 0)
        {
            int index = Random.Range(0, kinds.Count);
            var item = kinds[index];
            if (item.CurrentSpawnCount < item.MaxSpawnCount)
            {
                item.CurrentSpawnCount++;
                return item;
            }
            kinds.RemoveAt(index);
        }
        return null;
    }

    public void OnSpawned(GameObject obj, in SpawnRequest request)
    {
        bool obstacle = request.Kind == ItemZoneBehaviour.ObstacleKind;
        ItemZoneBehaviour.Dress(obj, obstacle, request.Position, request.Yaw);
        (obstacle ? m_Obstacles : m_BounceItems).Add(obj);
    }

    public void DespawnItems()
    {
        Spawns?.Cancel(this);
        var pool = GameObjPool.Instance;
        foreach (var o in m_Obstacles) pool.DestroyObj(o, PoolName.Obstacle);
        m_Obstacles.Clear();
        foreach (var o in m_BounceItems) pool.DestroyObj(o, PoolName.BounceItem);
        m_BounceItems.Clear();
        foreach (var zone in m_ItemZones) zone.ClearItemSpawnPoints();
    }
}
