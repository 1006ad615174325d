namespace NitroLane;

/// <summary>A scenery zone of a plane: its spawn points are its direct children named with "Point".</summary>
public class PlaneZoneBehaviour : AbstractRoleBehaviour
{
    private static readonly string[] EnvItemPaths =
    {
        GameTags.EnvTree1, GameTags.EnvTree2, GameTags.EnvRock1, GameTags.EnvFlower1, GameTags.EnvBush1,
    };

    /// <summary>The scenery kinds a zone draws from.</summary>
    public static IReadOnlyList<string> EnvItemTemplates => EnvItemPaths;

    private List<Transform> m_EnvSpawnPoints = new();
    private List<GameObject> m_EnvItemPrefab = new();

    public IReadOnlyList<Transform> EnvSpawnPoints => m_EnvSpawnPoints;
    public IReadOnlyList<GameObject> EnvItemPrefab => m_EnvItemPrefab;

    public override void GetMemberReference()
    {
        GetEnvPoints();
        GetEnvItemPrefab();
    }

    public override void OnInit() { }
    public override void DestroySelf() { }

    private void GetEnvPoints()
    {
        m_EnvSpawnPoints.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name.Contains("Point")) m_EnvSpawnPoints.Add(child);
        }
    }

    private void GetEnvItemPrefab()
    {
        m_EnvItemPrefab.Clear();
        foreach (var path in EnvItemPaths)
        {
            var template = ResourcesMgr.Instance.Load(path, true, false);
            if (template != null) m_EnvItemPrefab.Add(template);
        }
    }

    /// <summary>One kind of scenery, drawn for the whole zone, on the ground below each spawn point.</summary>
    public List<GameObject> SpawnEnvItem()
    {
        var result = new List<GameObject>(m_EnvSpawnPoints.Count);
        SpawnEnvItem(result);
        return result;
    }

    /// <summary>As <see cref="SpawnEnvItem()"/>, adding the items to <paramref name="result"/> so a plane's spawn builds no list.</summary>
    public void SpawnEnvItem(List<GameObject> result)
    {
        if (m_EnvItemPrefab.Count == 0) return;
        var template = m_EnvItemPrefab[Random.Range(0, m_EnvItemPrefab.Count)];
        foreach (var point in m_EnvSpawnPoints)
        {
            var item = GameObjPool.Instance.CreateObj(template, PoolName.EnvItem, null);
            if (item == null) continue;
            item.transform.position = GroundBelow(point);
            result.Add(item);
        }
    }

    /// <summary>
    /// As <see cref="SpawnEnvItem(List{GameObject})"/>, the items made later by <paramref name="queue"/> for
    /// <paramref name="target"/>: the kind is drawn and the ground found now (scenery has no colliders, so
    /// the items made before would not have been hit).
    /// </summary>
    public void QueueEnvItems(SpawnQueue queue, ISpawnTarget target)
    {
        if (m_EnvItemPrefab.Count == 0) return;
        var template = m_EnvItemPrefab[Random.Range(0, m_EnvItemPrefab.Count)];
        foreach (var point in m_EnvSpawnPoints)
            queue.Add(new SpawnRequest { Template = template, Pool = PoolName.EnvItem, Position = GroundBelow(point), Target = target });
    }

    /// <summary>
    /// As <see cref="QueueEnvItems(SpawnQueue, ISpawnTarget)"/> with the ground below each spawn point found
    /// already (<paramref name="groundY"/>, in the order of <see cref="EnvSpawnPoints"/>).
    /// </summary>
    public void QueueEnvItems(SpawnQueue queue, ISpawnTarget target, ReadOnlySpan<float> groundY)
    {
        if (m_EnvItemPrefab.Count == 0) return;
        var template = m_EnvItemPrefab[Random.Range(0, m_EnvItemPrefab.Count)];
        for (int i = 0; i < m_EnvSpawnPoints.Count; i++)
        {
            var p = m_EnvSpawnPoints[i].position;
            queue.Add(new SpawnRequest { Template = template, Pool = PoolName.EnvItem, Position = new Vector3(p.X, groundY[i], p.Z), Target = target });
        }
    }

    private static Vector3 GroundBelow(Transform point)
    {
        var p = point.position;
        return new Vector3(p.X, BaseOption.GetGroundYWithRay(p, ""), p.Z);
    }
}
