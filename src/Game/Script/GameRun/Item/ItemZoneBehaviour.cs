namespace NitroLane;

/// <summary>One item zone of a road piece: puts items on its free slots, a random distance ahead of or behind the slot.</summary>
public class ItemZoneBehaviour : AbstractRoleBehaviour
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

    private GameObject SpawnOnSlot(ItemEntity item, bool obstacle)
    {
        int index = Random.Range(0, m_ItemSpawnPoints.Count);
        if (m_ItemSpawnPoints.Count == 0 || item == null) return null;
        var slot = m_ItemSpawnPoints[index];
        slot.IsFull = true;
        m_ItemSpawnPoints.Remove(slot);

        string path = ResourcePaths.Of(obstacle ? GameTags.ObstacleModelPath : GameTags.BounceItemModelPath, item.ItemName);
        var template = ResourcesMgr.Instance.Load(path, true, false);
        if (template == null)
        {
            Log.Error("no item template " + path);
            return null;
        }
        var obj = GameObjPool.Instance.CreateObj(template, obstacle ? PoolName.Obstacle : PoolName.BounceItem, null);
        if (obj == null) return null;

        float d = Random.Range(FixMinZ, FixMaxZ);
        float sign = Random.Range(0, 10) < 6 ? 1f : -1f;
        if (!obstacle)
        {
            var mesh = BaseOption.FindChild(obj, "MeshObj");
            if (mesh != null) mesh.SetActive(true);
        }
        var t = obj.transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, transform.eulerAngles.Y, e.Y);
        var slotPos = slot.transform.position;
        t.position = new Vector3(slotPos.X, obstacle ? ObstacleItemY : BounceItemY, slotPos.Z + d * sign);
        obj.SetActive(true);
        return obj;
    }
}
