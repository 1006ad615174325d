using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// A named pool of template instances. Its group object (named after the pool, in the scene that was
/// active when the pool was made) holds every instance; once the group is destroyed, for example with
/// its scene, the pool is dead and supplies nothing.
/// </summary>
public sealed class SpawnPool
{
    public readonly string poolName;
    readonly World m_World;
    readonly GameObject m_Group;
    readonly List<PrefabPool> m_PrefabPools;
    readonly Dictionary<GameObject, PrefabPool> m_ByPrefab;
    readonly Dictionary<Transform, PrefabPool> m_ByInstance;
    // Registrations of the pool of this name that went with its scene, by template document: a template
    // registered here again takes over their lists (and the library's own registrations whole).
    readonly Dictionary<object, PrefabPool> m_Gone;
    int m_Most;

    /// <summary>
    /// A pool in the active scene. Given the pool of the same name that went with its scene, the new one takes
    /// over its lists and maps (emptied, with the room they grew to) and its registrations as spares, so a run's
    /// fresh pools grow no list the run before had grown; the dead pool keeps nothing.
    /// </summary>
    internal World World => m_World;

    internal SpawnPool(string name, World world, SpawnPool? gone = null)
    {
        poolName = name;
        m_World = world;
        m_Group = new GameObject(name, world, world.ActiveSceneForNewObjects, null);
        if (gone == null || gone.IsAlive || gone.m_World != world)
        {
            m_PrefabPools = new(4);
            m_ByPrefab = new(ReferenceEqualityComparer.Instance);
            m_ByInstance = new(ReferenceEqualityComparer.Instance);
            m_Gone = new(ReferenceEqualityComparer.Instance);
            return;
        }
        // The gone group's list of children, emptied as its instances went, has the room this group will need.
        var goneGroup = gone.m_Group;
        if (goneGroup is not null && goneGroup.transform.m_Children.Count == 0)
            (m_Group.transform.m_Children, goneGroup.transform.m_Children) = (goneGroup.transform.m_Children, m_Group.transform.m_Children);
        m_PrefabPools = gone.m_PrefabPools;
        m_ByPrefab = gone.m_ByPrefab;
        m_ByInstance = gone.m_ByInstance;
        // Spares the gone pool did not use stay spares: the pool of a name keeps every registration it ever
        // needed at once.
        m_Gone = gone.m_Gone;
        m_Most = gone.m_Most;
        foreach (var pp in m_PrefabPools)
            if (pp.prefab is { m_TemplateKey: { } key }) m_Gone[key] = pp;
        m_PrefabPools.Clear();
        m_ByPrefab.Clear();
        m_ByInstance.Clear();
        gone.m_Handed = true;
    }

    // Its lists and maps went to the next pool of its name: it has none of its own any more.
    bool m_Handed;

    /// <summary>The object under which the instances live; it may be re-parented.</summary>
    public Transform? group => m_Group ? m_Group.transform : null;

    public bool IsAlive => !m_Handed && m_Group;

    public IReadOnlyList<PrefabPool> PrefabPools => m_Handed ? Array.Empty<PrefabPool>() : m_PrefabPools;

    public PrefabPool? GetPrefabPool(GameObject? prefab) =>
        !m_Handed && prefab is not null && m_ByPrefab.TryGetValue(prefab, out var pp) ? pp : null;

    /// <summary>
    /// Registers a template with its settings and preloads it. A template already registered keeps its
    /// first registration, which is returned.
    /// </summary>
    public PrefabPool? CreatePrefabPool(PrefabPool prefabPool)
    {
        if (prefabPool == null) throw new ArgumentNullException(nameof(prefabPool));
        if (!IsAlive)
        {
            Log.Error($"spawn pool '{poolName}' is gone with its scene; cannot register '{prefabPool.prefab?.name}'");
            return null;
        }
        if (prefabPool.prefab == null)
        {
            Log.Error($"spawn pool '{poolName}': cannot register a template that is none or destroyed");
            return null;
        }
        if (m_ByPrefab.TryGetValue(prefabPool.prefab, out var existing)) return existing;
        if (prefabPool.m_Pool != null && prefabPool.m_Pool != this)
            throw new InvalidOperationException("this template registration already belongs to another pool");
        if (prefabPool.prefab.m_TemplateKey is { } key && m_Gone.Remove(key, out var gonePP)) prefabPool.TakeListsOf(gonePP);
        prefabPool.m_Pool = this;
        m_PrefabPools.Add(prefabPool);
        m_ByPrefab[prefabPool.prefab] = prefabPool;
        prefabPool.Preload();
        return prefabPool;
    }

    public Transform? Spawn(Transform? prefab) => Spawn(prefab?.gameObject);

    /// <summary>
    /// An active instance of <paramref name="prefab"/> at the origin of the group with no rotation:
    /// an inactive one reused, or a new one. None when the pool cannot supply one.
    /// </summary>
    public Transform? Spawn(GameObject? prefab)
    {
        if (!IsAlive || prefab == null) return null;
        if (!m_ByPrefab.TryGetValue(prefab, out var pp))
        {
            // The library's own registration: one of the gone pool's, made over.
            var spare = TakeSpare(prefab);
            if (spare != null) spare.RenewForDefaults(prefab);
            else spare = new PrefabPool(prefab);
            pp = CreatePrefabPool(spare);
            if (pp == null) return null;
        }
        var t = pp.TakeDespawned() ?? MakeInstance(pp, active: false);
        if (t == null) return null;
        var groupT = m_Group.transform;
        if (t.m_Parent != groupT) t.SetParent(groupT, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pp.m_Spawned.Add(t);
        t.gameObject.SetActive(true);
        return t;
    }

    /// <summary>
    /// Registers a template with these settings, as <see cref="CreatePrefabPool(PrefabPool)"/> with a new
    /// registration does, made in a registration the pool of this name had before its scene went when there
    /// is one left (so registering builds nothing).
    /// </summary>
    public PrefabPool? CreatePrefabPool(GameObject? template, int preloadAmount, bool cullDespawned, int cullAbove, float cullDelay, int cullMaxPerPass)
    {
        var pp = template is not null && m_ByPrefab.TryGetValue(template, out var known) ? known : null;
        if (pp != null || template == null || !IsAlive) return pp ?? CreatePrefabPool(new PrefabPool(template));
        pp = TakeSpare(template);
        if (pp != null) pp.RenewForDefaults(template);
        else pp = new PrefabPool(template);
        pp.preloadAmount = preloadAmount;
        pp.cullDespawned = cullDespawned;
        pp.cullAbove = cullAbove;
        pp.cullDelay = cullDelay;
        pp.cullMaxPerPass = cullMaxPerPass;
        return CreatePrefabPool(pp);
    }

    // A registration of the gone pool to make over: the one of the same template, else any.
    PrefabPool? TakeSpare(GameObject template)
    {
        if (template.m_TemplateKey is { } key && m_Gone.Remove(key, out var same)) return same;
        foreach (var kv in m_Gone)
        {
            m_Gone.Remove(kv.Key);
            return kv.Value;
        }
        return null;
    }

    public Transform? Spawn(GameObject? prefab, Vector3 position, Quaternion rotation)
    {
        var t = Spawn(prefab);
        t?.SetPositionAndRotation(position, rotation);
        return t;
    }

    /// <summary>Deactivates an instance of this pool and keeps it for reuse. False when it is not one of ours.</summary>
    public bool Despawn(Transform? instance)
    {
        if (instance == null || m_Handed) return false;
        if (!m_ByInstance.TryGetValue(instance, out var pp))
        {
            Log.Error($"spawn pool '{poolName}': '{instance.name}' was not spawned by this pool");
            return false;
        }
        int i = IndexOf(pp.m_Spawned, instance);
        if (i < 0) return true; // already back in the pool
        pp.m_Spawned.RemoveAt(i);
        instance.gameObject.SetActive(false);
        // Back under the group, so destroying a foreign parent cannot take a pooled instance with it.
        var groupT = group;
        if (groupT != null && instance.m_Parent != groupT) instance.SetParent(groupT, false);
        pp.m_Despawned.Add(instance);
        return true;
    }

    // By reference: the list's own search asks each entry's Equals, which looks at its destroyed flag.
    static int IndexOf(List<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], t)) return i;
        return -1;
    }

    public bool Despawn(GameObject? instance) => instance != null && Despawn(instance.transform);

    public bool IsSpawned(Transform? instance) =>
        instance != null && !m_Handed && m_ByInstance.TryGetValue(instance, out var pp) && pp.m_Spawned.Contains(instance);

    /// <summary>Whether the transform is an instance made by this pool (spawned or not).</summary>
    public bool Owns(Transform? instance) => instance is not null && !m_Handed && m_ByInstance.ContainsKey(instance);

    /// <summary>Makes a new instance under the group, inactive unless asked otherwise; its creation callback waits for activation.</summary>
    internal Transform? MakeInstance(PrefabPool pp, bool active)
    {
        if (pp.prefab == null || !IsAlive) return null;
        var go = m_World.InstantiateForPool(pp.prefab, m_Group.transform, pp.InstanceName(pp.TotalCount + 1));
        if (pp.prefab.m_TemplateKey != null && m_World.Recycler.NoteCount(pp.prefab.m_TemplateKey, pp.TotalCount + 1)) m_World.PoolGrowths++;
        go.m_ActiveSelf = active;
        go.m_PoolInstance = true;
        m_World.AwakeFresh(go);
        m_ByInstance[go.transform] = pp;
        // Either list holds at most every instance of the template: room for all now, so neither grows later
        // when more of them than ever are out (or back) at once.
        pp.m_Spawned.EnsureCapacity(pp.TotalCount + 1);
        pp.m_Despawned.EnsureCapacity(pp.TotalCount + 1);
        // More instances than the pool ever held: its map grew (the count tells tests which frames built).
        if (m_ByInstance.Count > m_Most)
        {
            m_Most = m_ByInstance.Count;
            m_World.PoolGrowths++;
        }
        return go.transform;
    }

    /// <summary>
    /// Makes, inactive, one more instance of a template this pool holds fewer of than a pool ever held of it at
    /// once, in the objects the engine kept of its destroyed copies: a run's fresh pool grows back in quiet frames
    /// to what the game needed before, so a burst of spawns takes copies that are ready rather than making them
    /// then. Nothing is built: no template grows past its kept copies, no pool past the most it ever held, no list
    /// past its room, and a template whose surplus is culled grows no further than culling leaves it. The new
    /// instance waits behind those handed back, which are handed out first as before. False when none was made.
    /// </summary>
    public bool GrowAhead()
    {
        if (!IsAlive || m_ByInstance.Count >= m_Most) return false;
        var kept = m_World.Recycler;
        // Nothing to grow last time, and no registration, instance or kept copy came or went since.
        var state = (m_PrefabPools.Count, m_ByInstance.Count, kept.Count);
        if (state == m_NothingToGrow) return false;
        for (int i = 0; i < m_PrefabPools.Count; i++)
        {
            var pp = m_PrefabPools[i];
            var template = pp.prefab;
            if (template is null || template.m_Destroyed || template.m_TemplateKey is not { } key) continue;
            int total = pp.TotalCount;
            if (total >= kept.PeakOf(key) || kept.CountOf(key) == 0) continue;
            if (pp.cullDespawned && total >= pp.cullAbove) continue;
            if (pp.m_Spawned.Capacity <= total || pp.m_Despawned.Capacity <= total) continue;
            var t = MakeInstance(pp, active: false);
            if (t == null) return false;
            pp.m_Despawned.Insert(0, t);
            return true;
        }
        m_NothingToGrow = state;
        return false;
    }

    (int, int, int) m_NothingToGrow = (-1, -1, -1);

    /// <summary>Drops an instance from the map; a destroyed one compares equal to none but is still a key.</summary>
    internal void Forget(Transform? t)
    {
        if (t is not null) m_ByInstance.Remove(t);
    }

    internal void Tick(float dt)
    {
        // Instances are lost to others only by being destroyed: without a destruction since the last look,
        // there is nothing to drop (and no need to read every instance each frame).
        bool prune = m_PrunedAt != m_World.PoolInstancesDestroyed;
        m_PrunedAt = m_World.PoolInstancesDestroyed;
        for (int i = 0; i < m_PrefabPools.Count; i++)
        {
            var pp = m_PrefabPools[i];
            if (prune) pp.Prune();
            pp.Cull(dt, m_World);
        }
    }

    int m_PrunedAt = -1;

    public override string ToString() => $"SpawnPool '{poolName}'";
}
