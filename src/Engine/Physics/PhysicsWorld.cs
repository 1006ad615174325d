using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// The colliders of one engine world: registry, broad phase, trigger pairs, controller moves and rays.
///
/// Triggers are detected once per physics step. A body is moving in a step when its transform changed since
/// the previous step (a character controller always counts as moving); its path from the previous step's pose
/// to the current one is swept, so a fast body cannot pass a trigger unseen. A collider's first step after it
/// was enabled or activated only records its pose: placing a pooled object is a jump, not a path.
/// Controller moves during a frame are seen by the next step, like any other movement. Entry callbacks run
/// after detection, so they may freely move, enable, disable or destroy colliders.
/// </summary>
public sealed partial class PhysicsWorld
{
    struct ActivePair
    {
        public long Key;
        public Collider A, B;
        public int VisitStamp;
    }

    readonly World m_World;
    readonly BroadPhase m_Broad = new();
    readonly ColliderBuffer m_Movers = new(64);
    readonly ColliderBuffer m_StepCandidates = new(64);
    readonly ColliderBuffer m_QueryCandidates = new(64);
    readonly Dictionary<long, int> m_PairIndex = new(512);
    readonly List<ActivePair> m_Pairs = new(512);
    readonly List<(Collider self, Collider other)> m_Enters = new(64);
    readonly List<ScriptComponent> m_Scripts = new(8);
    // The movers' sweep: swept bounds by list index, the indices sorted by low z, and the pairs found.
    Vector3[] m_SweptMin = new Vector3[64], m_SweptMax = new Vector3[64];
    int[] m_ByLowZ = new int[64];
    float[] m_LowZ = new float[64];
    readonly List<long> m_MoverPairs = new(64);
    int m_NextId = 1;
    int m_Stamp;

    internal PhysicsWorld(World world) => m_World = world;

    /// <summary>Number of overlapping collider pairs with a trigger currently tracked.</summary>
    public int activePairCount => m_Pairs.Count;

    // ---- the step ----

    internal void Step()
    {
        int stamp = ++m_Stamp;
        m_Movers.Clear();
        var slots = m_Slots;
        int n = m_Count;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            SyncIfChanged(ref s);
            if (!s.HasStepPose)
            {
                var f = s.C;
                s.HasStepPose = true;
                f.m_StepShape = f.m_Shape;
                s.StepSerial = s.ShapeSerial;
                f.m_PrevCenter = f.m_Shape.Center;
                if (s.IsCharacter) { f.m_MoverStamp = s.MoverStamp = stamp; m_Movers.Add(f); }
                continue;
            }
            bool moved = s.StepSerial != s.ShapeSerial;
            // One that rests, and rested through the last step, is not touched at all: its sweep starts where
            // it already is, and on a long road of resting colliders that spares a visit to each every step.
            if (!moved && !s.IsCharacter && s.MoverStamp != stamp - 1) continue;
            var c = s.C;
            if (moved || s.MoverStamp == stamp - 1) c.m_PrevCenter = c.m_StepShape.Center;
            if (moved)
            {
                c.m_StepShape = c.m_Shape;
                s.StepSerial = s.ShapeSerial;
            }
            if (moved || s.IsCharacter)
            {
                c.m_MoverStamp = s.MoverStamp = stamp;
                m_Movers.Add(c);
            }
        }

        // Movers against resting colliders, through the broad phase with the swept bounds.
        var movers = m_Movers;
        for (int i = 0; i < movers.Count; i++)
        {
            var a = movers[i];
            SweptBounds(a, out var min, out var max);
            m_StepCandidates.Clear();
            m_Broad.Query(min, max, m_StepCandidates);
            for (int k = 0; k < m_StepCandidates.Count; k++)
            {
                var b = m_StepCandidates[k];
                if (ReferenceEquals(b, a) || b.m_MoverStamp == stamp) continue;
                TestPair(a, b, stamp);
            }
        }
        TestMoverPairs(stamp);
        // Pairs whose mover went out of reach of the broad phase end here.
        for (int k = m_Pairs.Count - 1; k >= 0; k--)
        {
            var p = m_Pairs[k];
            if (p.VisitStamp == stamp) continue;
            if (p.A.m_MoverStamp != stamp && p.B.m_MoverStamp != stamp) continue;
            if (!NarrowPhase.Overlap(p.A.m_StepShape, p.B.m_StepShape)) RemovePairAt(k);
        }
        DispatchEnters();
    }

    /// <summary>
    /// Movers against each other, both paths swept: sorted by the low z of their swept bounds, each one meets
    /// only those that start before it ends, so the cost grows with the movers near each other rather than
    /// with the square of all of them. The pairs found are tested in the movers' list order, as before.
    /// </summary>
    void TestMoverPairs(int stamp)
    {
        var movers = m_Movers;
        int n = movers.Count;
        if (n < 2) return;
        if (m_SweptMin.Length < n)
        {
            int size = Math.Max(n, m_SweptMin.Length * 2);
            m_SweptMin = new Vector3[size];
            m_SweptMax = new Vector3[size];
            m_ByLowZ = new int[size];
            m_LowZ = new float[size];
        }
        for (int i = 0; i < n; i++)
        {
            SweptBounds(movers[i], out m_SweptMin[i], out m_SweptMax[i]);
            m_ByLowZ[i] = i;
            m_LowZ[i] = m_SweptMin[i].Z;
        }
        Array.Sort(m_LowZ, m_ByLowZ, 0, n);
        m_MoverPairs.Clear();
        for (int s = 0; s < n; s++)
        {
            int a = m_ByLowZ[s];
            float end = m_SweptMax[a].Z;
            for (int t = s + 1; t < n && m_LowZ[t] <= end; t++)
            {
                int b = m_ByLowZ[t];
                if (!WorldShape.AabbOverlap(m_SweptMin[a], m_SweptMax[a], m_SweptMin[b], m_SweptMax[b])) continue;
                m_MoverPairs.Add(a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a);
            }
        }
        if (m_MoverPairs.Count == 0) return;
        m_MoverPairs.Sort();
        for (int k = 0; k < m_MoverPairs.Count; k++)
        {
            long key = m_MoverPairs[k];
            TestPair(movers[(int)(key >> 32)], movers[(int)(uint)key], stamp);
        }
    }

    static void SweptBounds(Collider c, out Vector3 min, out Vector3 max)
    {
        Vector3 back = c.m_PrevCenter - c.m_StepShape.Center;
        min = c.m_StepShape.Min + Vector3.Min(back, Vector3.Zero);
        max = c.m_StepShape.Max + Vector3.Max(back, Vector3.Zero);
    }

    void TestPair(Collider a, Collider b, int stamp)
    {
        bool aTrig = a.isTrigger && a is not CharacterController;
        bool bTrig = b.isTrigger && b is not CharacterController;
        if (!aTrig && !bTrig) return;
        long key = a.m_Id < b.m_Id ? ((long)a.m_Id << 32) | (uint)b.m_Id : ((long)b.m_Id << 32) | (uint)a.m_Id;
        bool active = m_PairIndex.TryGetValue(key, out int index);
        ref readonly var sa = ref a.m_StepShape;
        ref readonly var sb = ref b.m_StepShape;
        Vector3 rel = (sa.Center - a.m_PrevCenter) - (sb.Center - b.m_PrevCenter);
        bool touched = NarrowPhase.SweptOverlap(sa, a.m_PrevCenter, sb, b.m_PrevCenter, rel);
        bool overlapsNow = touched && NarrowPhase.Overlap(sa, sb);
        if (active)
        {
            if (!overlapsNow) RemovePairAt(index);
            else
            {
                var p = m_Pairs[index];
                p.VisitStamp = stamp;
                m_Pairs[index] = p;
            }
            return;
        }
        if (!touched || SameBody(a, b) || IsGoing(a) || IsGoing(b)) return;
        m_Enters.Add((a, b));
        if (overlapsNow)
        {
            m_PairIndex[key] = m_Pairs.Count;
            m_Pairs.Add(new ActivePair { Key = key, A = a, B = b, VisitStamp = stamp });
        }
    }

    void RemovePairAt(int index)
    {
        int last = m_Pairs.Count - 1;
        m_PairIndex.Remove(m_Pairs[index].Key);
        if (index != last)
        {
            var moved = m_Pairs[last];
            m_Pairs[index] = moved;
            m_PairIndex[moved.Key] = index;
        }
        m_Pairs.RemoveAt(last);
    }

    // Parts of one body (a collider and its ancestors' colliders) move together and never report each other.
    static bool SameBody(Collider a, Collider b)
    {
        var ta = a.m_GameObject.transform;
        var tb = b.m_GameObject.transform;
        return ta.IsChildOf(tb) || tb.IsChildOf(ta);
    }

    static bool IsGoing(Collider c) => c.m_DestroyRequested || c.m_GameObject.m_DestroyRequested;

    void DispatchEnters()
    {
        var enters = m_Enters;
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        enters.Clear();
    }

    void Deliver(Collider self, Collider other)
    {
        // An earlier callback of this step may have switched it off or destroyed it.
        if (self.m_Physics != this || IsGoing(self)) return;
        var comps = self.m_GameObject.m_Components;
        m_Scripts.Clear();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScriptComponent s && !s.m_Destroyed) m_Scripts.Add(s);
        for (int i = 0; i < m_Scripts.Count; i++)
        {
            var s = m_Scripts[i];
            if (s.m_Destroyed) continue;
            try { s.OnTriggerEnter(other); }
            catch (Exception e) { Log.Error($"OnTriggerEnter of {s.GetType().Name} on '{s.name}' failed: {e}"); }
        }
        m_Scripts.Clear();
    }

    // ---- character controller ----

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        SyncAll();
        var t = cc.m_GameObject.transform;
        Vector3 start = Vector3.Transform(cc.center, t.localToWorldMatrix);
        Vector3 half = cc.HalfExtents(t);
        float skin = MathF.Max(cc.skinWidth, 1e-3f);
        Vector3 pos = start;
        var flags = CollisionFlags.None;

        Depenetrate(cc, ref pos, half, skin);

        var side = new Vector3(motion.X, 0f, motion.Z);
        bool hasSide = side.LengthSquared() > 1e-12f;
        // A sideways move climbs ledges: up by the step height, across, then down again (and on by the fall).
        float step = hasSide && motion.Y <= 0f ? MathF.Max(0f, cc.stepOffset) : 0f;
        float rise = MathF.Max(0f, motion.Y) + step;
        float risen = rise > 0f ? Vertical(cc, ref pos, half, skin, rise, ref flags) : 0f;
        if (hasSide) Slide(cc, ref pos, half, skin, side, ref flags);
        float fall = risen - motion.Y;
        if (fall > 0f) Vertical(cc, ref pos, half, skin, -fall, ref flags);

        Vector3 delta = pos - start;
        if (delta != Vector3.Zero) t.position += delta;
        float dt = m_World.Clock.DeltaTime;
        cc.velocity = dt > 0f ? delta / dt : Vector3.Zero;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    // Moves straight up (dist > 0) or down; stops at the first solid surface. Returns the distance covered.
    float Vertical(CharacterController cc, ref Vector3 pos, Vector3 half, float skin, float dist, ref CollisionFlags flags)
    {
        var m = new Vector3(0f, dist, 0f);
        if (FirstHit(cc, pos, half, skin, m, out float tHit, out Vector3 n))
        {
            pos.Y += dist * tHit;
            flags |= Classify(n);
            return MathF.Abs(dist) * tHit;
        }
        pos.Y += dist;
        return MathF.Abs(dist);
    }

    void Slide(CharacterController cc, ref Vector3 pos, Vector3 half, float skin, Vector3 m, ref CollisionFlags flags)
    {
        for (int iter = 0; iter < 4 && m.LengthSquared() > 1e-12f; iter++)
        {
            if (!FirstHit(cc, pos, half, skin, m, out float tHit, out Vector3 n))
            {
                pos += m;
                return;
            }
            pos += m * tHit;
            flags |= Classify(n);
            m *= 1f - tHit;
            float into = Vector3.Dot(m, n);
            if (into < 0f) m -= n * into;
        }
    }

    static CollisionFlags Classify(Vector3 n) =>
        n.Y > 0.7f ? CollisionFlags.Below : n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;

    bool FirstHit(CharacterController cc, Vector3 pos, Vector3 half, float skin, Vector3 m, out float tHit, out Vector3 normal)
    {
        Vector3 h = half + new Vector3(skin);
        Vector3 end = pos + m;
        m_QueryCandidates.Clear();
        m_Broad.Query(Vector3.Min(pos, end) - h, Vector3.Max(pos, end) + h, m_QueryCandidates);
        tHit = float.PositiveInfinity;
        normal = Vector3.Zero;
        var self = cc.m_GameObject.transform;
        for (int i = 0; i < m_QueryCandidates.Count; i++)
        {
            var c = m_QueryCandidates[i];
            if (!MayBlock(c, cc)) continue;
            // The walk up the hierarchy is the dearest test: only a shape that would be the new first hit takes it.
            if (NarrowPhase.UprightBoxCast(pos, h, m, c.m_Shape, out float t, out Vector3 n) && t < tHit && !OwnPart(c, self))
            {
                tHit = t;
                normal = n;
            }
        }
        return tHit <= 1f;
    }

    // A solid (or another controller) blocks a controller unless it is part of the controller's own object tree.
    // (By reference: a registered collider is never a destroyed one, so the engine's equality would say the same.)
    static bool MayBlock(Collider c, CharacterController cc) => !ReferenceEquals(c, cc) && !(c.isTrigger && c is not CharacterController);

    static bool OwnPart(Collider c, Transform self) => c.m_GameObject.transform.IsChildOf(self);

    // Pushes the controller out of solids it was placed or pushed into, along the shallowest face.
    void Depenetrate(CharacterController cc, ref Vector3 pos, Vector3 half, float skin)
    {
        var self = cc.m_GameObject.transform;
        for (int iter = 0; iter < 3; iter++)
        {
            m_QueryCandidates.Clear();
            m_Broad.Query(pos - half, pos + half, m_QueryCandidates);
            bool pushed = false;
            for (int i = 0; i < m_QueryCandidates.Count; i++)
            {
                var c = m_QueryCandidates[i];
                if (!MayBlock(c, cc)) continue;
                if (NarrowPhase.UprightBoxPenetration(pos, half, c.m_Shape, out float depth, out Vector3 n) && depth > 1e-4f && !OwnPart(c, self))
                {
                    pos += n * (depth + skin * 0.5f);
                    pushed = true;
                }
            }
            if (!pushed) return;
        }
    }

    // ---- rays ----

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        hit = default;
        if (!(maxDistance > 0f)) return false;
        SyncAll();
        return Cast(ray, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>
    /// Casts every ray against the colliders as they stand now, as that many <see cref="Raycast"/> calls with
    /// nothing moving in between would; bringing the colliders up to date once. A ray that hits nothing leaves
    /// its hit with no collider.
    /// </summary>
    public void Raycast(ReadOnlySpan<Ray> rays, Span<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        if (hits.Length < rays.Length) throw new ArgumentException("fewer hits than rays", nameof(hits));
        hits.Slice(0, rays.Length).Clear();
        if (!(maxDistance > 0f) || rays.Length == 0) return;
        SyncAll();
        for (int i = 0; i < rays.Length; i++) Cast(rays[i], out hits[i], maxDistance, layerMask, hitTriggers);
    }

    bool Cast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        Vector3 o = ray.origin, d = ray.direction;
        Vector3 min = default, max = default;
        for (int k = 0; k < 3; k++)
        {
            float oc = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dc = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float ec = dc == 0f ? oc : oc + dc * maxDistance; // infinite when the ray is endless along this axis
            if (float.IsNaN(ec)) ec = oc;
            float lo = MathF.Min(oc, ec), hi = MathF.Max(oc, ec);
            if (k == 0) { min.X = lo; max.X = hi; }
            else if (k == 1) { min.Y = lo; max.Y = hi; }
            else { min.Z = lo; max.Z = hi; }
        }
        m_QueryCandidates.Clear();
        m_Broad.Query(min, max, m_QueryCandidates);
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        for (int i = 0; i < m_QueryCandidates.Count; i++)
        {
            var c = m_QueryCandidates[i];
            if (c.isTrigger && !hitTriggers && c is not CharacterController) continue;
            if (((1 << (c.m_GameObject.layer & 31)) & layerMask) == 0) continue;
            if (NarrowPhase.Ray(o, d, c.m_Shape, best, out float dist, out Vector3 n) && (bestC == null || dist < best))
            {
                best = dist;
                bestC = c;
                bestN = n;
            }
        }
        m_QueryCandidates.Clear();
        if (bestC == null) return false;
        hit = new RaycastHit(o + d * best, bestN, best, bestC);
        return true;
    }
}
