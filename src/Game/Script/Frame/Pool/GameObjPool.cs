namespace NitroLane;

/// <summary>
/// One spawn pool per <see cref="PoolName"/>, made on first use in the scene active at that time.
/// The only part of the game that talks to the engine's spawn pools.
/// </summary>
public class GameObjPool : Singleton<GameObjPool>
{
    // Registration settings of every template the game puts in a pool.
    public const int PreloadAmount = 5;
    public const bool CullDespawned = true;
    public const int CullAbove = 5;
    public const float CullDelay = 2f;
    public const int CullMaxPerPass = 2;

    private Dictionary<PoolName, SpawnPool> m_SpawnPools = new();

    /// <summary>Pools currently known, for tests and diagnostics.</summary>
    public int PoolCount => m_SpawnPools.Count;

    /// <summary>The live pool stored under the name, or none.</summary>
    public SpawnPool GetPool(PoolName poolName) =>
        m_SpawnPools.TryGetValue(poolName, out var pool) && pool.IsAlive ? pool : null;

    public void CreatePool(GameObject template, PoolName poolName, Transform parent)
    {
        var pool = SpawnPools.Create(poolName.ToString());
        var group = pool.group;
        group.SetParent(parent, false);
        group.localPosition = Vector3.Zero;
        m_SpawnPools[poolName] = pool;
        CreatePrefabPool(template, poolName);
    }

    public void CreatePrefabPool(GameObject template, PoolName poolName)
    {
        if (!m_SpawnPools.TryGetValue(poolName, out var pool) || template == null) return;
        pool.CreatePrefabPool(template, PreloadAmount, CullDespawned, CullAbove, CullDelay, CullMaxPerPass);
    }

    /// <summary>An active instance of the template from the pool, at the pool group's origin; none when the pool cannot supply one.</summary>
    public GameObject CreateObj(GameObject template, PoolName poolName, Transform parent)
    {
        // A pool whose group went with its scene cannot supply anything: treat it like a missing one.
        if (m_SpawnPools == null || GetPool(poolName) == null) CreatePool(template, poolName, parent);
        var pool = m_SpawnPools[poolName];
        var t = pool.Spawn(template);
        if (t == null)
        {
            CreatePrefabPool(template, poolName);
            t = pool.Spawn(template);
        }
        return t != null ? t.gameObject : null;
    }

    /// <summary>Hands a live instance back to its pool; an empty or destroyed one, or a pool no longer known, is ignored.</summary>
    public void DestroyObj(GameObject instance, PoolName poolName)
    {
        if (instance == null) return;
        if (!m_SpawnPools.TryGetValue(poolName, out var pool) || !pool.IsAlive) return;
        pool.Despawn(instance.transform);
    }

    public void ClearPool() => m_SpawnPools.Clear();

    /// <summary>
    /// Has the first <see cref="PreloadAmount"/> instances of a template made ahead (while a scene loads) for
    /// whichever pool later asks for it; the pools themselves are not touched.
    /// </summary>
    public void Reserve(GameObject template)
    {
        if (template != null) SpawnPools.Pools.Reserve(template, PreloadAmount);
    }

    public override void Dispose()
    {
        base.Dispose();
        m_SpawnPools.Clear();
    }
}
