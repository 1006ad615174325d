using System.Diagnostics.CodeAnalysis;
namespace NitroLane.Engine;

/// <summary>The spawn pools of one world, by name. Pools whose group went with their scene are dropped.</summary>
public sealed class SpawnPoolRegistry
{
    readonly World m_World;
    readonly List<SpawnPool> m_Pools = new(8);
    // The last pool of each name that went with its scene: the next pool of the name takes over its lists.
    readonly Dictionary<string, SpawnPool> m_Gone = new(8, StringComparer.Ordinal);

    internal SpawnPoolRegistry(World world) => m_World = world;

    public int Count => m_Pools.Count;

    public IReadOnlyList<SpawnPool> All => m_Pools;

    /// <summary>
    /// A new pool in the active scene. An earlier pool of the same name is no longer found by name
    /// but keeps working for whoever still holds it.
    /// </summary>
    public SpawnPool Create(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a spawn pool needs a name", nameof(name));
        for (int i = m_Pools.Count - 1; i >= 0; i--)
        {
            if (m_Pools[i].poolName != name) continue;
            if (!m_Pools[i].IsAlive) m_Gone[name] = m_Pools[i];
            m_Pools.RemoveAt(i);
        }
        m_Gone.Remove(name, out var gone);
        var pool = new SpawnPool(name, m_World, gone);
        m_Pools.Add(pool);
        return pool;
    }

    /// <summary>The live pool of that name.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out SpawnPool? pool)
    {
        for (int i = 0; i < m_Pools.Count; i++)
        {
            var p = m_Pools[i];
            if (p.poolName == name && p.IsAlive) { pool = p; return true; }
        }
        pool = null;
        return false;
    }

    public SpawnPool? Find(string name) => TryGet(name, out var p) ? p : null;

    public bool ContainsKey(string name) => TryGet(name, out _);

    /// <summary>
    /// Makes ready, while a scene loads, <paramref name="count"/> instances of a template for whichever pool
    /// later asks for one (kept by the engine, in no pool or scene), so a kind first met while playing builds
    /// nothing then. Only templates loaded from the resources take part.
    /// </summary>
    public void Reserve(GameObject template, int count) => m_World.ReserveCopies(template, count);

    /// <summary>Forgets a pool and destroys its group with every instance in it.</summary>
    public bool Destroy(string name)
    {
        for (int i = 0; i < m_Pools.Count; i++)
        {
            var p = m_Pools[i];
            if (p.poolName != name) continue;
            m_Pools.RemoveAt(i);
            if (p.IsAlive) m_World.RequestDestroy(p.group!.gameObject); // alive: its group stands
            return true;
        }
        return false;
    }

    /// <summary>Culling and clean-up, once a frame on game time.</summary>
    internal void Update(float dt)
    {
        for (int i = m_Pools.Count - 1; i >= 0; i--)
        {
            var p = m_Pools[i];
            if (!p.IsAlive)
            {
                m_Gone[p.poolName] = p;
                m_Pools.RemoveAt(i);
                continue;
            }
            p.Tick(dt);
        }
    }
}
