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
    readonly List<PrefabPool> m_PrefabPools = new(4);
    readonly Dictionary<GameObject, PrefabPool> m_ByPrefab = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, PrefabPool> m_ByInstance = new(ReferenceEqualityComparer.Instance);

    internal SpawnPool(string name, World world)
    {
        poolName = name;
        m_World = world;
        m_Group = new GameObject(name, world, world.ActiveSceneForNewObjects, null);
    }

    /// <summary>The object under which the instances live; it may be re-parented.</summary>
    public Transform? group => m_Group ? m_Group.transform : null;

    public bool IsAlive => m_Group;

    public IReadOnlyList<PrefabPool> PrefabPools => m_PrefabPools;

    public PrefabPool? GetPrefabPool(GameObject? prefab) =>
        prefab is not null && m_ByPrefab.TryGetValue(prefab, out var pp) ? pp : null;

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
            pp = CreatePrefabPool(new PrefabPool(prefab));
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

    public Transform? Spawn(GameObject? prefab, Vector3 position, Quaternion rotation)
    {
        var t = Spawn(prefab);
        t?.SetPositionAndRotation(position, rotation);
        return t;
    }

    /// <summary>Deactivates an instance of this pool and keeps it for reuse. False when it is not one of ours.</summary>
    public bool Despawn(Transform? instance)
    {
        if (instance == null) return false;
        if (!m_ByInstance.TryGetValue(instance, out var pp))
        {
            Log.Error($"spawn pool '{poolName}': '{instance.name}' was not spawned by this pool");
            return false;
        }
        int i = pp.m_Spawned.IndexOf(instance);
        if (i < 0) return true; // already back in the pool
        pp.m_Spawned.RemoveAt(i);
        instance.gameObject.SetActive(false);
        // Back under the group, so destroying a foreign parent cannot take a pooled instance with it.
        var groupT = group;
        if (groupT != null && instance.m_Parent != groupT) instance.SetParent(groupT, false);
        pp.m_Despawned.Add(instance);
        return true;
    }

    public bool Despawn(GameObject? instance) => instance != null && Despawn(instance.transform);

    public bool IsSpawned(Transform? instance) =>
        instance != null && m_ByInstance.TryGetValue(instance, out var pp) && pp.m_Spawned.Contains(instance);

    /// <summary>Whether the transform is an instance made by this pool (spawned or not).</summary>
    public bool Owns(Transform? instance) => instance is not null && m_ByInstance.ContainsKey(instance);

    /// <summary>Makes a new instance under the group, inactive unless asked otherwise; its creation callback waits for activation.</summary>
    internal Transform? MakeInstance(PrefabPool pp, bool active)
    {
        if (pp.prefab == null || !IsAlive) return null;
        var go = m_World.InstantiateForPool(pp.prefab, m_Group.transform, pp.InstanceName(pp.TotalCount + 1));
        if (pp.prefab.m_TemplateKey != null) m_World.Recycler.NoteCount(pp.prefab.m_TemplateKey, pp.TotalCount + 1);
        go.m_ActiveSelf = active;
        m_World.AwakeFresh(go);
        m_ByInstance[go.transform] = pp;
        return go.transform;
    }

    /// <summary>Drops an instance from the map; a destroyed one compares equal to none but is still a key.</summary>
    internal void Forget(Transform? t)
    {
        if (t is not null) m_ByInstance.Remove(t);
    }

    internal void Tick(float dt)
    {
        for (int i = 0; i < m_PrefabPools.Count; i++)
        {
            var pp = m_PrefabPools[i];
            pp.Prune();
            pp.Cull(dt, m_World);
        }
    }

    public override string ToString() => $"SpawnPool '{poolName}'";
}
