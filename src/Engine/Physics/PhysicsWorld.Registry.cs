using System.Runtime.CompilerServices;

namespace NitroLane.Engine;

// The registry of colliders as a dense array of what every step scans: walking it reads one array instead of
// every collider and its transform, which after a frame's drawing no longer sit in the cache. A collider's
// transform reports its changes into a dense array of versions (see Transform.MarkDirty), so a resting
// collider is seen to rest without reading its transform.
public sealed partial class PhysicsWorld
{
    struct Slot
    {
        public Collider C;
        public Transform T;
        public int Watch;         // the transform's entry in the watched versions, or -1: read from the transform
        public int SyncedVersion; // the transform version the shape was placed from
        public int ShapeSerial;   // counts the placements
        public int StepSerial;    // the placement the last step took
        public int MoverStamp;    // as the collider's own, for the scan
        public bool HasStepPose;  // false until the first step after registration
        public Kind Kind;
        public readonly bool IsCharacter => Kind == Kind.Character;
    }

    // The collider's type, so the settings check is a direct call: a virtual one would read the collider's
    // header as well as its settings.
    enum Kind : byte { Box, Sphere, Character }

    struct Watched
    {
        public Transform? T;
        public int Refs;          // the registered colliders on it
    }

    Slot[] m_Slots = new Slot[256];
    int m_Count;
    Watched[] m_Watched = new Watched[256];
    int[] m_WatchVersions = new int[256];
    int m_WatchedCount;
    readonly Stack<int> m_FreeWatches = new(64);

    /// <summary>Number of colliders taking part in physics.</summary>
    public int colliderCount => m_Count;

    internal void Register(Collider c)
    {
        if (c.m_Physics != null) return;
        if (c.m_Id == 0) c.m_Id = m_NextId++;
        c.m_Physics = this;
        if (m_Count == m_Slots.Length) Array.Resize(ref m_Slots, m_Slots.Length * 2);
        int i = m_Count++;
        c.m_RegIndex = i;
        int version = c.Sync();
        m_Slots[i] = new Slot
        {
            C = c,
            T = c.m_Transform,
            Watch = Watch(c.m_Transform),
            SyncedVersion = version,
            ShapeSerial = 1,
            Kind = c is BoxCollider ? Kind.Box : c is SphereCollider ? Kind.Sphere : Kind.Character,
        };
        m_Broad.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.m_Physics != this) return;
        int i = c.m_RegIndex;
        int last = m_Count - 1;
        Unwatch(m_Slots[i].Watch);
        if (i != last)
        {
            m_Slots[i] = m_Slots[last];
            m_Slots[i].C.m_RegIndex = i;
        }
        m_Slots[last] = default;
        m_Count = last;
        c.m_RegIndex = -1;
        c.m_Physics = null;
        m_Broad.Remove(c);
        for (int k = m_Pairs.Count - 1; k >= 0; k--)
        {
            var p = m_Pairs[k];
            if (p.A == c || p.B == c) RemovePairAt(k);
        }
    }

    /// <summary>Places the slot's collider anew when its transform or its shape settings changed.</summary>
    bool SyncIfChanged(ref Slot s)
    {
        int version = s.Watch >= 0 ? m_WatchVersions[s.Watch] : s.T.m_Version;
        if (s.SyncedVersion == version && !TakeSettingsChange(ref s)) return false;
        s.SyncedVersion = s.C.Sync();
        s.ShapeSerial++;
        m_Broad.Updated(s.C);
        return true;
    }

    static bool TakeSettingsChange(ref Slot s) => s.Kind switch
    {
        Kind.Box => Unsafe.As<BoxCollider>(s.C).TakeSettingsChange(),
        Kind.Sphere => Unsafe.As<SphereCollider>(s.C).TakeSettingsChange(),
        _ => Unsafe.As<CharacterController>(s.C).TakeSettingsChange(),
    };

    /// <summary>Brings the shapes of moved or edited colliders up to date.</summary>
    void SyncAll()
    {
        var slots = m_Slots;
        int n = m_Count;
        for (int i = 0; i < n; i++) SyncIfChanged(ref slots[i]);
    }

    /// <summary>Called by a watched transform on each change, with its new version.</summary>
    internal void TransformChanged(int watch, int version) => m_WatchVersions[watch] = version;

    // A transform's versions are kept here while colliders of this world sit on it. One that another world
    // watches (an object moved between worlds) is read directly.
    int Watch(Transform t)
    {
        if (t.m_PhysicsWatch == this)
        {
            m_Watched[t.m_WatchSlot].Refs++;
            return t.m_WatchSlot;
        }
        if (t.m_PhysicsWatch != null) return -1;
        int w;
        if (m_FreeWatches.Count > 0) w = m_FreeWatches.Pop();
        else
        {
            if (m_WatchedCount == m_Watched.Length)
            {
                Array.Resize(ref m_Watched, m_Watched.Length * 2);
                Array.Resize(ref m_WatchVersions, m_Watched.Length);
            }
            w = m_WatchedCount++;
        }
        m_Watched[w] = new Watched { T = t, Refs = 1 };
        m_WatchVersions[w] = t.m_Version;
        t.m_PhysicsWatch = this;
        t.m_WatchSlot = w;
        return w;
    }

    void Unwatch(int w)
    {
        if (w < 0) return;
        ref var e = ref m_Watched[w];
        if (--e.Refs > 0) return;
        var t = e.T!;
        if (t.m_PhysicsWatch == this && t.m_WatchSlot == w)
        {
            t.m_PhysicsWatch = null;
            t.m_WatchSlot = -1;
        }
        e = default;
        m_FreeWatches.Push(w);
    }
}
