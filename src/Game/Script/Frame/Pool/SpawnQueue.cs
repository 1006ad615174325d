namespace NitroLane;

/// <summary>
/// Pool spawns that come in bursts (a road piece's items, a plane's scenery), made a few a frame so that placing
/// a piece does not make one long frame. The askers make every choice (and every random draw) when they ask,
/// and each pool hands out its objects in the order they were asked for, so the run is the same game. Pieces
/// are placed at the far edge of the view: whatever is in view or about to come into it is made at once, so
/// nothing appears late where the player could see it.
/// </summary>
public sealed class SpawnQueue
{
    /// <summary>Work one frame may do beyond what must be made: an object reused from its pool costs one, a new
    /// copy of a template costs <see cref="NewCopyCost"/>. A frame makes at least one object while any waits.</summary>
    public const int FrameBudget = 2;
    public const int NewCopyCost = 6;

    SpawnRequest[] m_Items = new SpawnRequest[64];
    int m_Head, m_Count, m_Live;
    float m_Reach = float.NegativeInfinity;
    readonly int[] m_LastDue = new int[Enum.GetValues<PoolName>().Length];
    // Requests waiting per pool: one made at once looks through the queue only when its pool has some.
    readonly int[] m_WaitingOf = new int[Enum.GetValues<PoolName>().Length];

    /// <summary>Requests waiting to be made.</summary>
    public int Pending => m_Live;

    /// <summary>
    /// Queues a request; one lying nearer than the view's reach of the last <see cref="Tick"/> is made now,
    /// after the waiting requests of its pool.
    /// </summary>
    public void Add(in SpawnRequest request)
    {
        if (request.Template == null || request.Target == null) return;
        if (request.Position.Z < m_Reach)
        {
            if (m_WaitingOf[(int)request.Pool] > 0) MakeEarlier(request.Pool, m_Count);
            Make(request);
            Compact();
            return;
        }
        if (m_Count == m_Items.Length) Grow();
        m_Items[(m_Head + m_Count) % m_Items.Length] = request;
        m_Count++;
        m_Live++;
        m_WaitingOf[(int)request.Pool]++;
    }

    /// <summary>Drops every waiting request of <paramref name="target"/>, for instance when its piece is retired.</summary>
    public void Cancel(ISpawnTarget target)
    {
        if (target == null) return;
        for (int i = 0; i < m_Count; i++)
        {
            ref var r = ref At(i);
            if (!ReferenceEquals(r.Target, target)) continue;
            m_WaitingOf[(int)r.Pool]--;
            r = default;
            m_Live--;
        }
        Compact();
    }

    /// <summary>
    /// One frame's share: every request lying nearer than <paramref name="reachZ"/> (where the view may reach
    /// when this frame is drawn), each after the earlier requests of its pool; then more, in order, until the
    /// budget is spent. Without a view (<see cref="float.NegativeInfinity"/>) only the budget counts.
    /// </summary>
    public void Tick(float reachZ = float.NegativeInfinity)
    {
        m_Reach = reachZ;
        int spent = 0;
        Array.Fill(m_LastDue, -1);
        for (int i = 0; i < m_Count; i++)
        {
            ref var r = ref At(i);
            if (r.Target != null && r.Position.Z < reachZ) m_LastDue[(int)r.Pool] = i;
        }
        for (int i = 0; i < m_Count; i++)
        {
            ref var r = ref At(i);
            if (r.Target == null || i > m_LastDue[(int)r.Pool]) continue;
            spent += Cost(r);
            TakeAndMake(ref r);
        }
        for (int i = 0; i < m_Count; i++)
        {
            ref var r = ref At(i);
            if (r.Target == null) continue;
            int cost = Cost(r);
            if (spent > 0 && spent + cost > FrameBudget) break;
            spent += cost;
            TakeAndMake(ref r);
        }
        Compact();
    }

    /// <summary>Makes everything waiting, in order.</summary>
    public void Flush()
    {
        for (int i = 0; i < m_Count; i++)
        {
            ref var r = ref At(i);
            if (r.Target != null) TakeAndMake(ref r);
        }
        Compact();
    }

    public void Clear()
    {
        Array.Clear(m_Items);
        Array.Clear(m_WaitingOf);
        m_Head = m_Count = m_Live = 0;
    }

    ref SpawnRequest At(int i) => ref m_Items[(m_Head + i) % m_Items.Length];

    // The waiting requests of the pool among the first `upTo`, in order.
    void MakeEarlier(PoolName pool, int upTo)
    {
        for (int i = 0; i < upTo && m_WaitingOf[(int)pool] > 0; i++)
        {
            ref var r = ref At(i);
            if (r.Target != null && r.Pool == pool) TakeAndMake(ref r);
        }
    }

    void TakeAndMake(ref SpawnRequest slot)
    {
        var r = slot;
        slot = default;
        m_Live--;
        m_WaitingOf[(int)r.Pool]--;
        Make(r);
    }

    static void Make(in SpawnRequest r)
    {
        var obj = GameObjPool.Instance.CreateObj(r.Template, r.Pool, null);
        if (obj != null) r.Target.OnSpawned(obj, r);
    }

    // Drops made and cancelled requests from the front.
    void Compact()
    {
        while (m_Count > 0 && m_Items[m_Head].Target == null)
        {
            m_Head = (m_Head + 1) % m_Items.Length;
            m_Count--;
        }
        if (m_Count == 0) m_Head = 0;
    }

    static int Cost(in SpawnRequest r)
    {
        var copies = GameObjPool.Instance.GetPool(r.Pool)?.GetPrefabPool(r.Template);
        return copies != null && copies.DespawnedCount > 0 ? 1 : NewCopyCost;
    }

    void Grow()
    {
        var items = new SpawnRequest[m_Items.Length * 2];
        for (int i = 0; i < m_Count; i++) items[i] = At(i);
        m_Items = items;
        m_Head = 0;
    }
}
