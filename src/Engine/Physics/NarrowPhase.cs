using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Narrow-phase tests between placed shapes: swept overlap for triggers, box casts for the controller, rays.</summary>
internal static class NarrowPhase
{
    const float ParallelEps = 1e-6f;

    /// <summary>
    /// True when A, starting at centre <paramref name="a0"/> and moving by <paramref name="m"/> relative to B
    /// (starting at <paramref name="b0"/>), touches B at any moment of the move. Orientations are the shapes' current ones.
    /// </summary>
    public static bool SweptOverlap(in WorldShape a, Vector3 a0, in WorldShape b, Vector3 b0, Vector3 m)
    {
        if (!a.IsSphere && !b.IsSphere) return BoxBoxSwept(a, b, b0 - a0, m);
        if (a.IsSphere && b.IsSphere) return SphereSphereSwept(a0 - b0, m, a.Radius + b.Radius);
        if (a.IsSphere) return SphereBoxSwept(a0 - b0, m, a.Radius, b);
        return SphereBoxSwept(b0 - a0, -m, b.Radius, a);
    }

    public static bool Overlap(in WorldShape a, in WorldShape b) => SweptOverlap(a, a.Center, b, b.Center, Vector3.Zero);

    // Separating axes with the time interval of overlap on each; the move touches when the intervals meet.
    static bool BoxBoxSwept(in WorldShape a, in WorldShape b, Vector3 d0, Vector3 m)
    {
        float tIn = 0f, tOut = 1f;
        if (!SweptAxis(a, b, a.X, d0, m, ref tIn, ref tOut)) return false;
        if (!SweptAxis(a, b, a.Y, d0, m, ref tIn, ref tOut)) return false;
        if (!SweptAxis(a, b, a.Z, d0, m, ref tIn, ref tOut)) return false;
        if (!SweptAxis(a, b, b.X, d0, m, ref tIn, ref tOut)) return false;
        if (!SweptAxis(a, b, b.Y, d0, m, ref tIn, ref tOut)) return false;
        if (!SweptAxis(a, b, b.Z, d0, m, ref tIn, ref tOut)) return false;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = i == 0 ? a.X : i == 1 ? a.Y : a.Z;
            for (int j = 0; j < 3; j++)
            {
                Vector3 bj = j == 0 ? b.X : j == 1 ? b.Y : b.Z;
                Vector3 l = Vector3.Cross(ai, bj);
                if (l.LengthSquared() < ParallelEps) continue;
                if (!SweptAxis(a, b, l, d0, m, ref tIn, ref tOut)) return false;
            }
        }
        return true;
    }

    static bool SweptAxis(in WorldShape a, in WorldShape b, Vector3 l, Vector3 d0, Vector3 m, ref float tIn, ref float tOut)
    {
        float r = a.ProjectedRadius(l) + b.ProjectedRadius(l);
        float p0 = Vector3.Dot(d0, l);
        float s = Vector3.Dot(m, l);
        if (MathF.Abs(s) < 1e-9f) return MathF.Abs(p0) <= r;
        float t1 = (p0 - r) / s, t2 = (p0 + r) / s;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tIn) tIn = t1;
        if (t2 < tOut) tOut = t2;
        return tIn <= tOut;
    }

    static bool SphereSphereSwept(Vector3 c0, Vector3 m, float r)
    {
        float mm = m.LengthSquared();
        float t = mm < 1e-12f ? 0f : Math.Clamp(-Vector3.Dot(c0, m) / mm, 0f, 1f);
        return (c0 + m * t).LengthSquared() <= r * r;
    }

    // c0: sphere centre relative to the box centre at the start; m: its motion relative to the box.
    static bool SphereBoxSwept(Vector3 c0, Vector3 m, float r, in WorldShape box)
    {
        var lc = new Vector3(Vector3.Dot(c0, box.X), Vector3.Dot(c0, box.Y), Vector3.Dot(c0, box.Z));
        var lm = new Vector3(Vector3.Dot(m, box.X), Vector3.Dot(m, box.Y), Vector3.Dot(m, box.Z));
        // Clip the path to the box grown by r, then look for the closest approach (distance is convex in t).
        float t0 = 0f, t1 = 1f;
        if (!Slab(lc.X, lm.X, box.Half.X + r, ref t0, ref t1)) return false;
        if (!Slab(lc.Y, lm.Y, box.Half.Y + r, ref t0, ref t1)) return false;
        if (!Slab(lc.Z, lm.Z, box.Half.Z + r, ref t0, ref t1)) return false;
        float rr = r * r;
        if (DistSqToBox(lc + lm * t0, box.Half) <= rr || DistSqToBox(lc + lm * t1, box.Half) <= rr) return true;
        for (int i = 0; i < 40 && t1 - t0 > 1e-7f; i++)
        {
            float u = t0 + (t1 - t0) / 3f, v = t1 - (t1 - t0) / 3f;
            if (DistSqToBox(lc + lm * u, box.Half) <= DistSqToBox(lc + lm * v, box.Half)) t1 = v;
            else t0 = u;
        }
        return DistSqToBox(lc + lm * (0.5f * (t0 + t1)), box.Half) <= rr * 1.0001f;
    }

    static bool Slab(float p, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(p) <= h;
        float a = (-h - p) / d, b = (h - p) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static float DistSqToBox(Vector3 p, Vector3 h)
    {
        Vector3 q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>
    /// Casts an upright box (world axes, half extents <paramref name="h"/>) from <paramref name="a"/> along
    /// <paramref name="m"/> against <paramref name="b"/> (a sphere counts as its bounding cube). Returns the first
    /// contact fraction in [0, 1) and the surface normal facing the mover. Touching while moving along or away
    /// from a surface is no contact, so a controller resting on the ground slides freely over it.
    /// </summary>
    public static bool UprightBoxCast(Vector3 a, Vector3 h, Vector3 m, in WorldShape b, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 d0 = b.Center - a;
        float tIn = float.NegativeInfinity, tOut = float.PositiveInfinity;
        Vector3 inNormal = Vector3.Zero;
        float minDepth = float.PositiveInfinity;
        Vector3 depthNormal = Vector3.Zero;
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            if (k < 3) l = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else if (k < 6) l = k == 3 ? b.X : k == 4 ? b.Y : b.Z;
            else
            {
                int i = (k - 6) / 3, j = (k - 6) % 3;
                Vector3 ai = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
                Vector3 bj = j == 0 ? b.X : j == 1 ? b.Y : b.Z;
                l = Vector3.Cross(ai, bj);
                float len2 = l.LengthSquared();
                if (len2 < ParallelEps) continue;
                l /= MathF.Sqrt(len2);
            }
            float r = MathF.Abs(l.X) * h.X + MathF.Abs(l.Y) * h.Y + MathF.Abs(l.Z) * h.Z + BoxRadius(b, l);
            float p0 = Vector3.Dot(d0, l);
            float s = Vector3.Dot(m, l);
            Vector3 n = p0 > 0f ? -l : l; // from b towards the mover
            if (k < 6)
            {
                float depth = r - MathF.Abs(p0);
                if (depth < minDepth) { minDepth = depth; depthNormal = n; }
            }
            if (MathF.Abs(s) < 1e-9f)
            {
                if (MathF.Abs(p0) >= r) return false;
                continue;
            }
            float t1 = (p0 - r) / s, t2 = (p0 + r) / s;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tIn) { tIn = t1; inNormal = n; }
            if (t2 < tOut) tOut = t2;
            if (tIn >= tOut) return false;
        }
        if (tOut <= 0f || tIn >= 1f) return false;
        if (tIn >= 0f)
        {
            t = tIn;
            normal = inNormal;
            return true;
        }
        // Already inside (within the skin): the shallowest face is the contact; only moving into it is blocked.
        if (Vector3.Dot(m, depthNormal) >= 0f) return false;
        normal = depthNormal;
        return true;
    }

    static float BoxRadius(in WorldShape b, Vector3 l) =>
        b.IsSphere ? (MathF.Abs(l.X) + MathF.Abs(l.Y) + MathF.Abs(l.Z)) * b.Radius : b.ProjectedRadius(l);

    /// <summary>Depth and outward normal of an upright box's penetration into <paramref name="b"/> (face axes only).</summary>
    public static bool UprightBoxPenetration(Vector3 a, Vector3 h, in WorldShape b, out float depth, out Vector3 normal)
    {
        depth = float.PositiveInfinity;
        normal = Vector3.Zero;
        Vector3 d0 = b.Center - a;
        for (int k = 0; k < 6; k++)
        {
            Vector3 l = k switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, 2 => Vector3.UnitZ, 3 => b.X, 4 => b.Y, _ => b.Z };
            float r = MathF.Abs(l.X) * h.X + MathF.Abs(l.Y) * h.Y + MathF.Abs(l.Z) * h.Z + BoxRadius(b, l);
            float p0 = Vector3.Dot(d0, l);
            float dp = r - MathF.Abs(p0);
            if (dp <= 0f) return false;
            if (dp < depth) { depth = dp; normal = p0 > 0f ? -l : l; }
        }
        return true;
    }

    /// <summary>Ray against a box or sphere; a ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(Vector3 o, Vector3 d, in WorldShape s, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 rel = o - s.Center;
        if (s.IsSphere)
        {
            float b = Vector3.Dot(rel, d);
            float c = rel.LengthSquared() - s.Radius * s.Radius;
            if (c <= 0f) return false;
            float disc = b * b - c;
            if (disc < 0f || b > 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = t;
            normal = Vector3.Normalize(o + d * t - s.Center);
            return true;
        }
        float tIn = float.NegativeInfinity, tOut = float.PositiveInfinity;
        Vector3 nIn = Vector3.Zero;
        for (int k = 0; k < 3; k++)
        {
            Vector3 axis = k == 0 ? s.X : k == 1 ? s.Y : s.Z;
            float half = k == 0 ? s.Half.X : k == 1 ? s.Half.Y : s.Half.Z;
            float p = Vector3.Dot(rel, axis), v = Vector3.Dot(d, axis);
            if (MathF.Abs(v) < 1e-12f)
            {
                if (MathF.Abs(p) > half) return false;
                continue;
            }
            float t1 = (-half - p) / v, t2 = (half - p) / v;
            Vector3 n1 = -axis;
            if (t1 > t2) { (t1, t2) = (t2, t1); n1 = axis; }
            if (t1 > tIn) { tIn = t1; nIn = n1; }
            if (t2 < tOut) tOut = t2;
            if (tIn > tOut) return false;
        }
        if (tIn < 0f || tIn > maxDistance) return false;
        distance = tIn;
        normal = nIn;
        return true;
    }
}
