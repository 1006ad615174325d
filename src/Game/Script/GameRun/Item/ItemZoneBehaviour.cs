namespace NitroLane;

/// <summary>One item zone of a road piece: puts items on its free slots, a random distance ahead of or behind the slot.</summary>
public class ItemZoneBehaviour : AbstractRoleBehaviour, ICloneCallback
{
    private const float BounceItemY = -1.8f;
    private const float ObstacleItemY = -2f;

    private List<Vector3> m_MoveRoadPos;
    private List<RoadSpawnSlot> m_ItemSpawnPoints = new();
    private readonly List<RoadSpawnSlot> m_AllSlots = new();
    public float FixMinZ = 5f;
    public float FixMaxZ = 10f;
    private bool m_Refresh;

    public IReadOnlyList<RoadSpawnSlot> ItemSpawnPoints => m_ItemSpawnPoints;

    public override void GetMemberReference() => GetItemPoints();
    public override void OnInit() { }
    public override void DestroySelf() { }

    /// <summary>
    /// Frees every active slot and lists it once. (The list starts empty each time: a slot listed twice
    /// would be drawn more often and could take two items.)
    /// </summary>
    public void GetItemPoints()
    {
        m_ItemSpawnPoints.Clear();
        // Active slots by their own flags: during the zone's creation hook the subtree is still coming up.
        gameObject.GetComponentsInChildren(true, m_AllSlots);
        foreach (var slot in m_AllSlots)
        {
            if (!ActiveBelow(slot.transform)) continue;
            slot.IsFull = false;
            m_ItemSpawnPoints.Add(slot);
        }
    }

    public void ClearItemSpawnPoints() => GetItemPoints();

    // Room for every slot of the zone.
    void ICloneCallback.AfterClone(object copy, IReadOnlyDictionary<object, object> map)
    {
        int slots = CopyRoom.Of<RoadSpawnSlot>(gameObject);
        var c = (ItemZoneBehaviour)copy;
        c.m_AllSlots.EnsureCapacity(slots);
        c.m_ItemSpawnPoints.EnsureCapacity(slots);
    }

    private bool ActiveBelow(Transform t)
    {
        for (; t != null && t != transform; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    public int GetAllSpawnSlotsCount() => m_ItemSpawnPoints.Count;

    public void SetMovePos(List<Vector3> points) => m_MoveRoadPos = points;

    public GameObject SpawnBounceItem(ItemEntity item) => SpawnOnSlot(item, false);

    public GameObject SpawnObstacleItem(ItemEntity item) => SpawnOnSlot(item, true);

    /// <summary>The request kinds of <see cref="QueueItem"/>.</summary>
    public const int BounceKind = 0, ObstacleKind = 1;

    /// <summary>
    /// As <see cref="SpawnBounceItem"/> and <see cref="SpawnObstacleItem"/>, with the object made later by
    /// <paramref name="queue"/> for <paramref name="target"/>: the slot is taken and every draw made now, in
    /// the same order; the target hands the object to <see cref="Dress"/>.
    /// </summary>
    public bool QueueItem(ItemEntity item, bool obstacle, SpawnQueue queue, ISpawnTarget target)
    {
        if (!TakeSlot(item, obstacle, out var template, out var slotPos)) return false;
        queue.Add(new SpawnRequest
        {
            Template = template,
            Pool = obstacle ? PoolName.Obstacle : PoolName.BounceItem,
            Position = PlaceFrom(slotPos, obstacle),
            Yaw = transform.eulerAngles.Y,
            Kind = obstacle ? ObstacleKind : BounceKind,
            Target = target,
        });
        return true;
    }

    private GameObject SpawnOnSlot(ItemEntity item, bool obstacle)
    {
        if (!TakeSlot(item, obstacle, out var template, out var slotPos)) return null;
        var obj = GameObjPool.Instance.CreateObj(template, obstacle ? PoolName.Obstacle : PoolName.BounceItem, null);
        if (obj == null) return null;
        Dress(obj, obstacle, PlaceFrom(slotPos, obstacle), transform.eulerAngles.Y);
        return obj;
    }

    /// <summary>Takes a random free slot (marked full) and loads the item's template.</summary>
    private bool TakeSlot(ItemEntity item, bool obstacle, out GameObject template, out Vector3 slotPos)
    {
        template = null;
        slotPos = default;
        int index = Random.Range(0, m_ItemSpawnPoints.Count);
        if (m_ItemSpawnPoints.Count == 0 || item == null) return false;
        var slot = m_ItemSpawnPoints[index];
        slot.IsFull = true;
        m_ItemSpawnPoints.Remove(slot);

        string path = ResourcePaths.Of(obstacle ? GameTags.ObstacleModelPath : GameTags.BounceItemModelPath, item.ItemName);
        template = ResourcesMgr.Instance.Load(path, true, false);
        if (template == null)
        {
            Log.Error("no item template " + path);
            return false;
        }
        slotPos = slot.transform.position;
        return true;
    }

    /// <summary>The item's place: a random distance ahead of the slot (six times in ten) or behind it, at the kind's height.</summary>
    private Vector3 PlaceFrom(Vector3 slotPos, bool obstacle)
    {
        float d = Random.Range(FixMinZ, FixMaxZ);
        float sign = Random.Range(0, 10) < 6 ? 1f : -1f;
        return new Vector3(slotPos.X, obstacle ? ObstacleItemY : BounceItemY, slotPos.Z + d * sign);
    }

    /// <summary>Readies an item taken from its pool: the coin's mesh shown again, the zone's y angle, its place.</summary>
    public static void Dress(GameObject obj, bool obstacle, Vector3 position, float yaw)
    {
        if (!obstacle)
        {
            var mesh = BaseOption.FindChild(obj, "MeshObj");
            if (mesh != null) mesh.SetActive(true);
        }
        var t = obj.transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, yaw, e.Y);
        t.position = position;
        obj.SetActive(true);
    }
}
