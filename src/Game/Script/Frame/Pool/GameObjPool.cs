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

    /// <summary>Objects <see cref="Retire"/> hands back in one frame, beyond those a spawn from their pool needs back first.</summary>
    public const int RetireBudget = 8;

    private Dictionary<PoolName, SpawnPool> m_SpawnPools = new();

    // Instances to hand back later, in the order retired; a slot is emptied once handed back. Each names the
    // pool it came from, so one left over from a pool that went with its scene is never given to a newer pool.
    private struct Retirement
    {
        public GameObject Instance;
        public SpawnPool Pool;
        public PoolName Name;
    }

    private Retirement[] m_Retired = new Retirement[64];
    private int m_RetiredHead, m_RetiredCount, m_RetiredLive;
    private readonly int[] m_RetiredOf = new int[Enum.GetValues<PoolName>().Length];

    /// <summary>Instances retired and not yet handed back.</summary>
    public int RetiredCount => m_RetiredLive;

    // The last frame in which an instance was taken from or handed back to a pool.
    private int m_BusyFrame = -1;

    /// <summary>Whether no instance was taken from or handed back to a pool in this frame so far.</summary>
    public bool QuietFrame => m_BusyFrame != Time.frameCount;

    /// <summary>
    /// In a quiet frame, makes one instance ahead for a pool that holds fewer of a template than earlier runs
    /// needed (see <see cref="SpawnPool.GrowAhead"/>), so the bursts of a run take ready copies. False when none was made.
    /// </summary>
    public bool GrowAhead()
    {
        if (!QuietFrame) return false;
        foreach (var name in s_Names)
        {
            var pool = GetPool(name);
            if (pool != null && pool.GrowAhead()) return true;
        }
        return false;
    }

    private static readonly PoolName[] s_Names = Enum.GetValues<PoolName>();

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
        // What was retired from this pool goes back first, so the pool hands out what it would have.
        ReturnRetired(poolName);
        m_BusyFrame = Time.frameCount;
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
        ReturnRetired(poolName);
        m_BusyFrame = Time.frameCount;
        pool.Despawn(instance.transform);
    }

    /// <summary>
    /// As <see cref="DestroyObj"/> for an instance nothing can see any more (scenery left behind the view), handed
    /// back over the next frames (<see cref="ReturnRetired(int)"/>) to the pool it came from: still before anything
    /// else is taken from or handed to a pool of its name, so the pool's lists come out as if it had been handed
    /// back at once.
    /// </summary>
    public void Retire(GameObject instance, PoolName poolName)
    {
        if (instance == null) return;
        if (!m_SpawnPools.TryGetValue(poolName, out var pool) || !pool.IsAlive) return;
        if (m_RetiredCount == m_Retired.Length) GrowRetired();
        m_Retired[(m_RetiredHead + m_RetiredCount) % m_Retired.Length] = new Retirement { Instance = instance, Pool = pool, Name = poolName };
        m_RetiredCount++;
        m_RetiredLive++;
        m_RetiredOf[(int)poolName]++;
    }

    /// <summary>Hands back up to <paramref name="budget"/> retired instances, oldest first (one frame's share).</summary>
    public void ReturnRetired(int budget)
    {
        for (int i = 0; i < m_RetiredCount && budget > 0; i++)
        {
            ref var r = ref RetiredAt(i);
            if (r.Instance is null) continue;
            HandBack(ref r);
            budget--;
        }
        CompactRetired();
    }

    /// <summary>Hands back every retired instance of the pool, in order.</summary>
    public void ReturnRetired(PoolName poolName)
    {
        if (m_RetiredOf[(int)poolName] == 0) return;
        for (int i = 0; i < m_RetiredCount; i++)
        {
            ref var r = ref RetiredAt(i);
            if (r.Instance is not null && r.Name == poolName) HandBack(ref r);
        }
        CompactRetired();
    }

    /// <summary>Hands back everything retired.</summary>
    public void ReturnAllRetired() => ReturnRetired(int.MaxValue);

    private ref Retirement RetiredAt(int i) => ref m_Retired[(m_RetiredHead + i) % m_Retired.Length];

    private void HandBack(ref Retirement r)
    {
        var (instance, pool, name) = (r.Instance, r.Pool, r.Name);
        r = default;
        m_RetiredLive--;
        m_RetiredOf[(int)name]--;
        m_BusyFrame = Time.frameCount;
        // Back to the pool it came from; one gone with its scene takes nothing back (its instances went with it,
        // and their objects may already serve a newer pool).
        if (instance != null && pool.IsAlive) pool.Despawn(instance.transform);
    }

    private void CompactRetired()
    {
        while (m_RetiredCount > 0 && m_Retired[m_RetiredHead].Instance is null)
        {
            m_RetiredHead = (m_RetiredHead + 1) % m_Retired.Length;
            m_RetiredCount--;
        }
        if (m_RetiredCount == 0) m_RetiredHead = 0;
    }

    private void GrowRetired()
    {
        var items = new Retirement[m_Retired.Length * 2];
        for (int i = 0; i < m_RetiredCount; i++) items[i] = RetiredAt(i);
        m_Retired = items;
        m_RetiredHead = 0;
    }

    private void DropRetired()
    {
        Array.Clear(m_Retired);
        Array.Clear(m_RetiredOf);
        m_RetiredHead = m_RetiredCount = m_RetiredLive = 0;
    }

    /// <summary>Hands back what was retired, then forgets every pool.</summary>
    public void ClearPool()
    {
        ReturnAllRetired();
        m_SpawnPools.Clear();
        DropRetired();
    }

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
        DropRetired();
    }
}
