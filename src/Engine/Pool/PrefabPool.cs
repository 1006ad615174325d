namespace NitroLane.Engine;

/// <summary>
/// One template registered in a <see cref="SpawnPool"/>: its settings and the instances made of it.
/// Spawned and despawned instances are kept in two lists so spawning and despawning an existing
/// instance never allocates.
/// </summary>
public sealed class PrefabPool
{
    GameObject? m_Prefab;

    /// <summary>The template; none when registered from none (such a registration is refused).</summary>
    public GameObject? prefab => m_Prefab;

    // The library's own settings, for a template a pool registers by itself on its first spawn.
    const int DefaultPreload = 1, DefaultCullAbove = 50, DefaultCullMaxPerPass = 5;
    const float DefaultCullDelay = 60f;

    /// <summary>Instances created, inactive, when the template is registered.</summary>
    public int preloadAmount = DefaultPreload;
    /// <summary>Whether surplus inactive instances are destroyed over time.</summary>
    public bool cullDespawned;
    /// <summary>Culling runs only while the template has more instances than this.</summary>
    public int cullAbove = DefaultCullAbove;
    /// <summary>Seconds of game time between two culling passes.</summary>
    public float cullDelay = DefaultCullDelay;
    /// <summary>Most inactive instances destroyed by one pass.</summary>
    public int cullMaxPerPass = DefaultCullMaxPerPass;

    internal List<Transform> m_Spawned = new(8);
    internal List<Transform> m_Despawned = new(8);
    internal SpawnPool? m_Pool;
    internal float m_CullTimer;
    bool m_Preloaded;
    // Names by number: instances culled and made again take the numbers, and names, of earlier ones.
    string?[] m_Names = Array.Empty<string?>();

    public PrefabPool(GameObject? prefab) => m_Prefab = prefab;

    public PrefabPool(Transform? prefab) : this(prefab?.gameObject) { }

    public SpawnPool? Pool => m_Pool;

    // Preloading, taking, pruning and culling are the pool's own calls, made once it registered this template.
    SpawnPool Registered => m_Pool!;

    /// <summary>The name of the instance with this number: the template's name and the number in three digits ("Coin007").</summary>
    internal string InstanceName(int number)
    {
        // Asked only by MakeInstance, once it has checked that the template stands. A loaded template's names
        // are kept with its copies, so a pool of a later run names them without building a text.
        if (prefab!.m_TemplateKey is { } key) return Registered.World.Recycler.NameOf(key, prefab.m_Name, number);
        if (number >= m_Names.Length) Array.Resize(ref m_Names, Math.Max(number + 1, m_Names.Length * 2));
        return m_Names[number] ??= prefab!.m_Name + number.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
    }

    public int SpawnedCount => m_Spawned.Count;
    public int DespawnedCount => m_Despawned.Count;
    public int TotalCount => m_Spawned.Count + m_Despawned.Count;

    public IReadOnlyList<Transform> Spawned => m_Spawned;
    public IReadOnlyList<Transform> Despawned => m_Despawned;

    /// <summary>
    /// Takes over the lists of a registration of the same template in a pool that went with its scene, with
    /// the room they grew to; that registration gets this one's lists.
    /// </summary>
    internal void TakeListsOf(PrefabPool gone)
    {
        (m_Spawned, gone.m_Spawned) = (gone.m_Spawned, m_Spawned);
        (m_Despawned, gone.m_Despawned) = (gone.m_Despawned, m_Despawned);
        m_Spawned.Clear();
        m_Despawned.Clear();
        gone.m_Spawned.Clear();
        gone.m_Despawned.Clear();
    }

    /// <summary>A registration of a pool gone with its scene, made over for <paramref name="template"/> with the library's own settings.</summary>
    internal void RenewForDefaults(GameObject template)
    {
        if (template.m_Name != m_Prefab?.m_Name) m_Names = Array.Empty<string>();
        m_Prefab = template;
        preloadAmount = DefaultPreload;
        cullDespawned = false;
        cullAbove = DefaultCullAbove;
        cullDelay = DefaultCullDelay;
        cullMaxPerPass = DefaultCullMaxPerPass;
        m_Spawned.Clear();
        m_Despawned.Clear();
        m_Pool = null;
        m_CullTimer = 0;
        m_Preloaded = false;
    }

    internal void Preload()
    {
        if (m_Preloaded) return;
        m_Preloaded = true;
        for (int i = TotalCount; i < preloadAmount; i++)
        {
            var t = Registered.MakeInstance(this, active: false);
            if (t == null) return;
            m_Despawned.Add(t);
        }
    }

    /// <summary>Takes the newest inactive instance still alive, or none.</summary>
    internal Transform? TakeDespawned()
    {
        for (int i = m_Despawned.Count - 1; i >= 0; i--)
        {
            var t = m_Despawned[i];
            m_Despawned.RemoveAt(i);
            if (t != null) return t;
            Registered.Forget(t);
        }
        return null;
    }

    /// <summary>Drops instances that were destroyed by someone else (for example with a foreign parent).</summary>
    internal void Prune()
    {
        for (int i = m_Spawned.Count - 1; i >= 0; i--)
            if (m_Spawned[i] == null) { Registered.Forget(m_Spawned[i]); m_Spawned.RemoveAt(i); }
        for (int i = m_Despawned.Count - 1; i >= 0; i--)
            if (m_Despawned[i] == null) { Registered.Forget(m_Despawned[i]); m_Despawned.RemoveAt(i); }
    }

    /// <summary>One step of the culling clock; destroys surplus inactive instances when a pass is due.</summary>
    internal void Cull(float dt, World world)
    {
        if (!cullDespawned || TotalCount <= cullAbove || m_Despawned.Count == 0)
        {
            m_CullTimer = 0;
            return;
        }
        m_CullTimer += dt;
        if (m_CullTimer < cullDelay) return;
        m_CullTimer = 0;
        int n = Math.Min(Math.Max(cullMaxPerPass, 0), TotalCount - cullAbove);
        // The oldest inactive instances go first; the newest are the ones reused next.
        int take = Math.Min(n, m_Despawned.Count);
        for (int i = 0; i < take; i++)
        {
            var t = m_Despawned[i];
            Registered.Forget(t);
            if (t != null) world.RequestDestroy(t.gameObject);
        }
        m_Despawned.RemoveRange(0, take);
    }
}
