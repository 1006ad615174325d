/*
 * Stores a box as centre and half-size and derives its corners and full size from those two on
 * each read.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>
    /// Corners (0,0,0) and (4,2,2) give centre (2,1,1) and extents (2,1,1).
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p)
    {
        Vector3 d = Vector3.Abs(p - center);
        // Points on a face count as inside; a negative extent contains nothing.
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds b)
    {
        Vector3 d = Vector3.Abs(b.center - center);
        Vector3 e = extents + b.extents;
        // Boxes that only touch also intersect.
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Bounds b)
    {
        // Both corners must be computed before the assignment below replaces the fields they
        // derive from.
        var mn = Vector3.Min(min, b.min);
        var mx = Vector3.Max(max, b.max);
        this = FromMinMax(mn, mx);
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
