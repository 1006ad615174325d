namespace NitroLane.Engine;

/// <summary>
/// Every drawable component of a world, listed when it joins its object and dropped when it is destroyed,
/// so the renderer walks short flat lists instead of the scene tree. Inactive ones stay listed and are skipped.
/// Template prototypes never join: nothing draws them, and a released template must leave nothing behind here.
/// Mesh renderers are also kept on a second list while they are live (active and enabled), which is the one
/// the renderer walks: most listed renderers of a run are inactive pool copies.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> Meshes = new(256);
    internal readonly List<MeshRenderer> LiveMeshes = new(256);
    /// <summary>The window's kept facts of each live renderer, entry i for <c>LiveMeshes[i]</c>.</summary>
    internal LiveMesh[] LiveData = new LiveMesh[256];
    /// <summary>The count of mesh edits when this world was last drawn (<see cref="Mesh.Edits"/>).</summary>
    internal int SeenMeshEdits = -1;
    /// <summary>
    /// Bumped when a renderer leaves the live list or a live one takes another material: a look the
    /// renderer keeps may then have no user left (and must not keep its texture alive).
    /// </summary>
    internal int LookChanges;
    internal readonly List<ParticleSystem> Particles = new(32);
    /// <summary>
    /// Entry i: <c>Particles[i]</c> is active and enabled. Kept by the systems' hooks, so the renderer walks the
    /// list in its order without touching the many inactive pool copies.
    /// </summary>
    internal bool[] ParticleLive = new bool[32];
    internal readonly List<LineRenderer> Lines = new(8);
    internal readonly List<Light> Lights = new(4);
    int m_Seeds;

    public int MeshRendererCount => Meshes.Count;
    public int ParticleSystemCount => Particles.Count;
    /// <summary>Mesh renderers that are active and enabled now.</summary>
    public int LiveMeshRendererCount => LiveMeshes.Count;

    internal void SetLive(MeshRenderer r, bool live)
    {
        if (live)
        {
            if (r.m_ActiveIndex >= 0) return;
            int at = LiveMeshes.Count;
            if (at == LiveData.Length) Array.Resize(ref LiveData, at * 2);
            r.m_ActiveIndex = at;
            r.m_LiveIn = this;
            LiveMeshes.Add(r);
            var t = r.transform;
            r.m_NextOnTransform = t.m_LiveRenderers;
            t.m_LiveRenderers = r;
            LiveData[at] = new LiveMesh { Renderer = r, Transform = t, Changed = true, Moved = true };
            return;
        }
        int i = r.m_ActiveIndex;
        if (i < 0 || i >= LiveMeshes.Count || !ReferenceEquals(LiveMeshes[i], r)) return;
        Unlink(LiveData[i].Transform, r);
        LookChanges++;
        int last = LiveMeshes.Count - 1;
        if (i != last)
        {
            var moved = LiveMeshes[last];
            LiveMeshes[i] = moved;
            LiveData[i] = LiveData[last];
            moved.m_ActiveIndex = i;
        }
        LiveMeshes.RemoveAt(last);
        // Let go of the renderer, its mesh and GPU copy: a stale entry would keep them alive.
        LiveData[last] = default;
        r.m_ActiveIndex = -1;
        r.m_LiveIn = null;
    }

    static void Unlink(Transform t, MeshRenderer r)
    {
        if (ReferenceEquals(t.m_LiveRenderers, r)) t.m_LiveRenderers = r.m_NextOnTransform;
        else
            for (var p = t.m_LiveRenderers; p != null; p = p.m_NextOnTransform)
                if (ReferenceEquals(p.m_NextOnTransform, r))
                {
                    p.m_NextOnTransform = r.m_NextOnTransform;
                    break;
                }
        r.m_NextOnTransform = null;
    }

    /// <summary>A live renderer's mesh or material was set.</summary>
    internal void NoteChanged(int index, bool material)
    {
        LiveData[index].Changed = true;
        if (material) LookChanges++;
    }

    /// <summary>The object of these live renderers took a new transform (a layout rectangle replaced the plain one).</summary>
    internal static void MoveTo(Transform from, Transform to)
    {
        var head = from.m_LiveRenderers;
        from.m_LiveRenderers = null;
        if (head == null) return;
        var tail = head;
        for (var r = head; r != null; r = r.m_NextOnTransform)
        {
            ref var e = ref r.m_LiveIn!.LiveData[r.m_ActiveIndex];
            e.Transform = to;
            e.Moved = true;
            tail = r;
        }
        tail.m_NextOnTransform = to.m_LiveRenderers;
        to.m_LiveRenderers = head;
    }

    internal int NextSeed() => ++m_Seeds;

    internal void Add(MeshRenderer r) => Add(Meshes, r, r.gameObject, ref r.m_RegistryIndex);
    internal void Add(ParticleSystem p)
    {
        Add(Particles, p, p.gameObject, ref p.m_RegistryIndex);
        if (Particles.Count > ParticleLive.Length) Array.Resize(ref ParticleLive, ParticleLive.Length * 2);
        NoteLive(p);
    }
    internal void Add(LineRenderer l) => Add(Lines, l, l.gameObject, ref l.m_RegistryIndex);
    internal void Add(Light l) => Add(Lights, l, l.gameObject, ref l.m_RegistryIndex);

    internal void Remove(MeshRenderer r) => Remove(Meshes, r, ref r.m_RegistryIndex, static (x, i) => x.m_RegistryIndex = i);
    internal void Remove(ParticleSystem p)
    {
        int i = p.m_RegistryIndex;
        Remove(Particles, p, ref p.m_RegistryIndex, static (x, i) => x.m_RegistryIndex = i);
        if (i < 0 || p.m_RegistryIndex >= 0) return;
        // The last entry took its place.
        int last = Particles.Count;
        ParticleLive[i] = ParticleLive[last];
        ParticleLive[last] = false;
    }

    /// <summary>A listed particle system may have gone active or inactive, been enabled or disabled.</summary>
    internal void NoteLive(ParticleSystem p)
    {
        int i = p.m_RegistryIndex;
        if (i < 0 || i >= Particles.Count || !ReferenceEquals(Particles[i], p)) return;
        ParticleLive[i] = p.isActiveAndEnabled;
    }
    internal void Remove(LineRenderer l) => Remove(Lines, l, ref l.m_RegistryIndex, static (x, i) => x.m_RegistryIndex = i);
    internal void Remove(Light l) => Remove(Lights, l, ref l.m_RegistryIndex, static (x, i) => x.m_RegistryIndex = i);

    static void Add<T>(List<T> list, T item, GameObject owner, ref int index)
    {
        if (index >= 0 || owner.m_IsPrototype) return;
        index = list.Count;
        list.Add(item);
    }

    // Swap with the last entry: order does not matter, the renderer sorts what it draws.
    static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
        index = -1;
    }

    /// <summary>The light the renderer uses: the most intense active directional light, or none.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights)
                if (l.isActiveAndEnabled && (best == null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }
}
